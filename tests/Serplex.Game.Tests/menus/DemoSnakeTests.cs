/*
 * Drives the decorative snakes of the menu and skin page on a headless host and checks steering,
 * speed, glow, obstacle escape and the spacing of body pieces. Scene wraps a build action in a
 * one-scene host, and Snake supplies the shared build values, so a test varies only position, yaw
 * and speed. The build action hands its objects out through captured locals, which are read once
 * the host exists.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Menus;

public class DemoSnakeTests
{
    /// <summary>
    /// The scene name matters to the snake: the same build turns back to a different middle under
    /// "Menu" than under "UpgradePage". The fixed seed keeps random choices repeatable.
    /// </summary>
    private static HeadlessHost Scene(string name, Action build) =>
        new(new SceneList().Add(name, _ => build()), new HostOptions { Seed = 3 });

    private static snakeDummy Snake(Vector3 at, float yaw, float speed = 30f) =>
        DemoSnakes.Build("Demo", at, yaw, 6, 10f, 1f, speed, 3f);

    [Theory]
    [InlineData("Menu", 400f, 0f, 160f, 0f)]
    [InlineData("UpgradePage", 70f, 0f, 0f, 0f)]
    public void A_head_outside_its_area_turns_back_to_the_middle(string scene, float x, float z, float cx, float cz)
    {
        snakeDummy? s = null;
        // Heading further out, away from the middle.
        using var host = Scene(scene, () => s = Snake(new Vector3(x, 0f, z), 90f, speed: 5f));
        // Speed 5 covers about 10 units a second, so in two seconds the head can turn but not
        // reach the middle, which is 240 or 70 units away.
        host.StepSeconds(2);
        var head = s!.SnakeHead!.Transform;
        var toMiddle = Vector3.Normalize(new Vector3(cx, 0f, cz) - head.Position);
        // A dot product above 0.9 means the heading is within about 26 degrees of the middle.
        Assert.True(Vector3.Dot(head.Forward, toMiddle) > 0.9f, $"heading {head.Forward}, middle lies {toMiddle}");
    }

    [Fact]
    public void By_default_the_head_glows_and_moves_ten_units_a_second()
    {
        snakeDummy? s = null;
        using var host = Scene("Menu", () =>
        {
            s = Snake(new Vector3(200f, 0f, 0f), 90f);
            s.speed = 5f;
        });
        var start = s!.SnakeHead!.Transform.Position;
        // Sixty frames are one second, and speed 5 gives 10 units because the snake starts out
        // boosted.
        host.Step(60);
        Assert.Equal(10f, Vector3.Distance(start, s.SnakeHead.Transform.Position), 1);
        Assert.Equal(1f, s.SnakeHead.glow!.Color.A, 3);
        s.speedMultiplier = 1;
        // The glow fades instead of switching off: a quarter of a second after the multiplier
        // drops to 1, alpha is about half.
        host.Step(15);
        Assert.Equal(0.5f, s.SnakeHead.glow.Color.A, 1);
    }

    [Fact]
    public void An_obstacle_is_escaped_until_its_exit_and_a_second_one_meanwhile_is_ignored()
    {
        snakeDummy? s = null;
        Collider? first = null, second = null;
        using var host = Scene("Menu", () =>
        {
            s = Snake(new Vector3(200f, 0f, 0f), 90f, speed: 10f);
            first = Obstacle(new Vector3(230f, 0f, 10f));
            second = Obstacle(new Vector3(200f, 0f, 40f));
        });
        host.Step();
        var head = s!.SnakeHead!;
        Fire(head, "OnTriggerEnter", first!);
        // Taken after the first contact, this is the escape direction, which the second contact
        // must leave alone.
        var away = head.dir;
        Fire(head, "OnTriggerEnter", second!);
        Assert.Equal(away, head.dir);
        Assert.True(s.isCollideWithObstacle);
        host.StepSeconds(2);
        // The height is dropped before normalizing, so only the heading on the ground is compared.
        Assert.True(Vector3.Dot(head.Transform.Forward, Vector3.Normalize(new Vector3(away.X, 0f, away.Z))) > 0.9f);
        Fire(head, "OnTriggerExit", first!);
        Assert.False(s.isCollideWithObstacle);
    }

    // A contact as the physics step reports it.
    private static void Fire(Behaviour b, string callback, Collider other) =>
        b.GetType().GetMethod(callback, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(b, [other]);

    private static Collider Obstacle(Vector3 at)
    {
        var go = new GameObject("Rock") { Tag = "Obstacle" };
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 1f;
        return c;
    }

    [Fact]
    public void Menu_pieces_trail_by_lag_and_preview_pieces_keep_their_spacing()
    {
        snakeDummy? menu = null, preview = null;
        using var host = Scene("Menu", () =>
        {
            menu = Snake(new Vector3(200f, 0f, 0f), 0f, speed: 10f);
            preview = DemoSnakes.Build("Preview", new Vector3(0f, 0f, -30f), 0f, 6, 18f, 7f, 12f, 1.6f, preview: true);
        });
        host.StepSeconds(1);
        float Gap(snakeDummy s) => Vector3.Distance(s.snakePieces[1].Position, s.snakePieces[2].Position);
        // A piece closes a sixth of its gap each frame, so it settles five frames' travel behind.
        static float Lag(float unitsPerSecond) => unitsPerSecond / 60f * 5f;
        // With travel v per frame the gap settles where g = (g + v) * 5/6, so g = 5v. Speed 10
        // moves 20 units a second, giving about 1.67; the preview gets 9.1 + 2 = 11.1.
        Assert.Equal(Lag(20f), Gap(menu!), 1);
        // On the skin page 1.3 root scales apart, plus the lag.
        Assert.Equal(1.3f * 7f + Lag(24f), Gap(preview!), 1);
    }
}

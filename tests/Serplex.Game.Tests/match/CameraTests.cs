/*
 * Checks how the camera follows the player's snake and how the direction arrow follows the stick.
 * The scenes hold only the objects involved, and a test picks the length of the frame itself,
 * because the distance covered depends on it. CameraOver prepares the camera tests; the arrow
 * tests build their own head and arrow and set the input axes.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class CameraTests
{
    private const float StartHeight = 240f;

    // A camera over an inactive snake whose head has moved from under it to (100, 0, 50).
    private static HeadlessHost CameraOver(float referenceScale, out GameObject camera)
    {
        GameObject? cam = null;
        var host = MatchHost.Fixture(_ =>
        {
            cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, StartHeight, 0f);
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraManager>();
            var root = new GameObject("Snake");
            root.SetActive(false);
            var snake = root.AddComponent<Snake>();
            snake.referenceScale = referenceScale;
            var head = new GameObject("Head");
            // The head is handed over while it is still at the origin, right below the camera, and
            // moves only afterwards. That leaves the camera 100 in x and 50 in z to catch up.
            CameraManager.setMySnakeAsPlayer(snake, head);
            head.Transform.Position = new Vector3(100f, 0f, 50f);
        });
        camera = cam!;
        return host;
    }

    /// <summary>
    /// A scale of 1 adds no height, while 2.55 adds 77.5, which is 50 for each unit above 1. One
    /// frame of 0.1 s covers the whole way.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2.55f, 77.5f)]
    public void Camera_rises_with_the_snake_and_snaps_at_ten_frames_a_second(float scale, float rise)
    {
        using var host = CameraOver(scale, out var cam);
        host.Step(1, 0.1f);
        var p = cam.Transform.Position;
        Assert.Equal(100f, p.X, 3);
        Assert.Equal(50f, p.Z, 3);
        Assert.Equal(StartHeight + rise, p.Y, 3);
    }

    [Fact]
    public void At_sixty_frames_a_second_the_camera_covers_a_sixth_of_the_way()
    {
        using var host = CameraOver(2.55f, out var cam);
        // The share covered is ten times the frame length: 10 / 60 is a sixth, so x goes from 0 to
        // about 16.67 and the height from 240 to about 252.92.
        host.Step(1, 1f / 60f);
        var p = cam.Transform.Position;
        Assert.Equal(100f / 6f, p.X, 3);
        Assert.Equal(StartHeight + 77.5f / 6f, p.Y, 3);
    }

    /// <summary>
    /// The lead is 500 units at full deflection, on each axis by itself: 0.3 gives 150 and 0.4
    /// gives 200. The head stands at (10, 20), not at the origin, to show that the lead is added to
    /// its position.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 250f, 0f)]
    [InlineData(0f, -1f, 0f, -500f)]
    [InlineData(0.3f, 0.4f, 150f, 200f)]
    public void Arrow_leads_the_head_by_the_stick_deflection(float h, float v, float x, float z)
    {
        GameObject? arrow = null;
        using var host = MatchHost.Fixture(_ =>
        {
            var head = new GameObject("Head");
            head.SetActive(false);
            head.AddComponent<SnakeHead>().IsPlayer = true;
            head.Transform.Position = new Vector3(10f, 0f, 20f);
            arrow = new GameObject("Arrow");
            arrow.AddComponent<DirectionArrowController>().SnakeHeadTrans = head.Transform;
        });
        host.Input.SetAxis("Horizontal", h);
        host.Input.SetAxis("Vertical", v);
        host.Step(1, 0.1f);
        var p = arrow!.Transform.Position;
        Assert.Equal(10f + x, p.X, 2);
        Assert.Equal(20f + z, p.Z, 2);
    }

    [Fact]
    public void Arrow_of_a_computer_snake_stays_put()
    {
        GameObject? arrow = null;
        using var host = MatchHost.Fixture(_ =>
        {
            var head = new GameObject("Head");
            head.SetActive(false);
            head.AddComponent<SnakeHead>().IsPlayer = false;
            arrow = new GameObject("Arrow");
            arrow.AddComponent<DirectionArrowController>().SnakeHeadTrans = head.Transform;
        });
        // Full deflection for three frames would carry a player's arrow to x 500, so an arrow
        // still at zero shows that the input was ignored.
        host.Input.SetAxis("Horizontal", 1f);
        host.Step(3, 0.1f);
        Assert.Equal(Vector3.Zero, arrow!.Transform.Position);
    }
}

/*
 * Covers the parts of the engine that game code leans on most: scene changes, object tags, the
 * transform tree, rotations, random ranges and rounding. Tests that need a world start a headless
 * host, build objects by hand and step frames, since scene loads only take effect when a frame
 * runs. The math tests call the helpers directly and compare with values worked out by hand. The
 * static counter is shared by the class and is set back whenever a host is created.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class SceneAndMathTests
{
    [Fact]
    public void Scene_load_happens_at_frame_end_ends_old_objects_and_keeps_survivors()
    {
        // The order of the Add calls gives the scene index, so First is 0 and Second is 1, as the
        // event and log line below expect.
        var scenes = new SceneList()
            .Add("First", w => { _ = new GameObject("keeper"); _ = new GameObject("firstOnly"); })
            .Add("Second", w => _ = new GameObject("secondOnly"));
        using var host = new HeadlessHost(scenes);
        Behaviour.DontDestroyOnLoad(host.Find("keeper")!);
        string? loaded = null;
        SceneManager.SceneLoaded += (name, index) => loaded = $"{name}/{index}";
        // LoadScene only queues the change. The old objects can still be found until the step, so
        // code running later in the same frame does not lose them.
        host.LoadScene("Second");
        Assert.NotNull(host.Find("firstOnly"));
        host.Step();
        Assert.Null(host.Find("firstOnly"));
        Assert.NotNull(host.Find("keeper"));
        Assert.NotNull(host.Find("secondOnly"));
        Assert.Equal("Second", host.ActiveSceneName);
        Assert.Equal("Second/1", loaded);
        Assert.Contains("scene loaded: Second (index 1)", host.LogLines);
        host.LoadScene(0);
        host.Step();
        Assert.Equal("First", host.ActiveSceneName);
        // An unknown name must not throw or unload anything: the active scene stays and the name
        // ends up in the log.
        host.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("First", host.ActiveSceneName);
        Assert.Contains(host.LogLines, l => l.Contains("Nowhere"));
    }

    private static int counter;
    /// <summary>
    /// The static constructor runs once, before the first test of this class, so the reset is
    /// registered before a host is created here.
    /// </summary>
    static SceneAndMathTests() => EngineStatics.Register(() => counter = 0);

    [Fact]
    public void Components_follow_their_objects_tag_before_and_after_they_are_added()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("thing") { Tag = "Food" };
        var early = go.AddComponent<SphereCollider>();
        go.Tag = "Snake";
        var late = go.AddComponent<SpriteRenderer>();
        // The tag lives on the object and components read it through, so a component added before
        // the change and one added after it agree. Writing through a component, as below, changes
        // it for the whole object.
        Assert.Equal(["Snake", "Snake", "Snake"], new[] { early.Tag, late.Tag, go.Transform.Tag });
        late.Tag = "SnakeHead";
        Assert.True(early.CompareTag("SnakeHead"));
        Assert.Equal("SnakeHead", go.Tag);
    }

    [Fact]
    public void A_new_host_resets_registered_statics()
    {
        counter = 5;
        using var host = TestKit.EmptyHost();
        Assert.Equal(0, counter);
    }

    [Fact]
    public void RunUntil_fails_with_the_given_description()
    {
        using var host = TestKit.EmptyHost();
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 0.5, "the impossible"));
        Assert.Contains("the impossible", e.Message);
        // The failed wait used 0.5 s, or 30 frames at 60 a second, so ten more reach 40. Landing
        // on exactly 40 shows the condition is tested after each frame.
        host.RunUntil(() => Time.FrameCount >= 40, 1);
        Assert.Equal(40, Time.FrameCount); // 30 frames went by in the failed wait
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]      // unrotated faces +Z
    [InlineData(90f, 1f, 0f, 0f)]     // positive yaw turns +Z toward +X
    [InlineData(-90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Yaw_turns_forward_clockwise_seen_from_above(float yaw, float x, float y, float z)
    {
        // Euler takes degrees as pitch, yaw, roll. Yaw 90 must send (0, 0, 1) to (1, 0, 0); a
        // flipped sign convention would swap the second and third cases.
        var f = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, yaw, 0));
        Assert.Equal(x, f.X, 4); Assert.Equal(y, f.Y, 4); Assert.Equal(z, f.Z, 4);
    }

    [Fact]
    public void Euler_90_yaw_0_looks_straight_down_with_screen_up_plus_z()
    {
        // This is the pose of a top-down camera: forward becomes -Y, up becomes +Z and right stays
        // +X, so the ground plane appears unmirrored.
        var q = Quat.Euler(90, 0, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(-1f, fwd.Y, 4);
        Assert.Equal(1f, up.Z, 4);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(1f, right.X, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.3f, 0f, 0.8f)]
    public void LookRotation_forward_matches_and_euler_round_trips(float x, float y, float z)
    {
        // The direction is normalized because the rotated unit Z has length 1 and is compared with
        // it by distance.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Quat.LookRotation(dir, Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(dir, f) < 1e-4f, $"{f} vs {dir}");
        // The rotations are compared rather than the angles, because different Euler angles can
        // describe the same rotation.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Random_ranges_follow_the_engine_rules_and_seed_reproduces()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        bool sawMin = false;
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(0, 3);
            Assert.Equal(v, b.Range(0, 3));
            Assert.InRange(v, 0, 2);    // upper bound excluded
            sawMin |= v == 0;
            float f = a.Range(-1f, 1f);
            // The second source must make the same draws in the same order, even where the result
            // is dropped, or the integer comparison would drift apart on the next turn.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            // ToString is there because C# does not accept a bare property read as a statement;
            // what matters is that the read advances the generator.
            b.InsideUnitSphere.ToString();
        }
        Assert.True(sawMin);
        Assert.Equal(5, a.Range(5, 5));   // empty range -> its bound
        // With reversed integer bounds the first argument comes back, unlike the float overload,
        // which draws between the two.
        Assert.Equal(7, a.Range(7, 3));   // reversed
    }

    [Fact]
    public void Float_range_draws_between_its_ends_in_either_order()
    {
        // A battle pause of Range(0.3f, w / r) with w / r = 0 must be a random wait of at most 0.3 s.
        var a = new RandomSource(3);
        // Both start at the far end of the range, so the first draw replaces them. The final check
        // on the spread would catch a version that returned one bound each time.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float f = a.Range(0.3f, 0f);
            Assert.InRange(f, 0f, 0.3f);
            lo = MathF.Min(lo, f);
            hi = MathF.Max(hi, f);
        }
        Assert.True(lo < 0.05f && hi > 0.25f, $"spread {lo}..{hi}");
        Assert.Equal(2f, a.Range(2f, 2f));
    }

    /// <summary>
    /// Ties go to the even neighbour: 1.5 and 2.5 both give 2. Rounding away from zero would give 3
    /// for 2.5 and -1 for -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    public void Rounding_halves_go_to_even(float v, int expected) => Assert.Equal(expected, Mathf.RoundToInt(v));

    [Fact]
    public void MoveTowards_never_overshoots()
    {
        // The target is 5 away (3, 4, 5 triangle), so a step of 10 must land on it exactly, while
        // 2.5 goes half way.
        var p = Vec3.MoveTowards(Vector3.Zero, new Vector3(3, 0, 4), 10f);
        Assert.Equal(new Vector3(3, 0, 4), p);
        p = Vec3.MoveTowards(Vector3.Zero, new Vector3(3, 0, 4), 2.5f);
        Assert.Equal(2.5f, p.Length(), 4);
    }

    [Fact]
    public void Roots_and_children_keep_their_order_as_objects_come_and_go()
    {
        using var host = TestKit.EmptyHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var d = new GameObject("d");
        // The children are attached as b, d, c, not in the order they were made, so the check
        // tells attachment order from creation order.
        b.Transform.SetParent(a.Transform);
        d.Transform.SetParent(a.Transform);
        c.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { a }, host.World.Roots);
        Assert.Equal(new[] { b.Transform, d.Transform, c.Transform }, Enumerable.Range(0, 3).Select(a.Transform.GetChild));

        // Detached objects join the end of the root list in the order they leave, so d comes
        // before b although b was made first.
        d.Transform.SetParent(null);
        b.Transform.SetParent(null);
        Assert.Equal(new[] { a, d, b }, host.World.Roots);
        Assert.Equal(c.Transform, a.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.ChildCount);

        host.World.Destroy(d);
        host.Step();
        Assert.Equal(new[] { a, b }, host.World.Roots);
    }

    [Fact]
    public void Child_world_position_follows_parent_rotation_and_scale()
    {
        using var host = TestKit.EmptyHost();
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.Rotation = Quat.Euler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10 to x =
        // 12. Scaling, turning and moving apply in that order.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f, child.Transform.Position.ToString());
        // Setting a world position runs the chain backwards: the offset (0, 0, -4) turns back to
        // (4, 0, 0) and halves to (2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, -4);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.Transform.LocalPosition) < 1e-4f, child.Transform.LocalPosition.ToString());
    }

    [Fact]
    public void Cached_world_values_follow_every_change_above_them()
    {
        using var host = TestKit.EmptyHost();
        static GameObject Make(string name, Transform? parent, Vector3 local)
        {
            var go = new GameObject(name);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = local;
            return go;
        }
        var root = Make("root", null, new Vector3(10, 0, 0));
        var mid = Make("mid", root.Transform, new Vector3(0, 0, 5));
        var leaf = Make("leaf", mid.Transform, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(11, 0, 5), leaf.Transform.Position);

        root.Transform.Position = new Vector3(20, 0, 0);   // read before, so the leaf had a cached value
        Assert.Equal(new Vector3(21, 0, 5), leaf.Transform.Position);
        // The leaf is at (1, 0, 5) in root space. Yaw 90 turns this to (5, 0, -1), and adding the
        // root's 20 gives (25, 0, -1).
        root.Transform.Rotation = Quat.Euler(0, 90, 0);
        Assert.True(Vector3.Distance(new Vector3(25, 0, -1), leaf.Transform.Position) < 1e-4f, leaf.Transform.Position.ToString());

        var other = Make("other", null, new Vector3(0, 0, 100));
        // Passing false keeps mid's local values, so the leaf moves to 100 + 5 on Z instead of
        // staying where it was.
        mid.Transform.SetParent(other.Transform, false);
        Assert.Equal(new Vector3(1, 0, 105), leaf.Transform.Position);
        // Place and turn set together still reach the cached leaf.
        mid.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 10), Quat.Euler(0, 90, 0));
        // Mid stands at Z 110 and its yaw turns the leaf's local X into -Z, which gives 109.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 109), leaf.Transform.Position) < 1e-4f, leaf.Transform.Position.ToString());
        mid.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 0, 105), leaf.Transform.Position);

        // Under a UI box the chain is checked on every read: the box moves with the screen.
        var canvas = new GameObject("canvas", rectTransform: true);
        var box = new GameObject("box", rectTransform: true);
        box.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)box.Transform;
        // Anchored to the parent's upper right corner, the box moves when the canvas is resized
        // although nothing on the box itself is set.
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        mid.Transform.SetParent(box.Transform, false);
        Vector3 before = leaf.Transform.Position;
        ((RectTransform)canvas.Transform).SizeDelta = new Vector2(400, 300);
        Assert.Equal(box.Transform.Position + new Vector3(1, 0, 5), leaf.Transform.Position);
        Assert.NotEqual(before, leaf.Transform.Position);

        // Back under a plain parent, then the parent is destroyed: the cut-loose subtree reads from its own values.
        mid.Transform.SetParent(other.Transform, false);
        Assert.Equal(new Vector3(1, 0, 105), leaf.Transform.Position);
        host.World.DestroyNow(mid);
        // The 5 still comes from mid, whose link to the leaf remains; only the 100 from the former
        // parent is gone. A stale cache would still read 105.
        Assert.Equal(new Vector3(1, 0, 5), leaf.Transform.Position);
        _ = root;
    }
}

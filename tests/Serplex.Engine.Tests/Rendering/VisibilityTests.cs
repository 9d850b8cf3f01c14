/*
 * Checks how renderers become visible and invisible to cameras, and how the boxes behind that
 * decision follow text, scale and rotation. Most tests open an empty host, place cameras looking
 * straight down and sprites on the ground, change something, then step the host so that visibility
 * is worked out anew and notices reach the behaviours beside the renderer. The helpers are handed
 * no host, so one has to be open before they are called. One long test compares the engine's
 * answer with a plain check of sprites against cameras over 400 frames. The remaining tests cover
 * label text, draw order and particles.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class VisibilityTests
{
    /// <summary>
    /// Records notices in the order they arrive, so a test can tell a missing, repeated or
    /// misplaced one from the list alone.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public List<string> Calls = new();
        protected override void OnBecameVisible() => Calls.Add("visible");
        protected override void OnBecameInvisible() => Calls.Add("invisible");
    }

    // Height 100, 90 degree view, 1280 x 720: sees x within +-177.8 and z within +-100 (plus the margin).
    private static Camera MakeCamera(Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = position;
        // A pitch of 90 degrees points the camera straight down, so yaw only turns the footprint
        // on the ground: at yaw 90 the 177.8 half-width lies along Z instead of X.
        go.Transform.Rotation = Quat.Euler(90f, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        return cam;
    }

    /// <summary>
    /// The watcher has to sit on the renderer's own object, because that is where the notices go.
    /// The 4 by 4 size makes the box reach 2 units each way from its centre at scale 1 and no
    /// rotation.
    /// </summary>
    private static (SpriteRenderer sprite, Watcher watcher) MakeSprite(Vector3 at, int layer = 0)
    {
        var go = new GameObject("sprite") { Layer = layer };
        go.Transform.Position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.Size = new Vector2(4f, 4f);
        return (s, go.AddComponent<Watcher>());
    }

    [Fact]
    public void Sprite_enters_and_leaves_as_the_camera_moves_and_turns()
    {
        using var host = TestKit.EmptyHost();
        var cam = MakeCamera(new Vector3(0f, 100f, 0f));
        var (sprite, w) = MakeSprite(new Vector3(0f, 0f, 150f));
        // The sprite covers z 148 to 152 while the view ends at 100. A renderer that starts out of
        // view gets no notice, not even an invisible one.
        host.Step();
        Assert.False(sprite.IsVisible);
        Assert.Empty(w.Calls);

        cam.Transform.Position = new Vector3(0f, 100f, 60f);
        // Three steps, yet one entry is expected: a notice marks a change of state and is not
        // repeated for each frame in view. The view now reaches z 160.
        host.Step(3);
        Assert.True(sprite.IsVisible);
        Assert.Equal(["visible"], w.Calls);

        cam.Transform.Position = new Vector3(0f, 100f, 0f);
        host.Step();
        Assert.Equal(["visible", "invisible"], w.Calls);

        // Turned a quarter, the long side of the view runs along Z and reaches the sprite.
        cam.Transform.Rotation = Quat.Euler(90f, 90f, 0f);
        // Nothing but the heading changed, so this fails if only camera movement triggers a new
        // check. The reach along Z grows from 100 to 177.8, past the sprite at 150.
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], w.Calls);
    }

    [Fact]
    public void Culling_mask_and_disabled_cameras_do_not_make_things_visible()
    {
        using var host = TestKit.EmptyHost();
        var main = MakeCamera(new Vector3(0f, 100f, 0f));
        // Shows every layer except 9. Both sprites lie at the centre of the view, so the mask
        // alone separates them.
        main.CullingMask = ~(1 << 9);
        var (body, bodyWatch) = MakeSprite(Vector3.Zero, layer: 9);
        var (food, _) = MakeSprite(Vector3.Zero, layer: 0);
        host.Step();
        Assert.False(body.IsVisible);
        Assert.Empty(bodyWatch.Calls);
        Assert.True(food.IsVisible);

        var map = MakeCamera(new Vector3(0f, 100f, 0f));
        map.CullingMask = 1 << 9;
        map.Enabled = false;
        // The second camera has the right mask and place but is switched off, so it must not
        // count.
        host.Step();
        Assert.False(body.IsVisible);
        map.Enabled = true;
        host.Step();
        Assert.True(body.IsVisible);
        // IsVisible answers for the cameras together, IsVisibleTo for one: the body is seen by the
        // map camera and still hidden from the main one.
        Assert.True(body.IsVisibleTo(map));
        Assert.False(body.IsVisibleTo(main));

        // The camera left running shows only layer 9, so the food on layer 0 loses its last viewer
        // without having moved.
        main.Enabled = false;
        host.Step();
        Assert.False(food.IsVisible);
    }

    [Fact]
    public void Hidden_or_disabled_renderer_turns_invisible_and_back()
    {
        using var host = TestKit.EmptyHost();
        MakeCamera(new Vector3(0f, 100f, 0f));
        var (sprite, w) = MakeSprite(Vector3.Zero);
        var child = new GameObject("child");
        child.Transform.SetParent(sprite.Transform);
        // This watcher has no renderer beside it, only one on the parent, so its list shows
        // whether notices leak down the hierarchy.
        var childWatch = child.AddComponent<Watcher>();
        host.Step();
        Assert.Equal(["visible"], w.Calls);

        sprite.GameObject.SetActive(false);
        Assert.False(sprite.IsVisible); // at once
        host.Step();
        Assert.Equal(["visible", "invisible"], w.Calls); // sent even though the watcher is disabled now
        sprite.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], w.Calls);

        sprite.Enabled = false;
        host.Step();
        Assert.Equal("invisible", w.Calls[^1]);

        // Hidden and shown again within one frame (a reused snake): both notices arrive, in order.
        sprite.Enabled = true;
        host.Step();
        // The state is the same before and after this pair of calls, so comparing only the states
        // at the two steps would miss the change. The hiding itself has to be remembered until the
        // next step.
        sprite.GameObject.SetActive(false);
        sprite.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible", "visible", "invisible", "visible"], w.Calls);
        Assert.Empty(childWatch.Calls); // the renderer's own object only
    }

    [Fact]
    public void Still_renderers_are_seen_when_a_parent_their_size_or_a_callback_brings_them_in()
    {
        using var host = TestKit.EmptyHost();
        MakeCamera(new Vector3(0f, 100f, 0f));
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(0f, 0f, 400f);
        var (glow, glowWatch) = MakeSprite(new Vector3(0f, 0f, 400f));
        // Parenting keeps the world position here, which leaves the glow at a local offset of
        // zero. It therefore lands exactly where the holder goes, at z 50 further down.
        glow.Transform.SetParent(holder.Transform);
        var labelGo = new GameObject("label");
        labelGo.Transform.Position = new Vector3(0f, 0f, 110f);
        var label = labelGo.AddComponent<TextLabel3D>();
        label.FontSize = 4f;
        var floor = MakeSprite(new Vector3(0f, 0f, 900f)).sprite;
        // Half of 1700 is 850, so the floor runs from z 50 to 1750 and overlaps the view, which
        // ends at 100. A test on centres alone would drop it.
        floor.Size = new Vector2(100f, 1700f);   // its middle is far away, its near end under the view
        host.Step();
        Assert.False(glow.IsVisible);
        Assert.False(label.IsVisible);
        Assert.True(floor.IsVisible);

        // The parent moves; the child's own values never change.
        holder.Transform.Position = new Vector3(0f, 0f, 50f);
        host.Step();
        Assert.Equal(["visible"], glowWatch.Calls);

        // Taller text reaches down into the view without the label moving.
        label.Text = "a\nb\nc\nd\ne";
        host.Step();
        Assert.True(label.IsVisible);

        // Moved away under a new parent that is far off.
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(1000f, 0f, 0f);
        // Keeping the local offset of zero instead of the world position throws the glow to x
        // 1000, far beyond the half-width of 177.8.
        glow.Transform.SetParent(far.Transform, worldPositionStays: false);
        host.Step();
        Assert.Equal(["visible", "invisible"], glowWatch.Calls);
    }

    // Every renderer checked against every camera, the long way round.
    private static bool SeenByAnyCamera(Renderer r, IEnumerable<Camera> cams, float margin)
    {
        // Tested before any camera, since a renderer that is off or on an inactive object is seen
        // by none.
        if (!r.IsActiveAndEnabled) return false;
        var b = r.Bounds;
        foreach (var c in cams)
        {
            if (!c.IsActiveAndEnabled || (c.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            // The camera's footprint is a rectangle on the ground: a centre, two half sizes and
            // two axes that turn with the camera. The margin widens both halves, so a renderer
            // counts as seen slightly before it enters the true view.
            c.GetGroundView(out var centre, out float hw, out float hh);
            c.GetGroundAxes(out var up, out var right);
            hw += margin; hh += margin;
            float dx = b.Center.X - centre.X, dz = b.Center.Z - centre.Z, ex = b.Extents.X, ez = b.Extents.Z;
            // Two rectangles on a plane are separate only if a gap shows along one of their side
            // directions: world X and Z for the box, right and up for the view. Each line compares
            // the centre distance with the sum of both reaches. Unturned, with half-width 177.8,
            // no margin and a box reaching 2, X separates them only beyond 179.8. Touching counts
            // as seen.
            bool apart = MathF.Abs(dx) > MathF.Abs(right.X) * hw + MathF.Abs(up.X) * hh + ex
                || MathF.Abs(dz) > MathF.Abs(right.Z) * hw + MathF.Abs(up.Z) * hh + ez
                || MathF.Abs(dx * right.X + dz * right.Z) > hw + ex * MathF.Abs(right.X) + ez * MathF.Abs(right.Z)
                || MathF.Abs(dx * up.X + dz * up.Z) > hh + ex * MathF.Abs(up.X) + ez * MathF.Abs(up.Z);
            if (!apart) return true;
        }
        return false;
    }

    [Fact]
    public void Seen_state_matches_a_full_check_while_cameras_and_renderers_wander()
    {
        using var host = TestKit.EmptyHost();
        // The fixed seed repeats the same moves on each run, so a frame number in a failure
        // message can be reached again. Adding or reordering a draw changes everything after it.
        var rng = new Random(7);
        var main = MakeCamera(new Vector3(0f, 100f, 0f));
        main.CullingMask = ~(1 << 9);
        // At height 60 this view is smaller, about 106.7 by 60 in half sizes, and it shows only
        // layer 9. Main shows the other layers, so a sprite that changes layer changes which
        // camera can see it.
        var second = MakeCamera(new Vector3(300f, 60f, 0f));
        second.CullingMask = 1 << 9;
        var holder = new GameObject("holder");
        var sprites = new List<(SpriteRenderer sprite, Watcher watcher)>();
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(rng.NextSingle() * 1200f - 600f, 0f, rng.NextSingle() * 1200f - 600f);
            var made = MakeSprite(at, layer: i % 7 == 0 ? 9 : 0);
            made.sprite.Size = new Vector2(1f + rng.NextSingle() * 20f, 1f + rng.NextSingle() * 20f);
            // Every fifth sprite hangs under the holder, so moving the holder shifts 80 of them
            // without touching their own local values.
            if (i % 5 == 0) made.sprite.Transform.SetParent(holder.Transform);
            sprites.Add(made);
        }

        for (int frame = 0; frame < 400; frame++)
        {
            // Mostly small drifts, so most of the view stays where it was; now and then a jump or a turn.
            var p = main.Transform.Position;
            // The jumps fall on frames 50, 147, 244 and 341 and also put the height back to 100,
            // which the drifts let wander by up to 1 a frame.
            main.Transform.Position = frame % 97 == 50
                ? new Vector3(rng.NextSingle() * 3000f - 1500f, 100f, rng.NextSingle() * 1200f - 600f)
                : p + new Vector3(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 8f - 4f);
            // The view is turned at frame 30 and straightened at 40, then again every 61 frames,
            // so ten frames in a row run with slanted axes.
            if (frame % 61 == 30) main.Transform.Rotation = Quat.Euler(90f, rng.NextSingle() * 360f, 0f);
            if (frame % 61 == 40) main.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
            // Frame 0 is a multiple of 43 too, so the second camera is already off at the first
            // step and comes on at frame 43.
            if (frame % 43 == 0) second.Enabled = !second.Enabled;
            if (frame % 29 == 0) holder.Transform.Position += new Vector3(rng.NextSingle() * 20f - 10f, 0f, 0f);
            for (int k = 0; k < 12; k++)
            {
                // The same sprite can be drawn more than once in a frame, which stacks several
                // kinds of change before one step.
                var (sprite, _) = sprites[rng.Next(sprites.Count)];
                switch (rng.Next(7))
                {
                    // Drifts that mostly keep a sprite in its grid cell, near the views' edges too.
                    case 5: sprite.Transform.Position += new Vector3(rng.NextSingle() * 3f - 1.5f, 0f, rng.NextSingle() * 3f - 1.5f); break;
                    // Grown past a grid cell or shrunk back by its scale, which reaches it as a move.
                    case 6: sprite.Transform.LocalScale = Vector3.One * (rng.Next(3) == 0 ? 12f : 1f); break;
                    case 0: sprite.Transform.Position += new Vector3(rng.NextSingle() * 30f - 15f, 0f, rng.NextSingle() * 30f - 15f); break;
                    case 1: sprite.GameObject.Layer = sprite.GameObject.Layer == 9 ? 0 : 9; break;
                    case 2: sprite.Enabled = !sprite.Enabled; break;
                    case 3:
                        // Moved twice in a frame: the box worked out on the first move must not stick.
                        sprite.Transform.SetLocalPositionAndRotation(sprite.Transform.LocalPosition, Quat.Euler(0f, rng.NextSingle() * 360f, 0f));
                        sprite.Transform.Position += new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 40f - 20f);
                        break;
                    // Next(7) gives 0 to 6 and the other six values have cases, so this branch is
                    // 4. Turning changes the box's extents while the centre stays put.
                    default: sprite.Transform.Rotation = Quat.Euler(0f, rng.NextSingle() * 360f, 0f); break;
                }
            }
            // The parent moving after its children did in the same frame.
            if (frame % 29 == 14) holder.Transform.Position += new Vector3(0f, 0f, rng.NextSingle() * 40f - 20f);
            host.Step();
            var cams = new[] { main, second };
            foreach (var (sprite, watcher) in sprites)
            {
                // The margin is read from the engine, so both sides widen the view equally and a
                // different margin cannot cause a mismatch.
                bool expected = SeenByAnyCamera(sprite, cams, host.World.Visibility.Margin);
                Assert.True(expected == sprite.IsVisible, $"frame {frame}: {sprite.Bounds.Center} seen {sprite.IsVisible}, expected {expected}");
                // Notices alternate and the last one tells the state.
                Assert.Equal(expected ? "visible" : "invisible", watcher.Calls.Count == 0 ? "invisible" : watcher.Calls[^1]);
            }
        }
    }

    /// <summary>
    /// Writes its label before running the callback, so the log keeps the order of the notices even
    /// when the callback moves other renderers. Log must be set before the first notice; OnSeen may
    /// stay null.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public Action? OnSeen;
        public List<string> Log = null!;
        public string Label = "";
        protected override void OnBecameVisible() { Log.Add(Label); OnSeen?.Invoke(); }
    }

    [Fact]
    public void A_renderer_brought_into_view_by_an_earlier_notice_hears_in_the_same_pass()
    {
        using var host = TestKit.EmptyHost();
        MakeCamera(new Vector3(0f, 100f, 0f));
        var log = new List<string>();
        Caller Make(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<SpriteRenderer>();
            var c = go.AddComponent<Caller>();
            c.Log = log; c.Label = name;
            return c;
        }
        var first = Make("first", new Vector3(0f, 0f, 500f));
        var second = Make("second", new Vector3(0f, 0f, 500f));
        var third = Make("third", new Vector3(0f, 0f, 500f));
        // Third is both out of view and switched off, so it needs the move and the enabling to be
        // picked up in the same pass.
        third.GetComponent<SpriteRenderer>()!.Enabled = false;
        host.Step();
        Assert.Empty(log);

        // first comes into view; its notice moves second in and switches third on: both come
        // later in creation order, so they hear it this pass; first, moved out by second, next pass.
        first.OnSeen = () =>
        {
            second.Transform.Position = Vector3.Zero;
            third.Transform.Position = Vector3.Zero;
            third.GetComponent<SpriteRenderer>()!.Enabled = true;
        };
        second.OnSeen = () => first.Transform.Position = new Vector3(0f, 0f, 500f);
        first.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(["first", "second", "third"], log);
        // Second's notice has already moved first away, but first's turn in this pass is over, so
        // its state stays true until the next step.
        Assert.True(first.GetComponent<SpriteRenderer>()!.IsVisible);
        host.Step();
        Assert.False(first.GetComponent<SpriteRenderer>()!.IsVisible);
    }

    [Fact]
    public void A_label_box_follows_its_text_and_its_place()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("label");
        var label = go.AddComponent<TextLabel3D>();
        label.FontSize = 2f;
        label.Text = "ab\nabcd";
        // Four letters at 0.6 of height 2 give 4.8. No step has run, so the box must be worked out
        // when it is read.
        Assert.Equal(4.8f, label.Bounds.Size.X, 4);   // the longest line, 0.6 of the height a letter
        Assert.Equal(4f, label.Bounds.Size.Z, 4);     // two lines
        go.Transform.Position = new Vector3(3f, 0f, 1f);
        label.Text = "abc";
        // Place and text both changed since the last reading, and the new box has to reflect both:
        // the centre from the transform, the width 3 x 0.6 x 2 = 3.6.
        Assert.Equal(new Vector3(3f, 0f, 1f), label.Bounds.Center);
        Assert.Equal(3.6f, label.Bounds.Size.X, 4);
        Assert.Equal(2f, label.Bounds.Size.Z, 4);
        label.Text = null!;
        Assert.Equal(2f, label.Bounds.Size.X, 4);     // never narrower than a line is high
    }

    [Fact]
    public void A_label_set_in_parts_shows_them_joined_and_makes_no_string_until_read()
    {
        using var host = TestKit.EmptyHost();
        var label = new GameObject("label").AddComponent<TextLabel3D>();
        label.FontSize = 2f;
        label.SetText("Ana", "  ", "250");
        Assert.Equal("Ana  250", label.Chars.ToString());
        Assert.Equal(9.6f, label.Bounds.Size.X, 4);   // eight letters on one line
        Assert.Equal("Ana  250", label.Text);
        // Reading twice must return the same object: the joined string is built on the first read
        // and kept until the text changes.
        Assert.Same(label.Text, label.Text);

        // A respawn's new name and size: nothing made on the way (the characters fit).
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The earlier text also had eight characters, so the storage is already large enough. The
        // asserts wait until the counter has been read, or their own allocations would be
        // included.
        label.SetText("Bo", "  ", "1234");
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal("Bo  1234", label.Chars.ToString());
        Assert.Equal("Bo  1234", label.Text);
        label.Text = "plain";
        Assert.Equal("plain", label.Chars.ToString());
    }

    [Fact]
    public void Sprite_bounds_follow_scale_and_heading_and_draw_list_is_ordered()
    {
        using var host = TestKit.EmptyHost();
        var cam = MakeCamera(new Vector3(0f, 100f, 0f));
        var (a, _) = MakeSprite(new Vector3(0f, 0f, 0f));
        // The 4 by 4 sprite becomes 8 wide and 20 long. The quarter turn then swaps the two on the
        // ground, giving 20 along X and 8 along Z.
        a.Transform.LocalScale = new Vector3(2f, 1f, 5f);
        a.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var b = a.Bounds;
        Assert.Equal(20f, b.Size.X, 3); // length 4 x 5 now lies along X
        Assert.Equal(8f, b.Size.Z, 3);

        // A long sprite whose centre is out of view but whose end reaches in is seen.
        a.Transform.Position = new Vector3(186f, 0f, 0f);
        host.Step();
        Assert.True(a.IsVisible);

        var (food, _) = MakeSprite(Vector3.Zero);
        food.DrawLayer = DrawLayer.Food;
        var (head, _) = MakeSprite(Vector3.Zero);
        head.DrawLayer = DrawLayer.Heads;
        var (body2, _) = MakeSprite(Vector3.Zero);
        // The second body is created before the first, so creation order would give the wrong
        // list. Order has to decide within a layer.
        body2.DrawLayer = DrawLayer.Bodies; body2.Order = 2;
        var (body1, _) = MakeSprite(Vector3.Zero);
        body1.DrawLayer = DrawLayer.Bodies; body1.Order = 1;
        a.DrawLayer = DrawLayer.Floor;
        host.Step();
        var list = new List<Renderer>();
        host.World.Visibility.CollectDrawList(cam, list);
        Assert.Equal(new Renderer[] { a, food, body1, body2, head }, list);
    }

    [Fact]
    public void Particles_live_in_a_fixed_buffer_and_fade_out()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("sparks");
        go.Transform.Position = new Vector3(5f, 0f, 5f);
        var burst = go.AddComponent<ParticleBurst>();
        // Ten particles are asked for in two bursts, and the buffer holds the count at 8. Equal
        // minimum and maximum values take the chance out of speed and lifetime.
        burst.Capacity = 8;
        burst.MinLifetime = burst.MaxLifetime = 0.5f;
        burst.MinSpeed = burst.MaxSpeed = 10f;
        burst.Emit(5);
        burst.Emit(5);
        Assert.Equal(8, burst.ParticleCount);
        host.Step(15, 1f / 60f); // 0.25 s
        foreach (var p in burst.Particles)
        {
            // Speed 10 for 0.25 s gives 2.5 units from the start in any direction. Half the
            // lifetime is gone, so alpha is near one half.
            Assert.Equal(2.5f, Vector3.Distance(p.Position, go.Transform.Position), 3);
            Assert.InRange(p.Color.A, 0.45f, 0.55f);
        }
        host.Step(16);
        Assert.Equal(0, burst.ParticleCount);
    }
}

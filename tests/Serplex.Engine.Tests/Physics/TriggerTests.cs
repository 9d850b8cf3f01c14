using System.Numerics;
using static Serplex.Engine.Tests.PhysicsKit;

namespace Serplex.Engine.Tests;

public class TriggerTests
{
    [Fact]
    public void Contact_enters_once_stays_each_step_and_exits_once_on_both_sides()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var food = Sphere("food", 0, 0, 1, moving: false, log);
        var head = Sphere("head", 10, 0, 1, moving: true, log);

        Step();
        Assert.Empty(log);
        MoveTo(head, 1.5f, 0);
        Step(3);
        MoveTo(head, 2.5f, 0); // just apart
        Step(2);

        Assert.Equal(["food+head", "head+food", "food=head", "head=food", "food=head", "head=food", "food-head", "head-food"], log);
        Assert.Equal(0, host.World.Physics.ContactCount);
    }

    [Fact]
    public void Callbacks_run_inside_fixed_steps_with_the_fixed_delta()
    {
        using var host = TestKit.EmptyHost();
        var seen = new List<float>();
        Sphere("food", 0, 0, 1, moving: false);
        var head = Sphere("head", 0, 0, 1, moving: true);
        head.GameObject.AddComponent(new DeltaProbe { Seen = seen });

        host.Step(60); // one second of frames: 50 fixed steps

        Assert.Equal(50, seen.Count);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
    }

    private sealed class DeltaProbe : Behaviour
    {
        public List<float> Seen = null!;
        protected override void OnTriggerStay(Collider other) => Seen.Add(Time.DeltaTime);
        protected override void OnTriggerEnter(Collider other) => Seen.Add(Time.DeltaTime);
    }

    public enum Ending { Deactivate, DestroyNow, DestroyAtFrameEnd, DisableCollider }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DestroyNow)]
    [InlineData(Ending.DestroyAtFrameEnd)]
    [InlineData(Ending.DisableCollider)]
    public void Ending_a_touching_side_sends_one_exit_to_the_other_side_only(Ending how)
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var food = Sphere("food", 0, 0, 1, moving: false, log);
        Sphere("head", 0.5f, 0, 1, moving: true, log);
        Step(2);
        log.Clear();

        switch (how)
        {
            case Ending.Deactivate: food.GameObject.SetActive(false); break;
            case Ending.DestroyNow: host.World.DestroyNow(food.GameObject); break;
            case Ending.DestroyAtFrameEnd: Behaviour.Destroy(food.GameObject); host.World.Tick(0f); break;
            case Ending.DisableCollider: food.Enabled = false; break;
        }
        Step(3);

        // A disabled collider's own object is still active, so its behaviours hear the end too.
        string[] expected = how == Ending.DisableCollider ? ["food-head", "head-food"] : ["head-food"];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Colliders_made_by_the_thousand_inside_callbacks_leave_the_calls_of_that_step_whole()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var head = Sphere("head", 0, 0, 3, moving: true, log);
        for (int i = 0; i < 4; i++) Sphere($"f{i}", i, 0, 1, moving: false, log);
        var far = Sphere("far", 100, 0, 1, moving: false, log);
        Step();
        MoveTo(head, 100, 0);
        // The first exit and the last enter each make thousands of colliders: the world makes room
        // for them while the step is still sending.
        int made = 0;
        void Crowd(Collider _)
        {
            for (int i = 0; i < 6000; i++) Sphere($"n{made++}", 5000 + made, 0, 1, moving: false);
        }
        head.GetComponent<Probe>()!.OnExit = Crowd;
        far.GetComponent<Probe>()!.OnEnter = Crowd;
        log.Clear();
        Step();

        Assert.Equal(["head-f0", "f0-head", "head-f1", "f1-head", "head-f2", "f2-head", "head-f3", "f3-head", "head+far", "far+head"], log);
        log.Clear();
        head.GetComponent<Probe>()!.OnExit = null;
        MoveTo(head, 0, 0);
        Step();
        Assert.Equal(["head-far", "far-head", "head+f0", "f0+head", "head+f1", "f1+head", "head+f2", "f2+head", "head+f3", "f3+head"], log);
    }

    [Fact]
    public void A_side_that_comes_back_between_steps_begins_a_new_contact()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var food = Sphere("food", 0, 0, 1, moving: false, log);
        Sphere("head", 0.5f, 0, 1, moving: true, log);
        Step();
        log.Clear();

        // Pool-style reuse: hidden and shown again before the next step.
        food.GameObject.SetActive(false);
        food.GameObject.SetActive(true);
        Step();
        food.Enabled = false;
        Step();
        food.Enabled = true;
        Step();

        Assert.Equal(["food-head", "head-food", "food+head", "head+food", "food-head", "head-food", "food+head", "head+food"], log);
    }

    [Fact]
    public void Only_pairs_with_a_moving_side_are_tested_and_one_body_never_touches_itself()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        for (int i = 0; i < 50; i++) Sphere($"seg{i}", i * 0.5f, 0, 1, moving: false, log);
        Step(2);
        Assert.Empty(log);
        Assert.Equal(0, host.World.Physics.LastStepPairTests);

        // Head with its sensor below it: both belong to the head's body.
        var head = Sphere("head", 100, 100, 1, moving: true, log);
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(head.Transform, false);
        sensor.AddComponent<SphereCollider>().Radius = 5;
        Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void A_body_on_a_parent_hears_the_contacts_of_its_child_colliders()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var root = new GameObject("snake");
        root.AddComponent<Rigidbody>();
        root.AddComponent(new Probe { Log = log, Label = "snake" });
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(root.Transform, false);
        sensor.AddComponent<SphereCollider>().Radius = 5;
        sensor.AddComponent(new Probe { Log = log, Label = "sensor" });
        Sphere("food", 4, 0, 0.5f, moving: false, log);

        Step();
        Assert.Equal(["sensor+food", "snake+food", "food+sensor"], log);

        // Moving the parent moves the child's shape.
        log.Clear();
        root.Transform.Position = new Vector3(20, 0, 0);
        Step();
        Assert.Equal(["sensor-food", "snake-food", "food-sensor"], log);
    }

    [Fact]
    public void A_listener_added_during_a_contact_hears_the_rest_of_it()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var food = Sphere("food", 0, 0, 1, moving: false);
        var head = Sphere("head", 0.5f, 0, 1, moving: true);
        Step();
        // A component that hears no trigger calls leaves the listeners as they were; the one after it counts.
        food.GameObject.AddComponent(new Deaf());
        Step();
        food.GameObject.AddComponent(new Probe { Log = log, Label = "late" });
        Step();
        MoveTo(head, 10, 0);
        Step();
        Assert.Equal(["late=head", "late-head"], log);
    }

    private sealed class Deaf : Behaviour
    {
    }

    [Fact]
    public void Callbacks_run_in_collider_creation_order_ended_contacts_first()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        // Spread over cells so grid order differs from creation order.
        var old = Sphere("old", 0, -300, 1, moving: false, log);
        var f3 = Sphere("f3", 90, 90, 1, moving: false);
        var f1 = Sphere("f1", -60, 0, 1, moving: false);
        var f2 = Sphere("f2", 30, -90, 1, moving: false);
        var big = Sphere("head", 0, -300, 1, moving: true, log);
        Step();
        log.Clear();

        big.Radius = 200;
        MoveTo(big, 0, 100); // leaves "old", meets the three others
        Step();

        Assert.Equal(["old-head", "head-old", "head+f3", "head+f1", "head+f2"], log);
        _ = (old, f1, f2, f3);
    }

    [Fact]
    public void Callback_deactivating_the_other_object_stops_its_messages_and_ends_the_contact()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var head = Sphere("head", 0, 0, 3, moving: true, log);
        var a = Sphere("a", 1, 0, 1, moving: false, log);
        var b = Sphere("b", -1, 0, 1, moving: false, log);
        var probe = head.GetComponent<Probe>()!;
        probe.OnEnter = other => { if (other == a) a.GameObject.SetActive(false); };

        Step();
        Step();

        // "a" hears nothing after it was hidden; the head hears it end on the next step; "b" carries on.
        Assert.Equal(["head+a", "head+b", "b+head", "head-a", "head=b", "b=head"], log);
    }

    [Fact]
    public void Callback_that_throws_or_destroys_mid_dispatch_is_logged_and_the_step_goes_on()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var head = Sphere("head", 0, 0, 3, moving: true, log);
        var a = Sphere("a", 1, 0, 1, moving: false, log);
        var b = Sphere("b", -1, 0, 1, moving: false, log);
        head.GetComponent<Probe>()!.OnEnter = other =>
        {
            if (other == a) { host.World.DestroyNow(b.GameObject); throw new InvalidOperationException("boom"); }
        };

        Step();
        Step();

        // "b" was gone before its turn: nobody hears of that contact, then or later.
        Assert.Equal(["head+a", "a+head", "head=a", "a=head"], log);
        Assert.Equal(1, host.World.ExceptionCount);
        Assert.Contains(host.World.LogLines, l => l.Contains("OnTriggerEnter") && l.Contains("boom"));
    }

    [Theory]
    // box 10 x 2 (x by z) at the origin; sphere of radius 0.5 at (x, z)
    [InlineData(0f, 0f, 1.4f, true)]
    [InlineData(0f, 0f, 1.6f, false)]
    [InlineData(0f, 5.4f, 0f, true)]
    [InlineData(90f, 0f, 4f, true)]    // turned: now long along z
    [InlineData(90f, 4f, 0f, false)]
    [InlineData(45f, 3f, -3f, true)]   // +x turns toward -z under a positive yaw
    [InlineData(45f, 3f, 3f, false)]
    public void Box_trigger_is_turned_by_its_yaw(float yaw, float x, float z, bool touches)
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        Box("wall", 0, 0, new Vector3(10, 1, 2), yaw, moving: false, log);
        var head = Sphere("head", x, z, 0.5f, moving: true);
        head.Transform.Position = new Vector3(x, 40, z); // height never matters
        Step();
        Assert.Equal(touches, log.Count == 1);
    }

    [Theory]
    [InlineData(0f, 0f, 6.9f, true)]
    [InlineData(0f, 0f, 7.1f, false)]
    [InlineData(45f, 0f, 6.9f, true)]   // the turned box reaches further out along its diagonal
    [InlineData(45f, 6.5f, 6.5f, false)]
    public void Boxes_meet_boxes_by_their_turned_outlines(float yaw, float x, float z, bool touches)
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        Box("a", 0, 0, new Vector3(4, 1, 4), 0, moving: false, log);
        Box("b", x, z, new Vector3(10, 1, 10), yaw, moving: true);
        Step();
        Assert.Equal(touches, log.Count == 1);
    }

    [Fact]
    public void Scale_sizes_shapes_and_bounds()
    {
        using var host = TestKit.EmptyHost();
        var s = Sphere("s", 0, 0, 0.5f, moving: false);
        s.Transform.LocalScale = new Vector3(1, 6, 2); // largest axis counts, even the height
        s.Center = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), s.Bounds.Center);
        Assert.Equal(new Vector3(6, 6, 6), s.Bounds.Size);

        var b = Box("b", 10, 0, new Vector3(2, 1, 4), 90, moving: false);
        b.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(10, 0, 0), b.Bounds.Center);
        Assert.Equal(4f, b.Bounds.Size.X, 3);
        Assert.Equal(4f, b.Bounds.Size.Z, 3);
    }

    [Fact]
    public void A_long_edge_band_spanning_many_cells_meets_heads_anywhere_along_it()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        Box("edge", 0, 0, new Vector3(3000, 1, 20), 0, moving: false, log);
        var far = Sphere("far", 1490, 14, 5, moving: true);
        var mid = Sphere("mid", -700, -9, 5, moving: true);
        var off = Sphere("off", 0, 16, 5, moving: true);
        Step();
        Assert.Equal(["edge+far", "edge+mid"], log);
        _ = (far, mid, off);
    }

    [Fact]
    public void Still_colliders_are_met_again_after_their_parent_moves_them_or_they_grow_or_switch()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        var head = Sphere("head", 0, 0, 1, moving: true, log);
        var pile = new GameObject("pile");
        pile.Transform.Position = new Vector3(200, 0, 0);
        var food = Sphere("food", 200, 0, 1, moving: false, log);
        food.Transform.SetParent(pile.Transform);
        var wall = Sphere("wall", 0, 300, 1, moving: false, log);
        var bait = Sphere("bait", 0, -1, 1, moving: false, log);
        bait.Enabled = false;
        Step();
        Assert.Empty(log);

        // Only the parent moves: the food comes along onto the head.
        pile.Transform.Position = new Vector3(1, 0, 0);
        bait.Enabled = true;
        Step();
        Assert.Equal(["head+food", "food+head", "head+bait", "bait+head"], log);
        log.Clear();

        // A still collider grown from far away to reach the head, with the head not moving.
        wall.Radius = 300;
        Step();
        Assert.Equal(["head=food", "food=head", "head+wall", "wall+head", "head=bait", "bait=head"], log);
        log.Clear();

        // The food joins the head's body: one body never touches itself.
        food.Transform.SetParent(head.Transform);
        bait.GameObject.SetActive(false);
        Step();
        // The head hears for its new part too; the hidden bait hears nothing; the food, now moving, meets the wall.
        Assert.Equal(["head-food", "food-head", "head-head", "head-bait", "head=wall", "wall=head", "food+wall", "head+wall", "wall+food"], log);
    }

    [Fact]
    public void Still_circle_scaled_through_its_transform_is_met_from_the_cells_it_now_reaches()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        Sphere("head", 0, 0, 2, moving: true, log);
        // Small food only, so the head looks at the cells right round it; this one sits a cell further out.
        var food = Sphere("food", 14.5f, 0, 1, moving: false);
        Sphere("crumb", -300, 0, 1, moving: false);
        Step();
        Assert.Empty(log);

        food.Transform.LocalScale = new Vector3(13, 1, 13);
        Step();
        Assert.Equal(["head+food"], log);
        log.Clear();

        // Shrunk again while moving along its own cell: the contact ends.
        food.Transform.LocalScale = Vector3.One;
        MoveTo(food, 15f, 0);
        Step();
        Assert.Equal(["head-food"], log);
    }

    [Fact]
    public void Contacts_outlive_colliders_taken_out_around_them_and_food_hopping_between_cells()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        // A row of food under the head, a stray one far off that keeps jumping from cell to cell.
        var food = Enumerable.Range(0, 12).Select(i => Sphere($"f{i}", i * 2f - 11f, 0, 1, moving: false)).ToList();
        var stray = Sphere("stray", 500, 500, 1, moving: false);
        Sphere("head", 0, 0, 12.5f, moving: true, log);
        Step();
        Assert.Equal(food.Select(f => "head+" + f.Name), log);

        for (int round = 0; round < 4; round++)
        {
            log.Clear();
            // Colliders made before and after the touching ones go, so every later one changes its place.
            var gone = food.Where((_, i) => i % 4 == round).ToList();
            foreach (var f in gone) host.World.DestroyNow(f.GameObject);
            food.RemoveAll(gone.Contains);
            for (int i = 0; i < 40; i++)
            {
                MoveTo(stray, 500 + i * 37 % 300, 500 - i * 53 % 300);
                Step();
                if (i == 0)
                {
                    // The ends come first, then the rest simply stay.
                    Assert.Equal(gone.Select(f => "head-" + f.Name).Concat(food.Select(f => "head=" + f.Name)), log);
                }
            }
            Assert.Equal(food.Count, host.World.Physics.ContactCount);
        }
        Assert.DoesNotContain(log, l => l.Contains('+'));
    }

    [Fact]
    public void Lasting_contacts_stay_while_movers_and_food_around_them_come_and_go()
    {
        using var host = TestKit.EmptyHost();
        var log = new List<string>();
        // Two heads over a row of food and over each other, among movers that will go.
        var x0 = Sphere("x0", 0, 0, 3, moving: true);
        var f = Enumerable.Range(0, 4).Select(i => Sphere($"f{i}", i * 2.5f - 3.75f, 0, 1, moving: false)).ToArray();
        var h1 = Sphere("h1", -1.25f, 0, 3, moving: true, log);
        var x2 = Sphere("x2", 1.25f, 0, 3, moving: true);
        var h3 = Sphere("h3", 1.25f, 0, 3, moving: true, log);
        Step();

        void StepAndCheck(string[] begins, Collider[] touch1, Collider[] touch3)
        {
            log.Clear();
            foreach (var h in new[] { h1, h3 }) h.GetComponent<Probe>()!.Calls = 0;
            Step();
            Assert.Equal(begins, log.Where(l => l.Contains('+')));
            foreach (var (h, touch) in new[] { (h1, touch1), (h3, touch3) })
            {
                var probe = h.GetComponent<Probe>()!;
                Assert.Equal(touch.Select(c => c.Name).Order(), probe.Touching.Select(c => c.Name).Order());
                Assert.Equal(touch.Length, probe.Calls);
                Assert.Equal(0, probe.Faults);
            }
        }

        // A mover made before them goes: every later collider changes its place, the movers are listed anew.
        host.World.DestroyNow(x0.GameObject);
        StepAndCheck([], [f[0], f[1], f[2], h3, x2], [f[1], f[2], f[3], h1, x2]);
        var y = Sphere("y", -3.75f, 0, 1, moving: true);
        StepAndCheck(["h1+y"], [f[0], f[1], f[2], h3, x2, y], [f[1], f[2], f[3], h1, x2]);
        // Food taken out and back between steps begins anew; the other contacts simply stay.
        f[1].Enabled = false;
        f[1].Enabled = true;
        host.World.DestroyNow(x2.GameObject);
        StepAndCheck(["h1+f1", "h3+f1"], [f[0], f[1], f[2], h3, y], [f[1], f[2], f[3], h1]);
        StepAndCheck([], [f[0], f[1], f[2], h3, y], [f[1], f[2], f[3], h1]);
    }

    [Fact]
    public void Movers_passing_each_other_jumping_or_lost_at_NaN_meet_exactly_who_they_touch()
    {
        using var host = TestKit.EmptyHost();
        var movers = Enumerable.Range(0, 24).Select(i => (Collider)Sphere($"m{i}", i * 1.5f, 0, 3, moving: true)).ToList();
        foreach (var m in movers) m.GameObject.AddComponent(new Probe { Log = null! });
        var rnd = new System.Random(3);
        for (int step = 0; step < 40; step++)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var m = movers[i];
                // Even ones walk right, odd ones left, through each other; now and then all jump at once.
                float x = step % 13 == 12 ? (float)rnd.NextDouble() * 40f : m.Transform.Position.X + (i % 2 == 0 ? 1.5f : -1.5f);
                MoveTo(m, x, i % 3);
            }
            if (step == 20) MoveTo(movers[5], float.NaN, 0);
            if (step == 30) MoveTo(movers[5], 10, 0);
            foreach (var m in movers) m.GetComponent<Probe>()!.Calls = 0;
            Step();
            foreach (var m in movers)
            {
                var probe = m.GetComponent<Probe>()!;
                var expected = movers.Where(o => o != m && m.Intersects(o)).Select(o => o.Name).Order();
                Assert.Equal(expected, probe.Touching.Select(o => o.Name).Order());
                Assert.Equal(probe.Touching.Count, probe.Calls);
                Assert.Equal(0, probe.Faults);
            }
        }
    }

    [Fact]
    public void Grid_finds_exactly_the_pairs_a_full_search_finds()
    {
        using var host = TestKit.EmptyHost();
        host.World.Physics.CellSize = 24;
        var rnd = new System.Random(7);
        float R() => (float)(rnd.NextDouble() * 600 - 300);
        var all = new List<Collider>();
        var movers = new List<Collider>();
        for (int i = 0; i < 400; i++) all.Add(Sphere($"s{i}", R(), R(), 1 + (float)rnd.NextDouble() * 8, moving: false));
        for (int i = 0; i < 20; i++) all.Add(Box($"b{i}", R(), R(), new Vector3(2 + R() / 10, 1, 2 + R() / 20), R(), moving: false));
        all.Add(Box("band", 0, 0, new Vector3(700, 1, 6), 30, moving: false));
        for (int i = 0; i < 30; i++)
        {
            // Some boxes, one of them too big for the grid.
            var size = i == 0 ? new Vector3(300, 1, 60) : new Vector3(12, 1, 4);
            Collider m = i % 5 == 0 ? Box($"mb{i}", R(), R(), size, R(), moving: true) : Sphere($"m{i}", R(), R(), 2 + i, moving: true);
            m.GameObject.AddComponent(new Probe { Log = null! });
            movers.Add(m);
            all.Add(m);
        }

        for (int step = 0; step < 30; step++)
        {
            // Midway some food grows past the widest so far (still small enough for the grid): movers must look further.
            if (step == 15)
                for (int i = 0; i < 400; i += 10) ((SphereCollider)all[i]).Radius = 11.5f;
            // Still ones jump to other cells, switch off and back on, or stop being triggers (a pair needs one trigger).
            for (int i = step % 7; i < 400; i += 7)
            {
                var c = all[i];
                switch ((i + step) % 4)
                {
                    case 0: c.Transform.Position = new Vector3(R(), 0, R()); break;
                    case 1: c.Enabled = !c.Enabled; break;
                    case 2: c.IsTrigger = !c.IsTrigger; break;
                    // Scaled through its transform: grown past the widest, wider than the grid's cells, or back.
                    case 3:
                        c.Transform.LocalScale = Vector3.One * (step % 3 == 0 ? 1f : step % 3 == 1 ? 1.4f : 4f);
                        if (step % 2 == 0) c.Transform.Position += new Vector3(R() / 10, 0, R() / 10);
                        break;
                }
            }
            if (step == 10)
                for (int i = 1; i < movers.Count; i += 3) movers[i].IsTrigger = false;
            foreach (var m in movers)
            {
                m.Transform.Position += new Vector3(R() / 20, 0, R() / 20);
                m.GetComponent<Probe>()!.Calls = 0;
            }
            Step();
            AssertMoversTouchExactly(all, movers);
        }
    }

    [Fact]
    public void Food_creeping_into_the_cells_beside_and_on_to_other_rows_is_met_where_it_now_is()
    {
        using var host = TestKit.EmptyHost();
        host.World.Physics.CellSize = 16;
        var rnd = new System.Random(11);
        float R(float span) => (float)(rnd.NextDouble() * 2 - 1) * span;
        var all = new List<Collider>();
        var movers = new List<Collider>();
        // Packed tight, so most cells hold several and a run's boundary moves between filled cells.
        for (int i = 0; i < 300; i++) all.Add(Sphere($"s{i}", R(60), R(60), 1 + (float)rnd.NextDouble() * 2, moving: false));
        for (int i = 0; i < 12; i++)
        {
            var m = Sphere($"m{i}", R(60), R(60), 4 + i, moving: true);
            m.GameObject.AddComponent(new Probe { Log = null! });
            movers.Add(m);
            all.Add(m);
        }
        Step();
        var pace = all.Take(300).Select(_ => new Vector3(R(3), 0, R(1))).ToList();
        for (int step = 0; step < 120; step++)
        {
            // Mostly along X (cell to cell in a row), sometimes across rows, now and then past the arena's edge and back.
            for (int i = 0; i < pace.Count; i++)
            {
                var p = all[i].Transform.Position + pace[i];
                if (MathF.Abs(p.X) > 90 || MathF.Abs(p.Z) > 90) pace[i] = -pace[i];
                all[i].Transform.Position = p;
            }
            if (step % 40 == 39)
            {
                // One taken out mid-run: the slots after it in its cell close up at the next pack.
                int gone = step / 40 * 7;
                host.World.DestroyNow(all[gone].GameObject);
                all.RemoveAt(gone);
                pace.RemoveAt(gone);
            }
            foreach (var m in movers)
            {
                m.Transform.Position += new Vector3(R(2), 0, R(2));
                m.GetComponent<Probe>()!.Calls = 0;
            }
            Step();
            AssertMoversTouchExactly(all, movers);
        }
    }

    // Each mover hears exactly the colliders a full search finds it touching, each contact once.
    private static void AssertMoversTouchExactly(List<Collider> all, List<Collider> movers)
    {
        foreach (var m in movers)
        {
            var expected = all.Where(o => o != m && o.Enabled && (m.IsTrigger || o.IsTrigger)
                && (o.AttachedRigidbody == null || o.AttachedRigidbody != m.AttachedRigidbody)
                && m.Intersects(o)).Select(o => o.Name).OrderBy(n => n);
            var probe = m.GetComponent<Probe>()!;
            Assert.Equal(expected, probe.Touching.Select(o => o.Name).OrderBy(n => n));
            Assert.Equal(probe.Touching.Count, probe.Calls);
            Assert.Equal(0, probe.Faults);
        }
    }
}

public class TriggerStepBytesTests
{
    [Fact]
    public void Once_the_colliders_are_made_a_step_allocates_nothing_even_when_every_still_one_jumps()
    {
        // The same seeded arena is played again until a play in which this thread compiled no code: the
        // runtime's first compile of a method (or of its faster version, late on a busy machine) may put
        // a few bytes of its own on the thread, while whatever the step allocates shows in every play.
        (long Most, bool Compiled) play = default;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            play = PlayJumpingArena();
            if (!play.Compiled) break;
        }
        Assert.Equal(0, play.Most);
        Assert.True(Counter.Calls > 0);
    }

    // Three steps in which every still collider jumps to another row: the most bytes one of them
    // allocated, and whether any method was compiled on this thread meanwhile.
    private static (long Most, bool Compiled) PlayJumpingArena()
    {
        using var host = TestKit.EmptyHost();
        var rnd = new System.Random(5);
        float R() => (float)(rnd.NextDouble() * 2 - 1) * 400f;
        var still = new List<Collider>();
        // Past the grid's first slot arrays, in the crowding of a match: food and segments with heads among them.
        for (int i = 0; i < 3000; i++) still.Add(Sphere($"s{i}", R(), R(), 3, moving: false));
        for (int i = 0; i < 60; i++) Sphere($"m{i}", R(), R(), 20, moving: true).GameObject.AddComponent<Counter>();
        Step(2);
        long most = 0;
        bool compiled = false;
        for (int round = 0; round < 3; round++)
        {
            // Every still one to another row: none can stay packed, all go loose in the same step.
            foreach (var c in still) MoveTo(c, R(), R());
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
            compiled |= System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != methods;
        }
        return (most, compiled);
    }

    // Hears every call and keeps nothing, so whatever the step allocates is the step's own.
    private sealed class Counter : Behaviour
    {
        public static int Calls;
        protected override void OnTriggerEnter(Collider other) => Calls++;
        protected override void OnTriggerStay(Collider other) => Calls++;
        protected override void OnTriggerExit(Collider other) => Calls++;
    }
}

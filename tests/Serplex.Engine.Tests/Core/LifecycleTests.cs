/*
 * Pins the order of the Behaviour callbacks over an object's life, from waking to destruction. The
 * ordering tests hang Recorder components on objects, drive frames with host.Step and compare a
 * shared journal of "label.Method" entries with an exact sequence. The others use small behaviours
 * that count calls or throw, to check that a failing Update doesn't end the frame and that fixed
 * steps follow scaled time.
 */
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Plain carries no order and must sort between -10 and 10.
    /// </summary>
    [ExecutionOrder(-10)] private sealed class Early : Recorder { }
    [ExecutionOrder(10)] private sealed class Late : Recorder { }
    private sealed class Plain : Recorder { }

    [Fact]
    public void Added_behaviour_wakes_at_once_and_starts_before_its_first_update()
    {
        using var host = TestKit.EmptyHost();
        var journal = new List<string>();
        var go = new GameObject("a");
        // The fields are set before AddComponent because Awake runs inside that call and already
        // writes to the journal.
        var r = new Plain { Journal = journal, Label = "a" };
        go.AddComponent(r);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Template_tree_wakes_whole_in_execution_order_then_enables()
    {
        using var host = TestKit.EmptyHost();
        var journal = new List<string>();
        var t = new Template("tree", () =>
        {
            var root = new GameObject("root");
            // The adding order late, plain, early is the reverse of the expected one, so it can't
            // yield the asserted sequence by itself. An Awake run while the factory is still
            // building would put late first.
            root.AddComponent(new Late { Journal = journal, Label = "late" });
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent(new Plain { Journal = journal, Label = "plain" });
            child.AddComponent(new Early { Journal = journal, Label = "early" });
            return root;
        });
        Behaviour.Instantiate(t);
        Assert.Equal(["early.Awake", "plain.Awake", "late.Awake", "early.OnEnable", "plain.OnEnable", "late.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["early.Start", "plain.Start", "late.Start", "early.Update", "plain.Update", "late.Update",
                      "early.LateUpdate", "plain.LateUpdate", "late.LateUpdate"], journal);
    }

    [Fact]
    public void Inactive_child_wakes_only_when_activated_and_deactivation_disables()
    {
        using var host = TestKit.EmptyHost();
        var journal = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child");
        // Switched off before the component is added; otherwise AddComponent would wake it at
        // once.
        child.SetActive(false);
        child.Transform.SetParent(root.Transform);
        child.AddComponent(new Plain { Journal = journal, Label = "c" });
        host.Step();
        Assert.Empty(journal);

        child.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
        // The child keeps ActiveSelf but loses ActiveInHierarchy. No frame has run since it woke,
        // so its Start is still pending and comes after the second OnEnable below, while Awake
        // doesn't come again.
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("c.OnDisable", journal[^1]);
        journal.Clear();
        host.Step(3);
        Assert.Empty(journal); // no Start or Update while inactive
        root.SetActive(true);
        host.Step();
        Assert.Equal(["c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void Object_made_during_update_starts_next_frame_and_destroy_ends_it_at_frame_end()
    {
        using var host = TestKit.EmptyHost();
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Make = () => new GameObject("made").AddComponent(new Plain { Journal = journal, Label = "m" });
        host.Step();
        Assert.Equal(["m.Awake", "m.OnEnable"], journal);
        host.Step();
        Assert.Equal(["m.Awake", "m.OnEnable", "m.Start", "m.Update", "m.LateUpdate"], journal);

        var made = host.Find("made")!;
        Behaviour.Destroy(made);
        Assert.NotNull(host.Find("made")); // still there until the frame ends
        journal.Clear();
        host.Step();
        // Destroy leaves the object its normal updates for this frame; OnDisable and OnDestroy
        // follow only after LateUpdate.
        Assert.Equal(["m.Update", "m.LateUpdate", "m.OnDisable", "m.OnDestroy"], journal);
        Assert.Null(host.Find("made"));
    }

    private sealed class Spawner : Behaviour
    {
        public Action? Make;
        /// <summary>
        /// Clearing Make after the call limits the spawner to one object, so the second step adds
        /// only that object's own callbacks.
        /// </summary>
        protected override void Update() { Make?.Invoke(); Make = null; }
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so Updates includes failed calls; 2 after two steps means the
        /// exception didn't switch the behaviour off.
        /// </summary>
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var host = TestKit.EmptyHost();
        var journal = new List<string>();
        var bad = new GameObject("badSnake").AddComponent<Thrower>();
        new GameObject("good").AddComponent(new Plain { Journal = journal, Label = "g" });
        host.Step(2);
        Assert.Equal(2, bad.Updates);
        Assert.Contains("g.LateUpdate", journal);
        Assert.Equal(2, host.World.ExceptionCount);
        Assert.Contains(host.LogLines, l => l.Contains("badSnake") && l.Contains("boom"));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Fixed;
        public float SeenDelta;
        /// <summary>
        /// Inside FixedUpdate, Time.DeltaTime must be the 0.02 s step and not the 1/60 s frame.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; SeenDelta = Time.DeltaTime; }
    }

    [Theory]
    [InlineData(1f, 60, 50)]   // 1 s of frames at 60 fps = 50 fixed steps of 0.02 s
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]    // paused: no fixed steps
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int expected)
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("f").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        host.Step(frames);
        Assert.Equal(expected, c.Fixed);
        // At scale 0 no fixed step runs and SeenDelta keeps its initial 0, so there is nothing to
        // compare.
        if (expected > 0) Assert.Equal(0.02f, c.SeenDelta, 5);
    }
}

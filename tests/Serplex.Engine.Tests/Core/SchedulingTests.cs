/*
 * Checks delayed calls, coroutines and tweens against exact frame numbers. Each test builds an
 * empty host, adds a small behaviour that records when it runs, and steps the host by frames or
 * seconds; a plain step is 1/60 s, so 0.5 s means 30 frames. Scaled timers follow Time.TimeScale
 * while unscaled ones follow real step time. The last tests measure memory instead, because
 * starting and running routines must not allocate once room is made.
 */
using System.Collections;
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class SchedulingTests
{
    /// <summary>
    /// Invoke finds Tick and Boom by their names as strings, so renaming either breaks the tests at
    /// run time and not at compile time.
    /// </summary>
    private sealed class Calls : Behaviour
    {
        public List<int> Frames = new();
        public int Count;
        public void Tick() { Count++; Frames.Add(Time.FrameCount); }
        public void Boom() => throw new InvalidOperationException("scheduled boom");
    }

    [Fact]
    public void Invoke_by_name_runs_once_after_the_delay_and_can_be_cancelled()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("c").AddComponent<Calls>();
        c.Invoke("Tick", 0.5f);
        Assert.True(c.IsInvoking("Tick"));
        host.Step(29);
        Assert.Equal(0, c.Count);   // 29 frames = 0.483 s
        host.Step(1);
        Assert.Equal(1, c.Count);   // due at frame 30
        Assert.False(c.IsInvoking("Tick"));
        host.Step(60);
        Assert.Equal(1, c.Count);

        c.Invoke("Tick", 1f);
        // Cancelling by name drops the pending call; the 120 frames that follow are twice its
        // delay, so a call left behind would show.
        c.CancelInvoke("Tick");
        host.Step(120);
        Assert.Equal(1, c.Count);
    }

    [Fact]
    public void Delay_zero_runs_next_frame_and_repeating_calls_keep_their_rate()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("c").AddComponent<Calls>();
        host.Step(); // frame 1
        // The call is made between frames, and a zero delay still waits for the next one; nothing
        // runs inside Invoke itself.
        c.Invoke("Tick", 0f);
        Assert.Equal(0, c.Count);
        host.Step(); // frame 2
        Assert.Equal([2], c.Frames);

        c.Frames.Clear();
        c.InvokeRepeating("Tick", 1f, 1f);
        // Counting from frame 2, calls fall 60 frames apart at 62, 122 and 182. The extra 0.05 s
        // leaves a margin after the third, well before a fourth at 242.
        host.StepSeconds(3.05);
        Assert.Equal(3, c.Frames.Count);
        Assert.Equal([62, 122, 182], c.Frames);
        c.CancelInvoke();
        host.StepSeconds(2);
        Assert.Equal(3, c.Frames.Count);
    }

    [Fact]
    public void Scheduled_calls_freeze_under_time_scale_zero_and_survive_deactivation()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("c").AddComponent<Calls>();
        c.Invoke("Tick", 0.1f);
        // The host goes on stepping for 5 s, but scaled time stands still, so the 0.1 s delay
        // never runs down until the scale is restored.
        Time.TimeScale = 0f;
        host.StepSeconds(5);
        Assert.Equal(0, c.Count);
        Time.TimeScale = 1f;
        c.GameObject.SetActive(false);
        host.StepSeconds(0.2);
        Assert.Equal(1, c.Count); // the call still runs on an inactive object
    }

    [Fact]
    public void Missing_method_and_throwing_call_are_logged_not_fatal()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("caller").AddComponent<Calls>();
        // An unknown name gives back a handle that is already inactive, so a caller can tell
        // without reading the log.
        var h = c.Invoke("NoSuchMethod", 0f);
        Assert.False(h.IsActive);
        // The exception must stay inside the scheduler: the step returns normally, and the log
        // names both the object and the message.
        c.Invoke("Boom", 0f);
        host.Step(2);
        Assert.Contains(host.LogLines, l => l.Contains("NoSuchMethod"));
        Assert.Contains(host.LogLines, l => l.Contains("caller") && l.Contains("scheduled boom"));
    }

    [Fact]
    public void Unscaled_calls_count_down_at_time_scale_zero_scaled_ones_wait()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("c").AddComponent<Calls>();
        int actions = 0;
        // The two actions add 100 and 1, so the sum tells which ran and how often: 1 is the
        // unscaled one alone, 101 is each of them once.
        var scaled = c.Schedule(() => actions += 100, 0.5f);
        var real = c.Schedule(() => actions++, 0.5f, unscaled: true);
        c.Invoke("Tick", 0.5f, unscaled: true);
        Time.TimeScale = 0f;
        host.StepSeconds(1);
        Assert.Equal(1, actions);
        Assert.Equal(1, c.Count);
        Assert.False(real.IsActive);
        Assert.True(scaled.IsActive);
        Time.TimeScale = 1f;
        host.StepSeconds(0.6);
        Assert.Equal(101, actions);
    }

    [Fact]
    public void Schedule_handles_cancel_and_go_stale_when_their_entry_is_reused()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("c").AddComponent<Calls>();
        int n = 0;
        var once = c.Schedule(() => n++, 0f);
        host.Step(2);
        Assert.Equal(1, n);
        Assert.False(once.IsActive);
        // The finished entry is reused by the next call; the old handle must not reach it.
        var next = c.Schedule(() => n += 10, 0.1f);
        // Cancelling through the old handle must do nothing. If handles only held the entry's
        // place, this would stop the new call and n would stay at 1.
        once.Cancel();
        Assert.True(next.IsActive);
        host.StepSeconds(0.2);
        Assert.Equal(11, n);

        var rep = c.ScheduleRepeating(() => n++, 0f, 0.25f);
        host.StepSeconds(1.01);
        Assert.Equal(16, n);            // next frame, then at 0.25, 0.5, 0.75 and 1 s
        rep.Cancel();
        Assert.False(rep.IsActive);
        host.StepSeconds(1);
        Assert.Equal(16, n);

        // Calls die with their object.
        var dies = c.Schedule(() => n++, 0.1f);
        // The object goes before the 0.1 s is up; its pending call is dropped and the handle turns
        // inactive, so n keeps its value.
        host.World.Destroy(c.GameObject);
        host.StepSeconds(0.5);
        Assert.Equal(16, n);
        Assert.False(dies.IsActive);
    }

    [Fact]
    public void A_repeating_call_that_fell_behind_runs_once_and_keeps_its_phase()
    {
        using var host = TestKit.EmptyHost();
        var c = new GameObject("c").AddComponent<Calls>();
        var times = new List<double>();
        // Rounding to two decimals hides the small error of adding float steps, so the times can
        // be compared exactly.
        c.ScheduleRepeating(() => times.Add(Math.Round(Time.UnscaledTime, 2)), 1f, 1f, unscaled: true);
        host.Step(1, 1.05f);            // 1.05: first call, next due at 2
        // The next due time moves on in whole periods from the first one, not from the late call.
        // Counting from 4.55 would put the next call at 5.55, and 5.05 would be missed.
        host.Step(1, 3.5f);             // 4.55: three repeats missed, one call, next due at 5
        host.Step(1, 0.3f);             // 4.85: nothing
        host.Step(1, 0.2f);             // 5.05: on the original grid
        Assert.Equal([1.05, 4.55, 5.05], times);

        // A rate far below the frame time fires once a frame, never in bursts.
        var fast = new List<int>();
        c.ScheduleRepeating(() => fast.Add(Time.FrameCount), 0f, 0.001f);
        // Four frames have gone by, so these are frames 5 to 9. Each holds some sixteen periods of
        // 0.001 s but gets one call.
        host.Step(5);
        Assert.Equal([5, 6, 7, 8, 9], fast);
    }

    /// <summary>
    /// Writes the frame number at each resume, so a log line shows both the order of steps and how
    /// long each wait took.
    /// </summary>
    private sealed class Routines : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;
        private readonly WaitForSeconds halfSecond = new(0.5f);

        public IEnumerator Steps()
        {
            Log.Add($"begin@{Time.FrameCount}");
            yield return null;
            Log.Add($"frame@{Time.FrameCount}");
            yield return halfSecond;
            Log.Add($"half@{Time.FrameCount}");
            yield return new WaitUntil(() => Flag);
            Log.Add($"flag@{Time.FrameCount}");
            // Yielding another enumerator runs it as a nested routine: the outer one resumes only
            // after Inner has ended.
            yield return Inner();
            Log.Add($"after-inner@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner@{Time.FrameCount}");
            yield return new WaitForSeconds(0f); // a zero wait is one frame
            Log.Add($"inner-end@{Time.FrameCount}");
        }

        public IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(1f);
            Log.Add("realtime");
        }
    }

    [Fact]
    public void Coroutine_runs_to_its_first_wait_at_once_then_follows_its_waits()
    {
        using var host = TestKit.EmptyHost();
        var r = new GameObject("r").AddComponent<Routines>();
        host.Step(); // frame 1
        var handle = r.StartCoroutine(r.Steps());
        Assert.Equal(["begin@1"], r.Log);
        host.Step(); // 2
        Assert.Equal("frame@2", r.Log[^1]);
        // These steps reach frame 31, one short of the half second that began at frame 2.
        host.Step(29);
        Assert.Equal("frame@2", r.Log[^1]);
        host.Step(1); // 0.5 s after frame 2 = frame 32
        Assert.Equal("half@32", r.Log[^1]);
        host.Step(10);
        Assert.Equal("half@32", r.Log[^1]);
        // The flag is set after frame 42, and the wait checks it on the next frame. Inner then
        // begins within that same frame, with no frame lost between them.
        r.Flag = true;
        host.Step();
        Assert.Equal(["begin@1", "frame@2", "half@32", "flag@43", "inner@43"], r.Log);
        Assert.True(handle.IsRunning);
        host.Step();
        // When Inner ends, the outer routine goes on in the same frame, so both lines carry 44.
        Assert.Equal(["begin@1", "frame@2", "half@32", "flag@43", "inner@43", "inner-end@44", "after-inner@44"], r.Log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_realtime_waits_do_not()
    {
        using var host = TestKit.EmptyHost();
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Steps());
        r.StartCoroutine(r.Realtime());
        // One normal frame lets Steps get past its first yield and begin the half-second wait, so
        // the freeze catches it in a scaled wait.
        host.Step();
        Time.TimeScale = 0f;
        host.StepSeconds(2);
        Assert.Equal("frame@1", r.Log[^2]);
        Assert.Equal("realtime", r.Log[^1]);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("half"));
    }

    [Fact]
    public void Deactivating_stops_routines_and_stop_by_handle_works()
    {
        using var host = TestKit.EmptyHost();
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Steps());
        r.GameObject.SetActive(false);
        // Switching the object back on does not resume the routine; deactivation ended it, so only
        // the first line is ever logged.
        r.GameObject.SetActive(true);
        host.StepSeconds(2);
        Assert.Equal(["begin@0"], r.Log);

        r.Log.Clear();
        var h = r.StartCoroutine(r.Steps());
        // The routine has already run to its first yield inside StartCoroutine, so one entry is in
        // the log before the stop.
        r.StopCoroutine(h);
        Assert.False(h.IsRunning);
        host.StepSeconds(1);
        Assert.Single(r.Log);
    }

    [Fact]
    public void Routine_objects_are_reused_without_allocating_per_frame()
    {
        using var host = TestKit.EmptyHost();
        var r = new GameObject("r").AddComponent<Looper>();
        r.StartCoroutine(r.Loop());
        // The first frames may compile code and grow lists, which would otherwise count as
        // allocations.
        host.Step(120); // warm up
        // Best of three windows: a per-frame allocation shows in each, a one-off runtime hiccup in one.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(600);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The limit is under 2 bytes a frame. Even one smallest object each frame would add up to
        // many times that.
        Assert.True(least < 1024, $"allocated {least} bytes over 600 frames");
        Assert.True(r.Turns > 50);
    }

    [Fact]
    public void Routines_and_tweens_made_room_for_start_and_end_together_without_allocating()
    {
        // Each try on a fresh world; a try in which the runtime compiled code on this thread (a loaded
        // machine compiles later) counts the compiler's bytes, not the routines', and is tried again.
        long made = 0;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            using var host = TestKit.EmptyHost();
            var world = host.World;
            var owners = new List<Stepper>();
            for (int i = 0; i < 40; i++) owners.Add(new GameObject("s" + i).AddComponent<Stepper>());
            var target = new GameObject("t");
            host.Step();
            // Room has to be made before the byte count is read; otherwise growing the lists for
            // forty entries would land in the measured window.
            world.Routines.Reserve(world.Routines.Count + owners.Count);
            world.Tweens.Reserve(world.Tweens.Count + owners.Count);

            // Forty start in one frame (as a match's snakes do five seconds in), then all end in one.
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in owners)
            {
                o.StartCoroutine(o.Steps);
                // A tween of 0.05 s takes about 3 frames and a routine needs fewer than 5, so ten
                // steps finish them all within the window.
                Tween.Scale(target, System.Numerics.Vector3.One, 0.05f);
            }
            host.Step(10);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            bool compiling = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled;
            Assert.All(owners, o => Assert.Equal(2, o.Steps.Turns));
            // Both counts must be back at zero, which proves the window covered the ending of the
            // entries as well as their start.
            Assert.Equal((0, 0), (world.Routines.Count, world.Tweens.Count));
            // A try without compilation is final, whatever it measured. If all five had
            // compilation, the last figure is the one tested.
            if (!compiling) break;
        }
        Assert.Equal(0, made);
    }

    // A routine made once with its owner: two steps a frame apart, then done.
    private sealed class Stepper : Behaviour
    {
        public readonly TwoSteps Steps = new();

        public sealed class TwoSteps : IEnumerator
        {
            public int Turns;
            public object? Current => null;
            /// <summary>
            /// Returns true while Turns goes 0 to 1 and 1 to 2, then false without counting
            /// further, so Turns stays at 2. A hand-written enumerator avoids the object that
            /// calling an iterator method would create.
            /// </summary>
            public bool MoveNext() => Turns < 2 && ++Turns > 0;
            public void Reset() => Turns = 0;
        }
    }

    private sealed class Looper : Behaviour
    {
        public int Turns;
        /// <summary>
        /// One wait object serves all turns; making a new one inside the loop would allocate each
        /// time and fail the memory test.
        /// </summary>
        private readonly WaitForSeconds wait = new(0.1f);
        public IEnumerator Loop()
        {
            while (true) { Turns++; yield return wait; yield return null; }
        }
        /// <summary>
        /// Adds to the same counter as Loop, so Turns reflects the coroutine and the repeating call
        /// together.
        /// </summary>
        public void Ping() => Turns++;
        protected override void Start() => InvokeRepeating(nameof(Ping), 0.05f, 0.05f);
        protected override void Update() { }
    }
}

using System.Collections;

namespace Serplex.Engine;

/// <summary>Waits this many seconds of scaled time; 0 or less waits one frame. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Base for waits that decide each frame whether to keep waiting (e.g. a web request).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Handle of a running routine. A stale handle (routine ended) is harmless to stop.</summary>
public readonly struct Coroutine
{
    internal readonly Routine? routine;
    internal readonly int version;
    internal Coroutine(Routine r) { routine = r; version = r.Version; }
    /// <summary>
    /// Live covers the time between the routine's end and its recycling, the version the time
    /// after: a handle made at version 3 stays false once the pooled object runs again as version
    /// 4. A default handle has no routine and reads false.
    /// </summary>
    public bool IsRunning => routine != null && routine.Version == version && routine.Live;
}

internal enum WaitKind { Frame, Seconds, Realtime, EndOfFrame, Until, While, Custom, Routine }

internal sealed class Routine
{
    public int Version;
    public bool Live;
    public Behaviour Owner = null!;
    // Room for a routine and the one it waits inside, so a first start makes no array.
    public readonly Stack<IEnumerator> Stack = new(2);
    public WaitKind Kind;
    public double ResumeAt;
    public int FrameMark;
    public object? WaitObj;
    public Coroutine WaitFor;
}

/// <summary>Steps the routines of one world. Routine objects are pooled; handles are versioned.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> live = new();
    private readonly Stack<Routine> free = new();
    private readonly List<Routine> endOfFrame = new();

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Includes routines that have ended since the last Recycle.
    /// </summary>
    public int Count => live.Count;

    /// <summary>
    /// Makes room for this many routines running at once (a match calls it while it loads), so that
    /// starting them later, in play, allocates nothing. Never shrinks.
    /// </summary>
    public void Reserve(int running)
    {
        if (live.Capacity < running) live.Capacity = running;
        free.EnsureCapacity(running);
        for (int have = live.Count + free.Count; have < running; have++) free.Push(new Routine());
    }

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.GameObject.ActiveInHierarchy)
        {
            world.LogError($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            return default;
        }
        var r = free.Count > 0 ? free.Pop() : new Routine();
        r.Live = true;
        r.Owner = owner;
        r.Stack.Clear();
        r.Stack.Push(body);
        live.Add(r);
        // Room for every routine to end at once, so a frame that ends many makes nothing.
        free.EnsureCapacity(live.Count);
        var handle = new Coroutine(r);
        Advance(r);
        return handle;
    }

    internal static void Stop(Coroutine c)
    {
        if (c.routine != null && c.routine.Version == c.version && c.routine.Live) End(c.routine);
    }

    internal void StopAll(Behaviour owner)
    {
        // End leaves the list alone, so this may run from inside a routine while a pass is walking
        // it.
        for (int i = 0; i < live.Count; i++) if (live[i].Live && live[i].Owner == owner) End(live[i]);
    }

    private static void End(Routine r)
    {
        r.Live = false;
        r.Stack.Clear();
        r.WaitObj = null;
    }

    /// <summary>Resumes routines waiting on a frame, a time or a condition.</summary>
    internal void RunFrame()
    {
        // Routines started during the pass are appended past n. Start has already stepped them, so
        // their first wait is tested next frame.
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var r = live[i];
            if (!r.Live || r.Kind == WaitKind.EndOfFrame) continue;
            if (Ready(r)) Advance(r);
        }
        Recycle();
    }

    internal void RunEndOfFrame()
    {
        endOfFrame.Clear();
        // Copied first because a resumed body may start routines and so change the live list. One
        // that yields WaitForEndOfFrame again waits for the next call.
        foreach (var r in live) if (r.Live && r.Kind == WaitKind.EndOfFrame) endOfFrame.Add(r);
        foreach (var r in endOfFrame) if (r.Live) Advance(r);
        endOfFrame.Clear();
        Recycle();
    }

    private bool Ready(Routine r)
    {
        var t = world.Time;
        try
        {
            switch (r.Kind)
            {
                // A null yielded in frame 10 sets FrameMark to 10 and resumes in frame 11.
                case WaitKind.Frame: return t.FrameCount > r.FrameMark;
                case WaitKind.Seconds: return t.FrameCount > r.FrameMark && t.Time >= r.ResumeAt;
                case WaitKind.Realtime: return t.FrameCount > r.FrameMark && t.UnscaledTime >= r.ResumeAt;
                case WaitKind.Until: return ((WaitUntil)r.WaitObj!).Condition();
                case WaitKind.While: return !((WaitWhile)r.WaitObj!).Condition();
                case WaitKind.Custom: return !((CustomYieldInstruction)r.WaitObj!).KeepWaiting;
                case WaitKind.Routine: return !r.WaitFor.IsRunning;
                default: return false;
            }
        }
        catch (Exception e)
        {
            world.LogException(r.Owner, "coroutine wait", e);
            // A condition that throws ends its routine, as it would throw again each frame.
            End(r);
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(Routine r)
    {
        while (r.Live)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.LogException(r.Owner, "coroutine", e);
                End(r);
                return;
            }
            // End has emptied the stack by now, so the Pop below would throw.
            if (!r.Live) return; // stopped from inside
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { End(r); return; }
                // The outer iterator goes on in the same frame its nested one finishes.
                continue;
            }
            object? y = top.Current;
            var time = world.Time;
            r.FrameMark = time.FrameCount;
            r.WaitObj = y;
            switch (y)
            {
                case null: r.Kind = WaitKind.Frame; return;
                case WaitForSeconds w:
                    if (w.Seconds <= 0f) { r.Kind = WaitKind.Frame; return; }
                    // The end time is fixed here: 0.5 seconds yielded at time 2.0 resumes on the
                    // first later frame at 2.5 or beyond. Nothing is stored in the wait object,
                    // which is why it can be reused.
                    r.Kind = WaitKind.Seconds; r.ResumeAt = time.Time + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.Realtime; r.ResumeAt = time.UnscaledTime + w.Seconds; return;
                case WaitForEndOfFrame: r.Kind = WaitKind.EndOfFrame; return;
                case WaitUntil:
                    r.Kind = WaitKind.Until;
                    // A condition that already holds costs no frame. If the test throws, Ready has
                    // ended the routine and returns false.
                    if (Ready(r)) continue;
                    return;
                case WaitWhile:
                    r.Kind = WaitKind.While;
                    if (Ready(r)) continue;
                    return;
                case CustomYieldInstruction:
                    r.Kind = WaitKind.Custom;
                    if (Ready(r)) continue;
                    return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case Coroutine other:
                    // Also true of a default handle, so waiting on a routine that failed to start
                    // goes straight on.
                    if (!other.IsRunning) continue;
                    r.Kind = WaitKind.Routine; r.WaitFor = other; return;
                default: r.Kind = WaitKind.Frame; return; // any other value waits one frame
            }
        }
    }

    private void Recycle()
    {
        // Moves the living forward in their order, then cuts the tail: A, dead B, C becomes A, C.
        // Pooling waits until here so that Start cannot reuse a routine still listed in a running
        // pass.
        int w = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r.Live) live[w++] = r;
            else { r.Version++; r.Owner = null!; free.Push(r); }
        }
        if (w < live.Count) live.RemoveRange(w, live.Count - w);
    }
}

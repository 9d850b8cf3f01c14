using System.Reflection;

namespace Serplex.Engine;

/// <summary>
/// A scheduled call. Checking and cancelling are O(1): the handle names its entry and the entry's
/// generation, so a handle to a finished entry that has since been reused reads as not active.
/// </summary>
public readonly struct ScheduleHandle
{
    private readonly Scheduler.Entry? entry;
    private readonly int generation;
    internal ScheduleHandle(Scheduler.Entry entry) { this.entry = entry; generation = entry.Generation; }

    /// <summary>Still waiting to run (or, when repeating, still repeating).</summary>
    public bool IsActive => entry != null && entry.Generation == generation && !entry.Dead;

    /// <summary>Stops the call; nothing happens when it has already run or been cancelled.</summary>
    public void Cancel()
    {
        if (entry != null && entry.Generation == generation) entry.Dead = true;
    }
}

/// <summary>
/// Delayed and repeating calls of behaviours, addressed by delegate or by method name, on the scaled
/// clock (frozen at time scale 0) or the unscaled one (a card shown at time scale 0 still counts down).
/// Method look-ups are bound once per type and name into delegates, so a call costs no reflection; a
/// missing method is a logged error. Entries are pooled: steady scheduling allocates nothing.
/// <para>
/// Each call runs at most once per frame, in the order it was scheduled, and never in the frame it was
/// made (a delay of 0 runs next frame). A call scheduled from inside a due call waits for a later frame.
/// </para>
/// <para>
/// Catch-up rule: a repeating call that fell behind (a long frame, or a rate shorter than a frame)
/// runs once and then keeps its phase: its next time is the first time on its own grid
/// (start + k * rate) after now, so missed repeats are dropped, never run in a burst.
/// </para>
/// </summary>
public sealed class Scheduler
{
    internal sealed class Entry
    {
        public int Generation;
        public Behaviour Target = null!;
        public string? Name;
        public Action<Behaviour>? ByName;
        public Action? Action;
        public double Due;
        public float Rate;      // < 0: once
        public bool Unscaled;
        public int FrameMade;
        public bool Dead;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly Stack<Entry> free = new();
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> bound = new();

    internal Scheduler(World world) => this.world = world;

    internal ScheduleHandle Invoke(Behaviour target, string name, float delay, float rate, bool unscaled = false)
    {
        var call = Bind(target.GetType(), name);
        if (call == null)
        {
            world.LogError($"Invoke: {target.GetType().Name} on {target.GameObject.Name} has no method \"{name}\"");
            return default;
        }
        var e = Add(target, delay, rate, unscaled);
        e.Name = name;
        e.ByName = call;
        return new ScheduleHandle(e);
    }

    internal ScheduleHandle Schedule(Behaviour target, Action action, float delay, float rate, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        var e = Add(target, delay, rate, unscaled);
        e.Action = action;
        return new ScheduleHandle(e);
    }

    private Entry Add(Behaviour target, float delay, float rate, bool unscaled)
    {
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Target = target;
        e.Unscaled = unscaled;
        e.Due = Now(unscaled) + Math.Max(0f, delay);
        e.Rate = rate;
        e.FrameMade = world.Time.FrameCount;
        e.Dead = false;
        entries.Add(e);
        // Room for every entry to come back at once, so a frame that ends many makes nothing.
        free.EnsureCapacity(entries.Count);
        return e;
    }

    private double Now(bool unscaled) => unscaled ? world.Time.UnscaledTime : world.Time.Time;

    internal void Cancel(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (e.Target == target && e.Name != null && (name == null || e.Name == name)) e.Dead = true;
    }

    internal bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Target == target && e.Name != null && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come (each at most once per frame).</summary>
    internal void RunDue()
    {
        double scaled = world.Time.Time, unscaled = world.Time.UnscaledTime;
        int frame = world.Time.FrameCount;
        // Calls scheduled while these run are appended and wait for a later frame.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            double now = e.Unscaled ? unscaled : scaled;
            if (e.Dead || e.Due > now || e.FrameMade >= frame) continue;
            if (e.Target.destroyed) { e.Dead = true; continue; }
            if (e.Rate < 0f) e.Dead = true;
            else if (e.Rate > 0f)
            {
                double behind = Math.Floor((now - e.Due) / e.Rate) + 1.0;
                e.Due += behind * e.Rate;
            }
            else e.Due = now; // a rate of 0 repeats every frame
            e.FrameMade = frame;
            if (e.Action != null)
            {
                var action = e.Action;
                try { action(); }
                catch (Exception ex) { world.LogException(e.Target, "scheduled call", ex); }
            }
            else world.SafeCall(e.Target, e.Name!, e.ByName!);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Dead) { entries[w++] = e; continue; }
            // A finished entry is reused; old handles see the new generation and read as done.
            e.Generation++;
            e.Target = null!;
            e.Action = null;
            e.ByName = null;
            e.Name = null;
            free.Push(e);
        }
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
    }

    internal void ForgetDestroyed(Behaviour b)
    {
        foreach (var e in entries) if (e.Target == b) e.Dead = true;
    }

    internal static Action<Behaviour>? Bind(Type type, string name)
    {
        lock (bound)
        {
            if (bound.TryGetValue((type, name), out var d)) return d;
            MethodInfo? m = null;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null)
            {
                var helper = typeof(Scheduler).GetMethod(m.ReturnType == typeof(void) ? nameof(BindVoid) : nameof(BindReturning), BindingFlags.Static | BindingFlags.NonPublic)!;
                d = (Action<Behaviour>)helper.MakeGenericMethod(m.DeclaringType!, m.ReturnType == typeof(void) ? typeof(object) : m.ReturnType).Invoke(null, [m])!;
            }
            bound[(type, name)] = d;
            return d;
        }
    }

    private static Action<Behaviour> BindVoid<T, TUnused>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static Action<Behaviour> BindReturning<T, TResult>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        // A method that returns a routine is started as one, as the engine does for Invoke.
        if (typeof(System.Collections.IEnumerator).IsAssignableFrom(typeof(TResult)))
            return b => b.StartCoroutine((System.Collections.IEnumerator)(object)call((T)b)!);
        return b => call((T)b);
    }
}

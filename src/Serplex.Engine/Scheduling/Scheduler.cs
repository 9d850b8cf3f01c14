using System.Reflection;

namespace Serplex.Engine;

/// <summary>A cancellable handle of a call scheduled by method name.</summary>
public readonly struct ScheduleHandle
{
    private readonly Scheduler? owner;
    private readonly long id;
    internal ScheduleHandle(Scheduler owner, long id) { this.owner = owner; this.id = id; }
    public bool IsActive => owner != null && owner.IsLive(id);
    public void Cancel() => owner?.CancelId(id);
}

/// <summary>
/// Calls addressed by method name, on the scaled clock. Method look-ups are bound once per type and
/// name into delegates, so a call costs no reflection. A missing method is a logged error.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public long Id;
        public Behaviour Target;
        public string Name;
        public Action<Behaviour> Call;
        public double Due;
        public float Rate;      // < 0: once
        public int FrameMade;
        public bool Dead;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private long nextId = 1;
    private static readonly Dictionary<(Type, string), Action<Behaviour>?> bound = new();

    internal Scheduler(World world) => this.world = world;

    internal ScheduleHandle Invoke(Behaviour target, string name, float delay, float rate)
    {
        var call = Bind(target.GetType(), name);
        if (call == null)
        {
            world.LogError($"Invoke: {target.GetType().Name} on {target.GameObject.Name} has no method \"{name}\"");
            return default;
        }
        var e = new Entry
        {
            Id = nextId++,
            Target = target,
            Name = name,
            Call = call,
            Due = world.Time.Time + Math.Max(0f, delay),
            Rate = rate,
            FrameMade = world.Time.FrameCount,
        };
        entries.Add(e);
        return new ScheduleHandle(this, e.Id);
    }

    internal void Cancel(Behaviour target, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target == target && (name == null || span[i].Name == name)) span[i].Dead = true;
    }

    internal void CancelId(long id)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++) if (span[i].Id == id) span[i].Dead = true;
    }

    internal bool IsLive(long id)
    {
        foreach (var e in entries) if (e.Id == id) return !e.Dead;
        return false;
    }

    internal bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come (each at most once per frame).</summary>
    internal void RunDue()
    {
        double now = world.Time.Time;
        int frame = world.Time.FrameCount;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Dead || e.Due > now || e.FrameMade >= frame) continue;
            if (e.Target.destroyed) { Kill(i); continue; }
            if (e.Rate < 0f) Kill(i);
            else
            {
                // Keep the phase of repeating calls; a rate of 0 repeats every frame.
                e.Due = e.Rate > 0f ? Math.Max(e.Due + e.Rate, now - e.Rate) : now;
                e.FrameMade = frame;
                entries[i] = e;
            }
            world.SafeCall(e.Target, e.Name, e.Call);
        }
        // Compact dead entries.
        int w = 0;
        for (int i = 0; i < entries.Count; i++) if (!entries[i].Dead) entries[w++] = entries[i];
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
    }

    private void Kill(int i) { var e = entries[i]; e.Dead = true; entries[i] = e; }

    internal void ForgetDestroyed(Behaviour b) => Cancel(b, null);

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

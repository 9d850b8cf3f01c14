using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// Copies of templates kept ready under a name, so that busy objects (death food) are reused instead
/// of built. One pool per world: <see cref="World.Pool"/>, or <see cref="Shared"/> for the current world.
/// Copies are ordinary objects of the scene that registered them: a scene load destroys them and the
/// pool forgets them; the next scene registers again. Spawn and Despawn allocate nothing while the
/// copies last.
/// </summary>
public sealed class ObjectPool
{
    private readonly World world;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, Copy> copies = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry(string name, Template template, bool mayGrow)
    {
        public readonly string Name = name;
        public Template Template = template;
        public bool MayGrow = mayGrow;
        public readonly Stack<GameObject> Free = new();
        public int Total;
    }

    private sealed class Copy(Entry entry)
    {
        public readonly Entry Entry = entry;
        public bool InPool = true;
    }

    internal ObjectPool(World world)
    {
        this.world = world;
        // Copies die with their scene; let go of them when the next one is up.
        world.SceneLoaded += (_, _) => { foreach (var e in entries.Values) Prune(e); };
    }

    /// <summary>The pool of the current world.</summary>
    public static ObjectPool Shared => World.Current.Pool;

    /// <summary>
    /// Builds <paramref name="count"/> inactive copies of the template under <paramref name="name"/>
    /// (their Awake runs when first spawned). Registering a name again takes the new template and
    /// growth rule and tops the stock up to <paramref name="count"/>.
    /// </summary>
    public void Register(string name, Template template, int count, bool mayGrow)
    {
        if (!entries.TryGetValue(name, out var e))
        {
            e = new Entry(name, template, mayGrow);
            entries.Add(name, e);
        }
        else
        {
            e.Template = template;
            e.MayGrow = mayGrow;
            Prune(e);
        }
        while (e.Total < count) e.Free.Push(Build(e));
    }

    /// <summary>True when the name has been registered.</summary>
    public bool IsRegistered(string name) => entries.ContainsKey(name);

    /// <summary>Copies of the name waiting in the pool (0 for an unknown name).</summary>
    public int FreeCount(string name)
    {
        if (!entries.TryGetValue(name, out var e)) return 0;
        int n = 0;
        foreach (var go in e.Free) if (!go.IsDestroyed) n++;
        return n;
    }

    /// <summary>Copies of the name in all, in the pool or out.</summary>
    public int TotalCount(string name) => entries.TryGetValue(name, out var e) ? e.Total : 0;

    /// <summary>
    /// An inactive copy, placed at the given world position and rotation, then activated (Awake on its
    /// first use, OnEnable each time). Null when every copy is out and the pool may not grow, or when the
    /// name is unknown (which logs a line).
    /// </summary>
    public GameObject? Spawn(string name, Vector3 position, Quaternion rotation)
    {
        if (!entries.TryGetValue(name, out var e))
        {
            world.LogError($"pool: no objects registered as \"{name}\"");
            return null;
        }
        GameObject? go = null;
        while (e.Free.Count > 0)
        {
            var c = e.Free.Pop();
            if (!c.IsDestroyed) { go = c; break; }
            Forget(e, c);
        }
        if (go == null)
        {
            if (!e.MayGrow) return null;
            go = Build(e);
        }
        copies[go].InPool = false;
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Hides a spawned copy and puts it back for reuse. Copies already in the pool are left alone; an
    /// object that did not come from the pool is hidden and a line is logged.
    /// </summary>
    public void Despawn(GameObject go)
    {
        if (!copies.TryGetValue(go, out var c))
        {
            world.LogError($"pool: {go.Name} did not come from the pool; hidden");
            go.SetActive(false);
            return;
        }
        if (c.InPool) return;
        go.SetActive(false);
        if (go.IsDestroyed) { Forget(c.Entry, go); return; }
        c.InPool = true;
        c.Entry.Free.Push(go);
    }

    /// <summary>True for a copy that is out of the pool (spawned and not yet despawned).</summary>
    public bool IsSpawned(GameObject go) => copies.TryGetValue(go, out var c) && !c.InPool;

    private GameObject Build(Entry e)
    {
        // Built inside one wake batch and hidden before it ends, so nothing of it wakes yet.
        world.BeginBatch();
        GameObject go;
        try
        {
            go = e.Template.Build();
            go.SetActive(false);
        }
        finally { world.EndBatch(); }
        copies[go] = new Copy(e);
        e.Total++;
        return go;
    }

    private void Forget(Entry e, GameObject go)
    {
        if (copies.Remove(go)) e.Total--;
    }

    // Drops copies a scene load or a Destroy took away.
    private void Prune(Entry e)
    {
        bool any = e.Total != e.Free.Count;
        foreach (var go in e.Free) if (go.IsDestroyed) { any = true; break; }
        if (!any) return;
        var keep = new List<GameObject>(e.Free.Count);
        foreach (var go in e.Free) if (!go.IsDestroyed) keep.Add(go);
        e.Free.Clear();
        for (int i = keep.Count - 1; i >= 0; i--) e.Free.Push(keep[i]);
        // Count copies still alive, in the pool or out.
        int total = 0;
        var dead = new List<GameObject>();
        foreach (var (go, c) in copies)
        {
            if (c.Entry != e) continue;
            if (go.IsDestroyed) dead.Add(go); else total++;
        }
        foreach (var go in dead) copies.Remove(go);
        e.Total = total;
    }
}

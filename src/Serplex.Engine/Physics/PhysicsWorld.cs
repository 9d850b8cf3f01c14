using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// The trigger system of one world. Each fixed step it finds the overlapping collider pairs, then sends
/// OnTriggerEnter when a contact begins, OnTriggerStay every step while it lasts and OnTriggerExit when
/// it ends, to every enabled behaviour on both objects. Callbacks run in collider creation order, ended
/// contacts first. Only pairs with at least one moving side (a <see cref="Rigidbody"/>) are tested.
/// <para>
/// The step has three parts with one job each: <see cref="PairFinder"/> finds the touching pairs (a
/// grid for the still colliders, a sweep for the movers), <see cref="ContactBook"/> keeps the contacts
/// and tells the begun, lasting and ended ones apart, <see cref="TriggerDispatch"/> sends the calls.
/// <see cref="TriggerClock"/> says whether anything any of them noted earlier still holds. This class
/// keeps the registry (every live collider in creation order) and passes the world's notices on.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    // Every live collider in creation order (holes are closed at the next step), so a registry place
    // orders contacts as creation numbers do.
    private readonly List<Collider?> colliders = new();
    private int holes;
    private int nextId;
    internal readonly TriggerClock Clock = new();
    private readonly PairFinder finder;
    private readonly ContactBook book;
    private readonly TriggerDispatch dispatch;
    // Colliders the per-step arrays have room for: they grow in doublings as colliders are made (a
    // match loading, a snake growing), never inside a step.
    private int reservedFor;
    // Registry places before holes are closed -> after (or ~place among the gone ones).
    private int[] remap = new int[256];
    private bool stepping;
    private readonly List<Collider> overlapScratch = new();
    private readonly LayerIndex layers = new();
    // Colliders made since the last built tree; their listener lists are settled when the tree is done,
    // so a first contact later in the match costs nothing.
    private readonly List<Collider> fresh = new();

    internal PhysicsWorld(World world)
    {
        book = new ContactBook(Clock, colliders);
        finder = new PairFinder(colliders, Clock, book);
        dispatch = new TriggerDispatch(world, Clock, colliders);
    }

    /// <summary>Side of a grid cell in world units (applies from the next step). Heads, food and segments are far smaller.</summary>
    public float CellSize { get; set; } = 28f;

    /// <summary>Exact shape tests made in the last step (for benchmarks and tests).</summary>
    public int LastStepPairTests => finder.Tests;

    /// <summary>Contacts alive after the last step.</summary>
    public int ContactCount => book.Count;

    internal void Register(Collider c)
    {
        c.Owner = this;
        c.Id = nextId++;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
        layers.Add(c, c.GameObject.Layer);
        fresh.Add(c);
        // Room is made now, in the frame that made the collider, so a later step never has to.
        if (colliders.Count + 1 > reservedFor)
        {
            reservedFor = Grow(reservedFor, colliders.Count + 1);
            remap = new int[reservedFor];
            finder.Reserve(reservedFor);
            book.Reserve(reservedFor);
        }
    }

    internal void PrepareFresh()
    {
        for (int i = 0; i < fresh.Count; i++)
        {
            var c = fresh[i];
            if (c.RegistryIndex < 0 || !c.IsAttached) continue;
            c.Refresh();
            c.RefreshReceivers();
        }
        fresh.Clear();
    }

    internal void Unregister(Collider c)
    {
        int i = c.RegistryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        colliders[i] = null;
        c.RegistryIndex = -1;
        layers.Remove(c);
        book.Gone(c, i);
        holes++;
        finder.Unsort(c);
    }

    // ------------------------------------------------------------------ notices
    // A collider's transform or a parent moved.
    internal void Moved(Collider c) => finder.Moved(c);

    // Whatever may move a collider, reshape it or switch it goes through here.
    internal void Changed(Collider c) => finder.Changed(c);

    internal void BodiesChanged() => Clock.Bodies++;

    internal void HierarchyChanged() => Clock.Hierarchy++;

    internal void ContactsEnded() => Clock.Ends++;

    internal void LayerChanged(Collider c) => layers.Move(c, c.GameObject.Layer);

    // Trigger listeners are settled again only after a behaviour that hears trigger callbacks was added
    // somewhere: a new segment's sprite or a body leaves every collider's listeners as they were.
    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour { info.HasTrigger: true }) Clock.Listeners++;
    }

    // ------------------------------------------------------------------ step
    /// <summary>One fixed step: find contacts, then dispatch enter / stay / exit. Called by the world inside each fixed step.</summary>
    internal void Step()
    {
        if (stepping) return;
        stepping = true;
        try
        {
            if (holes > 0) CloseHoles();
            if (!Clock.GridSorted(CellSize)) finder.SortAll(CellSize);
            else finder.ApplyChanges();
            finder.FindPairs();
            Clock.PairsFound();
            book.SortFound(colliders.Count);
            book.Merge(finder.MoverCount);
            dispatch.Run(book);
        }
        finally { stepping = false; }
    }

    private void CloseHoles()
    {
        int w = 0;
        var map = remap;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null) continue;
            map[i] = w;
            c.RegistryIndex = w;
            finder.Renumbered(c);
            colliders[w++] = c;
        }
        book.FollowPlaces(map);
        colliders.RemoveRange(w, colliders.Count - w);
        holes = 0;
    }

    // ------------------------------------------------------------------ queries
    /// <summary>
    /// Colliders (enabled, on active objects, on a layer of <paramref name="layerMask"/>) whose shape
    /// meets the circle of <paramref name="radius"/> around <paramref name="center"/> on the ground plane,
    /// at their current places, in creation order. Fills at most results.Length slots and returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider?[] results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = 0;
        float r = MathF.Max(radius, 0f);
        if (OneLayer(layerMask) is { } only)
        {
            for (int i = 0; i < only.Count && n < results.Length; i++)
                if (Hits(only[i], center, r, layerMask)) results[n++] = only[i];
            return n;
        }
        for (int i = 0; i < colliders.Count && n < results.Length; i++)
        {
            var c = colliders[i];
            if (c != null && Hits(c, center, r, layerMask)) results[n++] = c;
        }
        return n;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, Collider[], int)"/>, returning a new array of every hit.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        overlapScratch.Clear();
        float r = MathF.Max(radius, 0f);
        if (OneLayer(layerMask) is { } only)
        {
            for (int i = 0; i < only.Count; i++)
                if (Hits(only[i], center, r, layerMask)) overlapScratch.Add(only[i]);
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c != null && Hits(c, center, r, layerMask)) overlapScratch.Add(c);
            }
        }
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    // The colliders of the one layer a mask names (an empty list for a layer nobody is on), or null for any other mask.
    private List<Collider>? OneLayer(int layerMask)
    {
        if (layerMask == 0 || (layerMask & (layerMask - 1)) != 0) return null;
        return layers.Of(System.Numerics.BitOperations.TrailingZeroCount(layerMask)) ?? noColliders;
    }

    private static readonly List<Collider> noColliders = new();

    private static bool Hits(Collider c, Vector3 p, float r, int layerMask)
    {
        // The layer test first: the game's searches look at one snake's layer among thousands of colliders.
        if ((layerMask & (1 << c.GameObject.Layer)) == 0 || !c.TakesPart) return false;
        c.Refresh();
        ref readonly var s = ref c.S;
        if (s.MaxX < p.X - r || s.MinX > p.X + r || s.MaxZ < p.Z - r || s.MinZ > p.Z + r) return false;
        return s.MeetsCircle(p.X, p.Z, r);
    }

    // ------------------------------------------------------------------ helpers
    internal static int Grow(int have, int need)
    {
        int n = Math.Max(have, 16);
        while (n < need) n *= 2;
        return n;
    }
}

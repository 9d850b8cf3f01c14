using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// The trigger system of one world. Each fixed step it finds the overlapping collider pairs through a
/// uniform grid over the ground plane, then sends OnTriggerEnter when a contact begins, OnTriggerStay
/// every step while it lasts and OnTriggerExit when it ends, to every enabled behaviour on both
/// objects. Callbacks run in collider creation order, ended contacts first.
/// Only pairs with at least one moving side (a <see cref="Rigidbody"/>) are tested.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    // Every live collider in creation order (holes are closed at the next step).
    private readonly List<Collider?> colliders = new();
    private int holes;
    private int nextId;
    internal int BodyVersion;

    // Per-step work arrays, grown as needed and then reused.
    private Collider[] active = new Collider[256];
    private int activeCount;
    private int[] moving = new int[64];
    private int movingCount;
    private int[] oversized = new int[16];
    private int oversizedCount;
    private int[] stamps = new int[256];
    private int stamp;
    private int[] bucketStart = new int[1025];
    private int[] bucketFill = new int[1024];
    private int[] entries = new int[1024];
    private int bucketMask = 1023;

    private Contact[] previous = new Contact[256], current = new Contact[256];
    private int previousCount, currentCount;
    private Contact[] exits = new Contact[64];
    private int exitCount;
    private int[] events = new int[256];  // indices into the contacts kept for the next step
    private bool[] eventIsEnter = new bool[256];
    private int eventCount;
    private readonly List<Behaviour> receivers = new();
    private bool stepping;
    private readonly List<Collider> overlapScratch = new();

    private static readonly Action<Behaviour, Collider> CallEnter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> CallStay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> CallExit = static (b, c) => b.OnTriggerExit(c);

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Side of a grid cell in world units (applies from the next step). Heads, food and segments are far smaller.</summary>
    public float CellSize { get; set; } = 28f;

    /// <summary>A collider covering more cells than this is kept aside and tested against every moving collider (the arena edge band).</summary>
    public int MaxCellsPerCollider { get; set; } = 16;

    /// <summary>Exact shape tests made in the last step (for benchmarks and tests).</summary>
    public int LastStepPairTests { get; private set; }

    /// <summary>Contacts alive after the last step.</summary>
    public int ContactCount => previousCount;

    internal void Register(Collider c)
    {
        c.Owner = this;
        c.Id = nextId++;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.RegistryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        colliders[i] = null;
        c.RegistryIndex = -1;
        holes++;
    }

    internal void BodiesChanged() => BodyVersion++;

    // ------------------------------------------------------------------ step
    /// <summary>One fixed step: find contacts, then dispatch enter / stay / exit. Called by the world inside each fixed step.</summary>
    internal void Step()
    {
        if (stepping) return;
        stepping = true;
        try
        {
            if (holes > 0) CloseHoles();
            Gather();
            BuildGrid();
            FindPairs();
            current.AsSpan(0, currentCount).Sort(default(ContactOrder));
            Diff();
            (previous, current) = (current, previous);
            previousCount = currentCount;
            currentCount = 0;
            Dispatch();
        }
        finally { stepping = false; }
    }

    private void CloseHoles()
    {
        int w = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null) continue;
            c.RegistryIndex = w;
            colliders[w++] = c;
        }
        colliders.RemoveRange(w, colliders.Count - w);
        holes = 0;
    }

    private void Gather()
    {
        activeCount = movingCount = oversizedCount = 0;
        if (active.Length < colliders.Count) active = new Collider[Grow(active.Length, colliders.Count)];
        if (stamps.Length < active.Length) stamps = new int[active.Length];
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if (!c.TakesPart) continue;
            c.Refresh();
            c.StepSlot = activeCount;
            active[activeCount++] = c;
            if (c.Body != null) Push(ref moving, ref movingCount, c.StepSlot);
        }
    }

    private void BuildGrid()
    {
        float inv = 1f / MathF.Max(CellSize, 1e-3f);
        int maxCells = Math.Max(1, MaxCellsPerCollider);
        int wanted = 1024;
        while (wanted < activeCount * 2) wanted <<= 1;
        if (bucketFill.Length < wanted)
        {
            bucketFill = new int[wanted];
            bucketStart = new int[wanted + 1];
        }
        else Array.Clear(bucketFill, 0, wanted);
        bucketMask = wanted - 1;

        // Count entries per bucket.
        int total = 0;
        for (int k = 0; k < activeCount; k++)
        {
            var c = active[k];
            c.Gx0 = Cell(c.MinX, inv); c.Gx1 = Cell(c.MaxX, inv);
            c.Gz0 = Cell(c.MinZ, inv); c.Gz1 = Cell(c.MaxZ, inv);
            long cells = (long)(c.Gx1 - c.Gx0 + 1) * (c.Gz1 - c.Gz0 + 1);
            c.Oversized = cells > maxCells;
            if (c.Oversized) { Push(ref oversized, ref oversizedCount, k); continue; }
            for (int gx = c.Gx0; gx <= c.Gx1; gx++)
                for (int gz = c.Gz0; gz <= c.Gz1; gz++)
                    bucketFill[Bucket(gx, gz)]++;
            total += (int)cells;
        }

        // Prefix sums, then fill.
        int run = 0;
        for (int b = 0; b < wanted; b++) { bucketStart[b] = run; run += bucketFill[b]; bucketFill[b] = bucketStart[b]; }
        bucketStart[wanted] = run;
        if (entries.Length < total) entries = new int[Grow(entries.Length, total)];
        for (int k = 0; k < activeCount; k++)
        {
            var c = active[k];
            if (c.Oversized) continue;
            for (int gx = c.Gx0; gx <= c.Gx1; gx++)
                for (int gz = c.Gz0; gz <= c.Gz1; gz++)
                    entries[bucketFill[Bucket(gx, gz)]++] = k;
        }
    }

    private static int Cell(float v, float inv)
    {
        // Clamped so a wild position cannot overflow the cell number.
        float f = MathF.Floor(v * inv);
        return float.IsNaN(f) ? 0 : (int)Math.Clamp(f, -1_000_000f, 1_000_000f);
    }

    private int Bucket(int gx, int gz) => (int)(((uint)gx * 73856093u ^ (uint)gz * 19349663u) & (uint)bucketMask);

    private void FindPairs()
    {
        int tests = 0;
        for (int m = 0; m < movingCount; m++)
        {
            int a = moving[m];
            var A = active[a];
            if (A.Oversized)
            {
                // A big moving collider meets everything it overlaps.
                for (int b = 0; b < activeCount; b++)
                {
                    if (b == a) continue;
                    var B = active[b];
                    if (B.Body == A.Body) continue;
                    if (B.Body != null && B.Oversized && b < a) continue;
                    tests += TryPair(A, B);
                }
                continue;
            }

            int q = NextStamp();
            for (int gx = A.Gx0; gx <= A.Gx1; gx++)
            {
                for (int gz = A.Gz0; gz <= A.Gz1; gz++)
                {
                    int bucket = Bucket(gx, gz);
                    int end = bucketStart[bucket + 1];
                    for (int e = bucketStart[bucket]; e < end; e++)
                    {
                        int b = entries[e];
                        if (b == a || stamps[b] == q) continue;
                        stamps[b] = q;
                        var B = active[b];
                        // Two moving sides: the earlier slot owns the test.
                        if (B.Body != null && (b < a || B.Body == A.Body)) continue;
                        tests += TryPair(A, B);
                    }
                }
            }
            for (int o = 0; o < oversizedCount; o++)
            {
                var B = active[oversized[o]];
                if (B.Body != null) continue; // found by its own pass
                tests += TryPair(A, B);
            }
        }
        LastStepPairTests = tests;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        return stamp;
    }

    private int TryPair(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return 0;
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxZ < b.MinZ || b.MaxZ < a.MinZ) return 0;
        if (!Overlap(a, b)) return 1;
        if (a.Id > b.Id) (a, b) = (b, a);
        if (currentCount == current.Length) Array.Resize(ref current, current.Length * 2);
        current[currentCount++] = new Contact(a, b);
        return 1;
    }

    private void Diff()
    {
        exitCount = eventCount = 0;
        int i = 0, j = 0;
        while (i < previousCount || j < currentCount)
        {
            if (j >= currentCount || (i < previousCount && previous[i].Key < current[j].Key))
            {
                AddExit(previous[i++]);
            }
            else if (i >= previousCount || current[j].Key < previous[i].Key)
            {
                AddEvent(j++, true);
            }
            else
            {
                ref var p = ref previous[i];
                ref var c = ref current[j];
                bool same = p.GenA == c.GenA && p.GenB == c.GenB;
                if (same) { c.ToldA = p.ToldA; c.ToldB = p.ToldB; }
                else AddExit(p);
                AddEvent(j, !same);
                i++; j++;
            }
        }
        // Drop references held by the spare buffer so dead objects can go.
        Array.Clear(previous, 0, previousCount);
    }

    private void AddExit(in Contact c)
    {
        if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
        exits[exitCount++] = c;
    }

    private void AddEvent(int index, bool enter)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
            Array.Resize(ref eventIsEnter, events.Length);
        }
        events[eventCount] = index;
        eventIsEnter[eventCount++] = enter;
    }

    private void Dispatch()
    {
        for (int i = 0; i < exitCount; i++)
        {
            var c = exits[i];
            exits[i] = default;
            if (c.ToldA) Send(c.A, c.B, CallExit, "OnTriggerExit");
            if (c.ToldB) Send(c.B, c.A, CallExit, "OnTriggerExit");
        }
        exitCount = 0;
        for (int i = 0; i < eventCount; i++)
        {
            // By reference: the told flags are kept for the contact's end.
            ref var c = ref previous[events[i]];
            bool enter = eventIsEnter[i];
            var call = enter ? CallEnter : CallStay;
            string what = enter ? "OnTriggerEnter" : "OnTriggerStay";
            // An earlier callback may have hidden or destroyed either side: a dead pair says nothing more.
            if (!c.Alive) continue;
            if (enter) c.ToldA = true;
            Send(c.A, c.B, call, what);
            if (!c.Alive) continue;
            if (enter) c.ToldB = true;
            Send(c.B, c.A, call, what);
        }
        eventCount = 0;
    }

    /// <summary>Calls every live trigger behaviour of self's object (and of its body's object) with the other collider.</summary>
    private void Send(Collider self, Collider other, Action<Behaviour, Collider> call, string what)
    {
        if (!self.IsAttached) return;
        var go = self.GameObject;
        receivers.Clear();
        Collect(go);
        var body = self.Body;
        if (body != null && body.IsAttached && body.GameObject != go) Collect(body.GameObject);
        // Snapshot: a callback may add or remove components or objects.
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.onEnableCalled || b.destroyed) continue;
            world.Dispatch(b, what, call, other);
        }
        receivers.Clear();
    }

    private void Collect(GameObject go)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.info.HasTrigger) receivers.Add(b);
    }

    // ------------------------------------------------------------------ shapes
    internal static bool Overlap(Collider a, Collider b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            float dx = a.Cx - b.Cx, dz = a.Cz - b.Cz, r = a.WorldRadius + b.WorldRadius;
            return dx * dx + dz * dz <= r * r;
        }
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        return a.IsBox ? BoxCircle(a, b.Cx, b.Cz, b.WorldRadius) : BoxCircle(b, a.Cx, a.Cz, a.WorldRadius);
    }

    internal static bool BoxCircle(Collider box, float px, float pz, float r)
    {
        float dx = px - box.Cx, dz = pz - box.Cz;
        float lx = dx * box.UxX + dz * box.UxZ;
        float lz = dx * box.UzX + dz * box.UzZ;
        float ox = lx - Math.Clamp(lx, -box.Hx, box.Hx);
        float oz = lz - Math.Clamp(lz, -box.Hz, box.Hz);
        return ox * ox + oz * oz <= r * r;
    }

    private static bool BoxBox(Collider a, Collider b)
    {
        float dx = b.Cx - a.Cx, dz = b.Cz - a.Cz;
        return !Separates(a.UxX, a.UxZ, a, b, dx, dz) && !Separates(a.UzX, a.UzZ, a, b, dx, dz)
            && !Separates(b.UxX, b.UxZ, a, b, dx, dz) && !Separates(b.UzX, b.UzZ, a, b, dx, dz);
    }

    private static bool Separates(float ax, float az, Collider a, Collider b, float dx, float dz)
    {
        float ra = a.Hx * MathF.Abs(a.UxX * ax + a.UxZ * az) + a.Hz * MathF.Abs(a.UzX * ax + a.UzZ * az);
        float rb = b.Hx * MathF.Abs(b.UxX * ax + b.UxZ * az) + b.Hz * MathF.Abs(b.UzX * ax + b.UzZ * az);
        return MathF.Abs(dx * ax + dz * az) > ra + rb;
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
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c != null && Hits(c, center, r, layerMask)) overlapScratch.Add(c);
        }
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    private static bool Hits(Collider c, Vector3 p, float r, int layerMask)
    {
        // The layer test first: the game's searches look at one snake's layer among thousands of colliders.
        if ((layerMask & (1 << c.GameObject.Layer)) == 0 || !c.TakesPart) return false;
        c.Refresh();
        if (c.MaxX < p.X - r || c.MinX > p.X + r || c.MaxZ < p.Z - r || c.MinZ > p.Z + r) return false;
        if (c.IsBox) return BoxCircle(c, p.X, p.Z, r);
        float dx = c.Cx - p.X, dz = c.Cz - p.Z, rr = c.WorldRadius + r;
        return dx * dx + dz * dz <= rr * rr;
    }

    // ------------------------------------------------------------------ helpers
    private static void Push(ref int[] arr, ref int count, int v)
    {
        if (count == arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[count++] = v;
    }

    private static int Grow(int have, int need)
    {
        int n = Math.Max(have, 16);
        while (n < need) n *= 2;
        return n;
    }

    private struct Contact
    {
        public readonly long Key;
        public readonly Collider A, B;
        public readonly int GenA, GenB;
        // Which sides were told the contact began: only they hear it end.
        public bool ToldA, ToldB;

        public Contact(Collider a, Collider b)
        {
            A = a; B = b;
            GenA = a.Generation; GenB = b.Generation;
            Key = ((long)a.Id << 32) | (uint)b.Id;
            ToldA = ToldB = false;
        }

        /// <summary>Both sides still take part as they did when the contact was found.</summary>
        public readonly bool Alive => A.TakesPart && B.TakesPart && A.Generation == GenA && B.Generation == GenB;
    }

    private readonly struct ContactOrder : IComparer<Contact>
    {
        public int Compare(Contact x, Contact y) => x.Key.CompareTo(y.Key);
    }
}

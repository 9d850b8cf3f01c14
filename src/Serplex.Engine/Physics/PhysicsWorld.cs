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
    private Slot[] active = new Slot[256];
    private int[] cells = new int[1024];   // per slot: first and last cell column and row
    private int activeCount;
    private int[] moving = new int[64];
    private int movingCount;
    private int[] oversized = new int[16];
    private int oversizedCount;
    private int[] stamps = new int[256];
    private int stamp;
    private int[] bucketStart = new int[257];
    private int[] bucketFill = new int[256];
    private int[] entries = new int[8192];
    private int bucketMask = 255;

    // Sized for a full arena, so contacts of growing snakes do not reallocate them mid-match.
    private Contact[] previous = new Contact[4096], current = new Contact[4096];
    private Contact[] found = new Contact[4096];   // this step's contacts in the order they were found
    private int[] foundLow = new int[4096], foundHigh = new int[4096]; // slots of the earlier and later side
    private int[] foundOrder = new int[4096], sortScratch = new int[4096];
    private int[] slotCounts = new int[256];
    private int previousCount, currentCount;
    private Contact[] exits = new Contact[1024];
    private int exitCount;
    private int[] events = new int[4096];  // indices into the contacts kept for the next step
    private bool[] eventIsEnter = new bool[4096];
    private int eventCount;
    private bool stepping;
    private readonly List<Collider> overlapScratch = new();

    private static readonly Action<Behaviour, Collider> CallEnter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> CallStay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> CallExit = static (b, c) => b.OnTriggerExit(c);

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Side of a grid cell in world units (applies from the next step). Heads, food and segments are far smaller.</summary>
    public float CellSize { get; set; } = 28f;

    /// <summary>A still collider covering more cells than this is kept aside and tested against every moving collider (the arena edge band).</summary>
    public int MaxCellsPerCollider { get; set; } = 16;

    /// <summary>A moving collider covering more cells than this is tested against every collider instead of through the grid.</summary>
    public int MaxCellsPerMover { get; set; } = 1024;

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
        fresh.Add(c);
        // Grow the per-step arrays now, in the frame that made the collider (a snake growing), so a
        // later step never has to.
        if (active.Length < colliders.Count)
        {
            active = new Slot[Grow(active.Length, colliders.Count)];
            stamps = new int[active.Length];
            cells = new int[active.Length * 4];
            slotCounts = new int[active.Length + 1];
        }
    }

    // Colliders made since the last built tree; their listener lists are settled when the tree is done,
    // so a first contact later in the match costs nothing.
    private readonly List<Collider> fresh = new();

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
            SortFound();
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
        // Forget last step's colliders so removed objects are not kept alive here.
        Array.Clear(active, 0, activeCount);
        activeCount = movingCount = oversizedCount = 0;
        if (active.Length < colliders.Count) active = new Slot[Grow(active.Length, colliders.Count)];
        if (stamps.Length < active.Length) stamps = new int[active.Length];
        if (cells.Length < active.Length * 4) cells = new int[active.Length * 4];
        float inv = 1f / MathF.Max(CellSize, 1e-3f);
        int maxCells = Math.Max(1, MaxCellsPerCollider);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if (!c.TakesPart) continue;
            c.Refresh();
            int k = activeCount++;
            ref var s = ref active[k];
            s.C = c;
            s.Body = c.Body;
            s.Trigger = c.IsTrigger;
            ref readonly var sh = ref c.S;
            s.MinX = sh.MinX; s.MaxX = sh.MaxX; s.MinZ = sh.MinZ; s.MaxZ = sh.MaxZ;
            int x0 = Cell(sh.MinX, inv), x1 = Cell(sh.MaxX, inv), z0 = Cell(sh.MinZ, inv), z1 = Cell(sh.MaxZ, inv);
            // Movers go in the grid even when big (a grown snake's sensor); only a huge one is searched by brute force.
            long covered = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            s.Oversized = covered > (c.Body != null ? MaxCellsPerMover : maxCells);
            if (s.Oversized) Push(ref oversized, ref oversizedCount, k);
            int o = k * 4;
            cells[o] = x0; cells[o + 1] = z0; cells[o + 2] = x1; cells[o + 3] = z1;
            if (s.Body != null) Push(ref moving, ref movingCount, k);
        }
    }

    /// <summary>
    /// The grid holds only the moving colliders (a few dozen); every other collider looks up its own
    /// cells, so thousands of segments and food cost a read each, never a pair test among themselves.
    /// </summary>
    private void BuildGrid()
    {
        int total = 0;
        for (int m = 0; m < movingCount; m++)
        {
            int k = moving[m];
            if (active[k].Oversized) continue;
            int o = k * 4;
            total += (cells[o + 2] - cells[o] + 1) * (cells[o + 3] - cells[o + 1] + 1);
        }
        int wanted = 256;
        while (wanted < total * 4) wanted <<= 1;
        if (bucketFill.Length < wanted)
        {
            bucketFill = new int[wanted];
            bucketStart = new int[wanted + 1];
        }
        else Array.Clear(bucketFill, 0, wanted);
        bucketMask = wanted - 1;

        for (int m = 0; m < movingCount; m++)
        {
            int k = moving[m];
            if (active[k].Oversized) continue;
            int o = k * 4, x1 = cells[o + 2], z0 = cells[o + 1], z1 = cells[o + 3];
            for (int gx = cells[o]; gx <= x1; gx++)
                for (int gz = z0; gz <= z1; gz++) bucketFill[Bucket(gx, gz)]++;
        }
        int run = 0;
        for (int b = 0; b < wanted; b++) { bucketStart[b] = run; run += bucketFill[b]; bucketFill[b] = bucketStart[b]; }
        bucketStart[wanted] = run;
        if (entries.Length < total) entries = new int[Grow(entries.Length, total)];
        for (int m = 0; m < movingCount; m++)
        {
            int k = moving[m];
            if (active[k].Oversized) continue;
            int o = k * 4, x1 = cells[o + 2], z0 = cells[o + 1], z1 = cells[o + 3];
            for (int gx = cells[o]; gx <= x1; gx++)
                for (int gz = z0; gz <= z1; gz++) entries[bucketFill[Bucket(gx, gz)]++] = k;
        }
    }

    private static int Cell(float v, float inv)
    {
        // Clamped so a wild position cannot overflow the cell number.
        // NaN lands in cell 0 (saturating conversion).
        return (int)MathF.Floor(Math.Clamp(v * inv, -1_000_000f, 1_000_000f));
    }

    private int Bucket(int gx, int gz) => (int)(((uint)gx * 73856093u ^ (uint)gz * 19349663u) & (uint)bucketMask);

    private void FindPairs()
    {
        int tests = 0;
        for (int k = 0; k < activeCount; k++)
        {
            ref var s = ref active[k];
            if (s.Oversized)
            {
                if (s.Body == null)
                {
                    // The edge band: against every moving collider.
                    for (int m = 0; m < movingCount; m++)
                    {
                        ref var M = ref active[moving[m]];
                        if (!M.Oversized) tests += TryPair(k, moving[m]);
                    }
                }
                else
                {
                    // A big moving collider: against everything, once per pair of big movers.
                    for (int b = 0; b < activeCount; b++)
                    {
                        ref var B = ref active[b];
                        if (b == k || B.Body == s.Body || (B.Oversized && B.Body != null && b < k)) continue;
                        tests += TryPair(k, b);
                    }
                }
                continue;
            }

            int o = k * 4, x1 = cells[o + 2], z0 = cells[o + 1], z1 = cells[o + 3];
            int q = 0;
            for (int gx = cells[o]; gx <= x1; gx++)
            {
                for (int gz = z0; gz <= z1; gz++)
                {
                    int bucket = Bucket(gx, gz);
                    int end = bucketStart[bucket + 1];
                    for (int e = bucketStart[bucket]; e < end; e++)
                    {
                        int m = entries[e];
                        if (m == k) continue;
                        if (q == 0) q = NextStamp();
                        if (stamps[m] == q) continue;
                        stamps[m] = q;
                        ref var M = ref active[m];
                        // Two moving sides: the later slot owns the test.
                        if (s.Body != null && (m > k || M.Body == s.Body)) continue;
                        tests += TryPair(k, m);
                    }
                }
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

    private int TryPair(int ia, int ib)
    {
        ref var a = ref active[ia];
        ref var b = ref active[ib];
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxZ < b.MinZ || b.MaxZ < a.MinZ) return 0;
        if (!a.Trigger && !b.Trigger) return 0;
        var ca = a.C;
        var cb = b.C;
        if (!Shape.Overlap(ca.S, cb.S)) return 1;
        // Slots run in creation order, like ids.
        if (ia > ib) { (ca, cb) = (cb, ca); (ia, ib) = (ib, ia); }
        if (currentCount == found.Length)
        {
            int n = found.Length * 2;
            Array.Resize(ref found, n);
            Array.Resize(ref foundLow, n);
            Array.Resize(ref foundHigh, n);
            Array.Resize(ref foundOrder, n);
            Array.Resize(ref sortScratch, n);
        }
        foundLow[currentCount] = ia;
        foundHigh[currentCount] = ib;
        found[currentCount++] = new Contact(ca, cb);
        return 1;
    }

    /// <summary>
    /// Puts this step's contacts in creation order: two stable counting passes over the slots (later
    /// side, then earlier side), so the cost follows the number of colliders, not a comparison sort.
    /// </summary>
    private void SortFound()
    {
        int n = currentCount;
        if (slotCounts.Length < activeCount + 1) slotCounts = new int[Grow(slotCounts.Length, activeCount + 1)];
        CountingPass(foundHigh, null, sortScratch, n);
        CountingPass(foundLow, sortScratch, foundOrder, n);
        if (current.Length < n) current = new Contact[found.Length];
        for (int i = 0; i < n; i++) current[i] = found[foundOrder[i]];
        Array.Clear(found, 0, n);
    }

    private void CountingPass(int[] slotOf, int[]? from, int[] into, int n)
    {
        var counts = slotCounts;
        Array.Clear(counts, 0, activeCount + 1);
        for (int i = 0; i < n; i++) counts[slotOf[i] + 1]++;
        for (int s = 1; s <= activeCount; s++) counts[s] += counts[s - 1];
        for (int i = 0; i < n; i++)
        {
            int f = from == null ? i : from[i];
            into[counts[slotOf[f]]++] = f;
        }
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
            if (c.ToldA) Send(c.A, c.B, TriggerKinds.Exit);
            if (c.ToldB) Send(c.B, c.A, TriggerKinds.Exit);
        }
        exitCount = 0;
        for (int i = 0; i < eventCount; i++)
        {
            // By reference: the told flags are kept for the contact's end.
            ref var c = ref previous[events[i]];
            int kind = eventIsEnter[i] ? TriggerKinds.Enter : TriggerKinds.Stay;
            // An earlier callback may have hidden or destroyed either side: a dead pair says nothing more.
            if (!c.Alive) continue;
            if (kind == TriggerKinds.Enter) c.ToldA = true;
            Send(c.A, c.B, kind);
            if (!c.Alive) continue;
            if (kind == TriggerKinds.Enter) c.ToldB = true;
            Send(c.B, c.A, kind);
        }
        eventCount = 0;
    }

    /// <summary>Calls every live behaviour of self's object (and of its body's object) that listens for this kind, with the other collider.</summary>
    private void Send(Collider self, Collider other, int kind)
    {
        self.RefreshReceivers();
        if ((self.ReceiverUnion & kind) == 0) return;
        // The arrays are replaced, never changed, so a callback adding components cannot disturb this loop.
        var list = self.Receivers;
        var kinds = self.ReceiverKinds;
        for (int i = 0; i < list.Length; i++)
        {
            if ((kinds[i] & kind) == 0) continue;
            var b = list[i];
            if (!b.onEnableCalled || b.destroyed) continue;
            if (kind == TriggerKinds.Stay) world.Dispatch(b, "OnTriggerStay", CallStay, other);
            else if (kind == TriggerKinds.Enter) world.Dispatch(b, "OnTriggerEnter", CallEnter, other);
            else world.Dispatch(b, "OnTriggerExit", CallExit, other);
        }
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
        ref readonly var s = ref c.S;
        if (s.MaxX < p.X - r || s.MinX > p.X + r || s.MaxZ < p.Z - r || s.MinZ > p.Z + r) return false;
        return s.MeetsCircle(p.X, p.Z, r);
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

    /// <summary>A collider taking part in this step.</summary>
    private struct Slot
    {
        public Collider C;
        public Rigidbody? Body;
        public float MinX, MaxX, MinZ, MaxZ; // outline box, copied so most candidates are turned away here
        public bool Oversized, Trigger;
    }
}

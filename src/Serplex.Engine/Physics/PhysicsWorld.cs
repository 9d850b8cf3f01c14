using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// The trigger system of one world. Each fixed step it finds the overlapping collider pairs (still
/// colliders wait on a uniform grid over the ground plane and each moving one looks up the cells under
/// it; a still collider goes back on the grid only when it moves or is switched), then sends
/// OnTriggerEnter when a contact begins, OnTriggerStay every step while it lasts and OnTriggerExit when it ends, to every enabled behaviour on both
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
    internal int ComponentStamp;    // bumped whenever a component is added to any object
    internal int ContactEnds;       // bumped whenever a collider stops taking part
    // Counters as the pairs were found: while none has moved, every contact found is alive and its
    // listener sets are the ones noted in it.
    private int foundEnds, foundStamp, foundBodies;

    // The still colliders, each in the cell of its centre (the grid wraps round; sharing a list only adds
    // candidates); wider ones are tested against every mover. Each still one has a slot in flat arrays
    // that hold its box and its neighbours in the cell, so a mover's look round touches no object until
    // a box meets its own.
    private const int GridSide = 256;
    private readonly int[] cellFirst = NewCells();
    // Besides the box: the circle (radius -1 for a box), and what a contact needs of its side, so that
    // finding a pair with food or a segment reads no collider at all. Anything that changes these
    // (a move, a switch, a generation, a registry place) sorts the collider again first; listener
    // sets are checked against the component stamp.
    private Collider?[] slotCollider = new Collider?[1024];
    private Slot[] slots = new Slot[1024];    // what the look round reads, one cache line apart at most
    private int[] slotPrev = new int[1024], slotCell = new int[1024];
    private int[] slotIndex = new int[1024], slotId = new int[1024], slotGen = new int[1024], slotStamp = new int[1024];
    private byte[] slotListen = new byte[1024];
    private bool[] slotTrigger = new bool[1024];
    private int slotsUsed, freeSlot = -1;
    private readonly List<Collider> wide = new();
    private readonly List<Collider> movers = new();
    private List<Collider> changed = new(), changedSpare = new();
    private int sortedBodyVersion = -1;
    private float gridCellSize = 1f, cellSizeUsed = -1f;
    // Widest half-size of a still collider on the grid since the last full sort: a mover need look only
    // that far round itself (food and segments are far smaller than a cell).
    private float stillReach;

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
        if (slotCounts.Length < colliders.Count + 1) slotCounts = new int[Grow(slotCounts.Length, colliders.Count + 1)];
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
        Unsort(c);
    }

    // Whatever may move a collider, reshape it or switch it goes through here.
    internal void Changed(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        changed.Add(c);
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
            if (sortedBodyVersion != BodyVersion || cellSizeUsed != CellSize) SortAll();
            else ApplyChanges();
            FindPairs();
            foundEnds = ContactEnds; foundStamp = ComponentStamp; foundBodies = BodyVersion;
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
            if (c.StillSlot >= 0) slotIndex[c.StillSlot] = w;
            colliders[w++] = c;
        }
        colliders.RemoveRange(w, colliders.Count - w);
        holes = 0;
    }

    // Bodies came or went (or the cells changed size): every collider is put in its place again.
    private void SortAll()
    {
        Array.Fill(cellFirst, -1);
        Array.Clear(slotCollider, 0, slotsUsed);
        slotsUsed = 0;
        freeSlot = -1;
        wide.Clear();
        movers.Clear();
        sortedBodyVersion = BodyVersion;
        // Half the public cell: a head or a sensor then looks at a fraction of the food around it.
        gridCellSize = MathF.Max(CellSize * 0.5f, 1e-3f);
        cellSizeUsed = CellSize;
        stillReach = 0f;
        for (int i = 0; i < changed.Count; i++) changed[i].Queued = false;
        changed.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            c.GridSlot = c.MoverSlot = c.StillSlot = -1;
            c.Wide = false;
        }
        for (int i = 0; i < colliders.Count; i++) Sort(colliders[i]!);
    }

    private void ApplyChanges()
    {
        var list = changed;
        (changed, changedSpare) = (changedSpare, changed);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.Queued = false;
            if (c.RegistryIndex >= 0) Sort(c);
        }
        list.Clear();
    }

    private void Sort(Collider c)
    {
        if (!c.TakesPart) { Unsort(c); return; }
        c.Refresh();
        // UI boxes work out their place anew on every read: look again every step.
        if (!c.Transform.ChainCacheable) Changed(c);
        if (c.Body != null)
        {
            if (c.MoverSlot >= 0) return;
            Unsort(c);
            c.MoverSlot = movers.Count;
            movers.Add(c);
            return;
        }
        ref readonly var sh = ref c.S;
        float cs = gridCellSize;
        float cx = (sh.MinX + sh.MaxX) * 0.5f, cz = (sh.MinZ + sh.MaxZ) * 0.5f;
        bool isWide = !(sh.MaxX - sh.MinX <= cs * 2f && sh.MaxZ - sh.MinZ <= cs * 2f) || !float.IsFinite(cx) || !float.IsFinite(cz);
        if (isWide)
        {
            if (c.Wide) return;
            Unsort(c);
            c.Wide = true;
            c.GridSlot = wide.Count;
            wide.Add(c);
            return;
        }
        if (c.Wide || c.MoverSlot >= 0) Unsort(c);
        float half = MathF.Max(sh.MaxX - sh.MinX, sh.MaxZ - sh.MinZ) * 0.5f;
        if (half > stillReach) stillReach = half;
        float inv = 1f / cs;
        int cell = CellIndex(Cell(cx, inv), Cell(cz, inv));
        int k = c.StillSlot;
        if (k < 0)
        {
            k = c.StillSlot = TakeSlot();
            slotCollider[k] = c;
            Link(k, cell);
        }
        else if (slotCell[k] != cell)
        {
            Unlink(k);
            Link(k, cell);
        }
        ref var slot = ref slots[k];
        slot.MinX = sh.MinX; slot.MaxX = sh.MaxX; slot.MinZ = sh.MinZ; slot.MaxZ = sh.MaxZ;
        slot.Cx = sh.Cx; slot.Cz = sh.Cz; slot.R = sh.IsBox ? -1f : sh.R;
        slotIndex[k] = c.RegistryIndex; slotId[k] = c.Id; slotGen[k] = c.Generation;
        slotTrigger[k] = c.IsTrigger;
        slotStamp[k] = ComponentStamp;
        slotListen[k] = (byte)ListenersOf(c);
    }

    private void Unsort(Collider c)
    {
        if (c.MoverSlot >= 0)
        {
            int last = movers.Count - 1;
            var m = movers[last];
            movers[c.MoverSlot] = m;
            m.MoverSlot = c.MoverSlot;
            movers.RemoveAt(last);
            c.MoverSlot = -1;
        }
        if (c.Wide)
        {
            int last = wide.Count - 1;
            var m = wide[last];
            wide[c.GridSlot] = m;
            m.GridSlot = c.GridSlot;
            wide.RemoveAt(last);
            c.Wide = false;
            c.GridSlot = -1;
        }
        int k = c.StillSlot;
        if (k >= 0)
        {
            Unlink(k);
            slotCollider[k] = null;
            slots[k].Next = freeSlot;
            freeSlot = k;
            c.StillSlot = -1;
        }
    }

    private static int[] NewCells()
    {
        var cells = new int[GridSide * GridSide];
        Array.Fill(cells, -1);
        return cells;
    }

    private int TakeSlot()
    {
        if (freeSlot >= 0)
        {
            int f = freeSlot;
            freeSlot = slots[f].Next;
            return f;
        }
        if (slotsUsed == slotCollider.Length)
        {
            int n = slotsUsed * 2;
            Array.Resize(ref slotCollider, n);
            Array.Resize(ref slots, n);
            Array.Resize(ref slotPrev, n); Array.Resize(ref slotCell, n);
            Array.Resize(ref slotIndex, n); Array.Resize(ref slotId, n); Array.Resize(ref slotGen, n); Array.Resize(ref slotStamp, n);
            Array.Resize(ref slotListen, n); Array.Resize(ref slotTrigger, n);
        }
        return slotsUsed++;
    }

    private void Link(int k, int cell)
    {
        int first = cellFirst[cell];
        slots[k].Next = first;
        slotPrev[k] = -1;
        if (first >= 0) slotPrev[first] = k;
        cellFirst[cell] = k;
        slotCell[k] = cell;
    }

    private void Unlink(int k)
    {
        int prev = slotPrev[k], next = slots[k].Next;
        if (prev >= 0) slots[prev].Next = next;
        else cellFirst[slotCell[k]] = next;
        if (next >= 0) slotPrev[next] = prev;
    }

    private static int CellIndex(int gx, int gz) => (gx & (GridSide - 1)) | ((gz & (GridSide - 1)) * GridSide);

    private static int Cell(float v, float inv)
    {
        // Clamped so a wild position cannot overflow the cell number.
        // NaN lands in cell 0 (saturating conversion).
        return (int)MathF.Floor(Math.Clamp(v * inv, -1_000_000f, 1_000_000f));
    }

    /// <summary>
    /// Each moving collider looks at the still ones in the cells under it and as far round as the widest
    /// still one reaches (at most a cell out of its own), and at the wide still ones. Movers meet each
    /// other in one sweep along X, so their cost grows with the movers and their overlaps, not with
    /// every pair of them.
    /// </summary>
    private void FindPairs()
    {
        int tests = 0;
        float cs = gridCellSize, inv = 1f / cs;
        float reach = MathF.Min(stillReach, cs) + 0.5f;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            ref readonly var sh = ref m.S;
            int x0 = Cell(sh.MinX - reach, inv), x1 = Cell(sh.MaxX + reach, inv);
            int z0 = Cell(sh.MinZ - reach, inv), z1 = Cell(sh.MaxZ + reach, inv);
            if (x1 - x0 >= GridSide || x1 < x0) { x0 = 0; x1 = GridSide - 1; }
            if (z1 - z0 >= GridSide || z1 < z0) { z0 = 0; z1 = GridSide - 1; }
            float minX = sh.MinX, maxX = sh.MaxX, minZ = sh.MinZ, maxZ = sh.MaxZ;
            for (int gz = z0; gz <= z1; gz++)
                for (int gx = x0; gx <= x1; gx++)
                    for (int k = cellFirst[CellIndex(gx, gz)]; k >= 0;)
                    {
                        ref readonly var slot = ref slots[k];
                        if (!(slot.MaxX < minX || slot.MinX > maxX || slot.MaxZ < minZ || slot.MinZ > maxZ)) tests += TryStill(m, k, slot);
                        k = slot.Next;
                    }
            for (int w = 0; w < wide.Count; w++) tests += TryPair(m, wide[w]);
        }
        tests += SweepMovers();
        LastStepPairTests = tests;
    }

    // Movers' boxes sorted by their left edge, in plain arrays (no object is touched while sweeping).
    private float[] sweepMinX = new float[256], sweepMaxX = new float[256], sweepMinZ = new float[256], sweepMaxZ = new float[256];
    private int[] sweepOrder = new int[256];

    private int SweepMovers()
    {
        int n = movers.Count;
        if (sweepOrder.Length < n)
        {
            int size = Grow(sweepOrder.Length, n);
            sweepMinX = new float[size]; sweepMaxX = new float[size]; sweepMinZ = new float[size]; sweepMaxZ = new float[size];
            sweepOrder = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            sweepMinX[i] = movers[i].S.MinX;
            sweepOrder[i] = i;
        }
        // NaN edges sort to one end and meet nothing, as their boxes meet nothing.
        Array.Sort(sweepMinX, sweepOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            ref readonly var sh = ref movers[sweepOrder[i]].S;
            sweepMaxX[i] = sh.MaxX; sweepMinZ[i] = sh.MinZ; sweepMaxZ[i] = sh.MaxZ;
        }
        int tests = 0;
        for (int i = 0; i < n; i++)
        {
            float maxX = sweepMaxX[i], minZ = sweepMinZ[i], maxZ = sweepMaxZ[i];
            Collider? a = null;
            for (int j = i + 1; j < n && sweepMinX[j] <= maxX; j++)
            {
                if (sweepMaxZ[j] < minZ || sweepMinZ[j] > maxZ) continue;
                a ??= movers[sweepOrder[i]];
                var b = movers[sweepOrder[j]];
                if (b.Body != a.Body) tests += TryPair(a, b);
            }
        }
        return tests;
    }

    // A mover against a still collider on the grid, read from its slot.
    private int TryStill(Collider m, int k, in Slot slot)
    {
        if (!m.IsTrigger && !slotTrigger[k]) return 0;
        ref readonly var a = ref m.S;
        float r = slot.R;
        if (r < 0f || a.IsBox)
        {
            var still = slotCollider[k]!;
            if (!Shape.Overlap(a, still.S)) return 1;
        }
        else
        {
            float dx = a.Cx - slot.Cx, dz = a.Cz - slot.Cz, rr = a.R + r;
            if (dx * dx + dz * dz > rr * rr) return 1;
        }
        if (slotStamp[k] != ComponentStamp)
        {
            slotListen[k] = (byte)ListenersOf(slotCollider[k]!);
            slotStamp[k] = ComponentStamp;
        }
        int im = m.RegistryIndex, ik = slotIndex[k];
        var c = slotCollider[k]!;
        if (im < ik) AddFound(m, c, im, ik, m.Id, slotId[k], m.Generation, slotGen[k], ListenersOf(m), slotListen[k]);
        else AddFound(c, m, ik, im, slotId[k], m.Id, slotGen[k], m.Generation, slotListen[k], ListenersOf(m));
        return 1;
    }

    private void AddFound(Collider a, Collider b, int ia, int ib, int idA, int idB, int genA, int genB, int listenA, int listenB)
    {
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
        found[currentCount++] = new Contact(a, b, idA, idB, genA, genB, listenA, listenB);
    }

    private int TryPair(Collider ca, Collider cb)
    {
        ref readonly var a = ref ca.S;
        ref readonly var b = ref cb.S;
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxZ < b.MinZ || b.MaxZ < a.MinZ) return 0;
        if (!ca.IsTrigger && !cb.IsTrigger) return 0;
        if (!Shape.Overlap(a, b)) return 1;
        // Registry places run in creation order, like ids.
        int ia = ca.RegistryIndex, ib = cb.RegistryIndex;
        if (ia > ib) { (ca, cb) = (cb, ca); (ia, ib) = (ib, ia); }
        AddFound(ca, cb, ia, ib, ca.Id, cb.Id, ca.Generation, cb.Generation, ListenersOf(ca), ListenersOf(cb));
        return 1;
    }

    /// <summary>
    /// Puts this step's contacts in creation order: two stable counting passes over the slots (later
    /// side, then earlier side), so the cost follows the number of colliders, not a comparison sort.
    /// </summary>
    private void SortFound()
    {
        int n = currentCount;
        if (slotCounts.Length < colliders.Count + 1) slotCounts = new int[Grow(slotCounts.Length, colliders.Count + 1)];
        CountingPass(foundHigh, null, sortScratch, n);
        CountingPass(foundLow, sortScratch, foundOrder, n);
        if (current.Length < n) current = new Contact[found.Length];
        for (int i = 0; i < n; i++) current[i] = found[foundOrder[i]];
        Array.Clear(found, 0, n);
    }

    private void CountingPass(int[] slotOf, int[]? from, int[] into, int n)
    {
        var counts = slotCounts;
        int slots = colliders.Count;
        Array.Clear(counts, 0, slots + 1);
        for (int i = 0; i < n; i++) counts[slotOf[i] + 1]++;
        for (int s = 1; s <= slots; s++) counts[s] += counts[s - 1];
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

    private int ListenersOf(Collider c)
    {
        if (c.ReceiversStamp != ComponentStamp || c.ReceiversBody != c.Body) c.RefreshReceivers();
        return c.ReceiverUnion;
    }

    private bool Calm => ContactEnds == foundEnds && ComponentStamp == foundStamp && BodyVersion == foundBodies;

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
            if (Calm)
            {
                // Nothing was switched off or given new listeners since the pairs were found: the
                // sides without a listener for this kind need not be looked at.
                if (kind == TriggerKinds.Enter) c.ToldA = true;
                if ((c.ListenA & kind) != 0) Send(c.A, c.B, kind);
                bool calm = Calm;
                if (!calm && !c.Alive) continue;
                if (kind == TriggerKinds.Enter) c.ToldB = true;
                if (!calm || (c.ListenB & kind) != 0) Send(c.B, c.A, kind);
                continue;
            }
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
        if (self.ReceiversStamp != ComponentStamp || self.ReceiversBody != self.Body) self.RefreshReceivers();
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

    private struct Slot
    {
        public float MinX, MaxX, MinZ, MaxZ, Cx, Cz, R;  // R is -1 for a box
        public int Next;                              // next slot in the cell, -1 at the end
    }

    private struct Contact
    {
        public readonly long Key;
        public readonly Collider A, B;
        public readonly int GenA, GenB;
        // Trigger kinds each side listens for, as the pair was found.
        public readonly byte ListenA, ListenB;
        // Which sides were told the contact began: only they hear it end.
        public bool ToldA, ToldB;

        public Contact(Collider a, Collider b, int idA, int idB, int genA, int genB, int listenA, int listenB)
        {
            A = a; B = b;
            GenA = genA; GenB = genB;
            ListenA = (byte)listenA; ListenB = (byte)listenB;
            Key = ((long)idA << 32) | (uint)idB;
            ToldA = ToldB = false;
        }

        /// <summary>Both sides still take part as they did when the contact was found.</summary>
        public readonly bool Alive => A.TakesPart && B.TakesPart && A.Generation == GenA && B.Generation == GenB;
    }
}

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
    internal int ComponentStamp;    // bumped whenever a trigger listener is added to any object
    internal int ContactEnds;       // bumped whenever a collider stops taking part
    // Counters as the pairs were found: while none has moved, every contact found is alive and its
    // listener sets are the ones noted in it.
    private int foundEnds, foundStamp, foundBodies, foundHierarchy;
    // Bumped whenever a tag or a parent changes: a narrowed stay listener may hear a contact differently.
    private int hierarchyVersion;

    // The still colliders, each in the cell of its centre; wider ones are tested against every mover.
    // Each still one has a slot that holds its box, its circle (radius -1 for a box) and what a contact
    // needs of its side, so that finding a pair with food or a segment reads no collider at all.
    // Anything that changes these (a move, a switch, a generation, a registry place) sorts the collider
    // again first; listener sets are checked against the component stamp.
    private readonly StillGrid grid = new();
    private readonly List<Collider> wide = new();
    private readonly List<Collider> movers = new();
    private List<Collider> changed = new(), changedSpare = new();
    // Handles of plain circles on the grid that only moved since the last step: they take their new
    // place from their transforms, without their colliders being read.
    private List<int> moved = new(), movedSpare = new();
    // Bumped as each step takes the changes in, so a collider's note of a move needs no clearing.
    private int changeRound;
    private int sortedBodyVersion = -1;
    private float gridCellSize = 1f, cellSizeUsed = -1f;
    // Widest half-size of a still collider on the grid since the last full sort: a mover need look only
    // that far round itself (food and segments are far smaller than a cell).
    private float stillReach;

    // Sized for a full arena, so contacts of growing snakes do not reallocate them mid-match.
    // Contacts are plain numbers (registry places, ids, generations): the colliders are looked up only
    // when a callback goes out.
    private Contact[] previous = new Contact[4096], current = new Contact[4096];
    // This step's new contacts (those not kept from the last step) as found, then in order.
    private Found[] found = new Found[4096];
    private Contact[] begun = new Contact[4096];
    private int foundCount;
    // Each mover's contacts with still colliders as its last look round found them, one run per mover:
    // while it looks round again, a mark on each other side's registry place tells a lasting contact
    // from a new one, so only the new ones are sorted and merged into the kept ones.
    private MoverEntry[] entries = new MoverEntry[4096], nextEntries = new MoverEntry[4096];
    private int[] moverStart = new int[257], nextMoverStart = new int[257];
    private int[] moverPlace = new int[256], nextMoverPlace = new int[256];
    private int listedMovers, entryCount;
    private int[] mark = NewMarks(256);
    private bool[] seen = new bool[4096];
    private int[] prevToNew = new int[4096], foundToNew = new int[4096], begunFound = new int[4096];
    private ulong[] sortKeys = new ulong[4096], sortSpare = new ulong[4096];
    private readonly int[] radixCounts = new int[6 << RadixBits];
    private const int RadixBits = 11;
    // Registry places before holes are closed -> after (or ~place among the gone ones).
    private int[] remap = new int[256];
    // Colliders taken out since the last step, kept until their last contacts have been ended.
    private readonly List<Collider> gone = new();
    private readonly List<int> goneAt = new();
    private int previousCount, currentCount;
    private Exit[] exits = new Exit[1024];
    private int exitCount;
    private bool stepping;
    private readonly List<Collider> overlapScratch = new();
    private readonly LayerIndex layers = new();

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
        layers.Add(c, c.GameObject.Layer);
        fresh.Add(c);
        // Grow the per-step arrays now, in the frame that made the collider (a snake growing), so a
        // later step never has to.
        if (colliders.Count + 1 > reservedFor) Reserve(Grow(reservedFor, colliders.Count + 1));
    }

    // Colliders the per-step arrays have room for: they grow in doublings as colliders are made (a
    // match loading, a snake growing), never inside a step.
    private int reservedFor;

    private void Reserve(int n)
    {
        reservedFor = n;
        remap = new int[n];
        mark = NewMarks(n);
        changed.EnsureCapacity(n);
        changedSpare.EnsureCapacity(n);
        moved.EnsureCapacity(n);
        movedSpare.EnsureCapacity(n);
        // A still collider's slot, a third more loose and dead ones before a pack, and one step's moves.
        grid.Reserve(n * 5 / 2 + 64, n);
        // Contacts come to about one per collider in a crowded arena.
        if (found.Length < n) GrowFound(n);
        if (current.Length < n) GrowContacts(n);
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
        layers.Remove(c);
        gone.Add(c);
        goneAt.Add(i);
        holes++;
        Unsort(c);
    }

    // A collider's transform or a parent moved.
    internal void Moved(Collider c)
    {
        if (c.Queued || c.MovedAt == changeRound) return;
        c.MovedAt = changeRound;
        int h = c.StillSlot;
        if (h >= 0 && grid.Handles[h].Transform != null) moved.Add(h);
        else Changed(c);
    }

    // Whatever may move a collider, reshape it or switch it goes through here.
    internal void Changed(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        changed.Add(c);
    }

    internal void BodiesChanged() => BodyVersion++;

    internal void HierarchyChanged() => hierarchyVersion++;

    internal void LayerChanged(Collider c) => layers.Move(c, c.GameObject.Layer);

    // Trigger listeners are settled again only after a behaviour that hears trigger callbacks was added
    // somewhere: a new segment's sprite or a body leaves every collider's listeners as they were.
    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour { info.HasTrigger: true }) ComponentStamp++;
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
            if (sortedBodyVersion != BodyVersion || cellSizeUsed != CellSize) SortAll();
            else ApplyChanges();
            FindPairs();
            foundEnds = ContactEnds; foundStamp = ComponentStamp; foundBodies = BodyVersion; foundHierarchy = hierarchyVersion;
            SortFound();
            Merge();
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
        var map = remap;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null) continue;
            map[i] = w;
            c.RegistryIndex = w;
            if (c.StillSlot >= 0) grid.Slots[grid.SlotOf(c.StillSlot)].Index = w;
            colliders[w++] = c;
        }
        // The last step's contacts follow their sides to their new places; a side that is gone is
        // reached through the gone list until its contacts have ended.
        for (int g = 0; g < goneAt.Count; g++) map[goneAt[g]] = ~g;
        for (int i = 0; i < previousCount; i++)
        {
            ref var p = ref previous[i];
            p.A = map[p.A];
            p.B = map[p.B];
        }
        for (int i = 0; i < listedMovers; i++) moverPlace[i] = map[moverPlace[i]];
        for (int e = 0, end = moverStart[listedMovers]; e < end; e++)
        {
            ref var x = ref entries[e];
            if (x.Other >= 0) x.Other = map[x.Other];
        }
        colliders.RemoveRange(w, colliders.Count - w);
        holes = 0;
    }

    private Collider? At(int index) => index >= 0 ? colliders[index] : gone[~index];

    // Bodies came or went (or the cells changed size): every collider is put in its place again.
    private void SortAll()
    {
        wide.Clear();
        movers.Clear();
        moversVersion++;
        sortedBodyVersion = BodyVersion;
        // Half the public cell: a head or a sensor then looks at a fraction of the food around it.
        gridCellSize = MathF.Max(CellSize * 0.5f, 1e-3f);
        cellSizeUsed = CellSize;
        stillReach = 0f;
        for (int i = 0; i < changed.Count; i++) changed[i].Queued = false;
        changed.Clear();
        moved.Clear();
        changeRound++;
        // The grid is sized to the ground the still ones cover now (anything beyond wraps round).
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            c.GridSlot = c.MoverSlot = c.StillSlot = -1;
            c.Wide = false;
            if (!c.TakesPart) continue;
            c.Refresh();
            if (c.Body != null) continue;
            float cx = (c.S.MinX + c.S.MaxX) * 0.5f, cz = (c.S.MinZ + c.S.MaxZ) * 0.5f;
            if (!float.IsFinite(cx) || !float.IsFinite(cz)) continue;
            minX = MathF.Min(minX, cx); maxX = MathF.Max(maxX, cx);
            minZ = MathF.Min(minZ, cz); maxZ = MathF.Max(maxZ, cz);
        }
        float spanX = maxX >= minX ? (maxX - minX) / gridCellSize + 2f : 0f, spanZ = maxZ >= minZ ? (maxZ - minZ) / gridCellSize + 2f : 0f;
        grid.Clear((int)MathF.Min(spanX, 1 << 20), (int)MathF.Min(spanZ, 1 << 20));
        for (int i = 0; i < colliders.Count; i++) Sort(colliders[i]!);
    }

    private void ApplyChanges()
    {
        changeRound++;
        ApplyMoves();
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

    /// <summary>
    /// The plain circles that only moved take their new place from their transforms' world place, as
    /// <see cref="SphereCollider"/> works it out; one whose parent changed is sorted in full. Their
    /// colliders' own shapes are worked out again when next read.
    /// </summary>
    private void ApplyMoves()
    {
        var list = moved;
        (moved, movedSpare) = (movedSpare, moved);
        float cs = gridCellSize, inv = 1f / cs;
        for (int i = 0; i < list.Count; i++)
        {
            int h = list[i];
            // Read afresh: sorting one in full may have grown the handles.
            ref var at = ref grid.Handles[h];
            var t = at.Transform;
            // Taken off the grid since (its handle may have gone to another, which this leaves as it is).
            if (t == null) continue;
            var p = t.parent;
            if (p != at.Parent || (p != null && p.parent != null) || !t.ChainCacheable)
            {
                Sort(colliders[grid.Slots[at.Slot].Index]!);
                continue;
            }
            var pos = t.Position;
            float r = at.Radius * Collider.MaxAbs(t.LossyScale);
            float minX = pos.X - r, maxX = pos.X + r, minZ = pos.Z - r, maxZ = pos.Z + r;
            float cx = (minX + maxX) * 0.5f, cz = (minZ + maxZ) * 0.5f;
            if (!(maxX - minX <= cs * 2f && maxZ - minZ <= cs * 2f) || !float.IsFinite(cx) || !float.IsFinite(cz))
            {
                Sort(colliders[grid.Slots[at.Slot].Index]!);
                continue;
            }
            float half = MathF.Max(maxX - minX, maxZ - minZ) * 0.5f;
            if (half > stillReach) stillReach = half;
            int cell = grid.CellIndex(Cell(cx, inv), Cell(cz, inv));
            int k = at.Cell == cell ? at.Slot : grid.MoveTo(h, cell);
            ref var slot = ref grid.Slots[k];
            slot.Cx = pos.X; slot.Cz = pos.Z; slot.R = r;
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
            moversVersion++;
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
        int cell = grid.CellIndex(Cell(cx, inv), Cell(cz, inv));
        int k = grid.Place(ref c.StillSlot, cell);
        ref var slot = ref grid.Slots[k];
        slot.Cx = sh.Cx; slot.Cz = sh.Cz; slot.R = sh.IsBox ? -1f : sh.R;
        slot.Index = c.RegistryIndex; slot.Root = c.RootSerial; slot.Gen = c.Generation;
        slot.Trigger = c.IsTrigger;
        slot.Stamp = ComponentStamp;
        slot.Listen = (byte)ListenersOf(c);
        slot.Tag = (byte)c.tagNumber;
        // A plain circle under at most one parent can follow its transform from here on.
        ref var h = ref grid.Handles[c.StillSlot];
        var t = c.Transform;
        float radius = c.PlainRadius;
        bool plain = radius >= 0f && t.ChainCacheable && (t.parent == null || t.parent.parent == null);
        h.Transform = plain ? t : null;
        h.Parent = t.parent;
        h.Radius = radius;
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
            moversVersion++;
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
        if (c.StillSlot >= 0)
        {
            grid.Remove(c.StillSlot);
            c.StillSlot = -1;
        }
    }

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
        grid.PackIfLoose();
        entryCount = 0;
        if (nextMoverStart.Length < movers.Count + 1)
        {
            int size = Grow(nextMoverStart.Length, movers.Count + 1);
            Array.Resize(ref nextMoverStart, size);
            Array.Resize(ref nextMoverPlace, size);
        }
        int wMask = grid.WidthMask, hMask = grid.HeightMask, wShift = grid.WidthShift;
        if (moverBoxes.Length < movers.Count) moverBoxes = new MoverBox[Grow(moverBoxes.Length, movers.Count)];
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            ref readonly var sh = ref m.S;
            int x0 = Cell(sh.MinX - reach, inv), x1 = Cell(sh.MaxX + reach, inv);
            int z0 = Cell(sh.MinZ - reach, inv), z1 = Cell(sh.MaxZ + reach, inv);
            if (x1 - x0 >= wMask || x1 < x0) { x0 = 0; x1 = wMask; }
            if (z1 - z0 >= hMask || z1 < z0) { z0 = 0; z1 = hMask; }
            var me = new MoverSide(m, ListenersOf(m));
            moverBoxes[i] = new MoverBox(in sh, m.Body, in me);
            // The other sides of this mover's last contacts point at them while it looks round.
            int e0 = 0, e1 = 0;
            if (i < listedMovers && moverPlace[i] == me.Index) { e0 = moverStart[i]; e1 = moverStart[i + 1]; }
            for (int e = e0; e < e1; e++)
                if (entries[e].Other >= 0) mark[entries[e].Other] = e;
            nextMoverStart[i] = entryCount;
            nextMoverPlace[i] = me.Index;
            int a = x0 & wMask, b = x1 & wMask;
            for (int gz = z0; gz <= z1; gz++)
            {
                int row = (gz & hMask) << wShift;
                // A run of cells that crosses the grid's edge wraps round to its start.
                if (a <= b) tests += LookAlong(m, in me, row + a, row + b);
                else tests += LookAlong(m, in me, row + a, row + wMask) + LookAlong(m, in me, row, row + b);
            }
            for (int w = 0; w < wide.Count; w++) tests += TryPair(m, wide[w], false);
            for (int e = e0; e < e1; e++)
                if (entries[e].Other >= 0) mark[entries[e].Other] = -1;
        }
        nextMoverStart[movers.Count] = entryCount;
        tests += SweepMovers();
        LastStepPairTests = tests;
    }

    // Movers' boxes and circles sorted by their left edge, in plain arrays: a pair that does not touch
    // is passed over without touching either collider. The movers' own are noted in their look round.
    private MoverBox[] moverBoxes = new MoverBox[256];
    private float[] sweepMinX = new float[256], sweepMaxX = new float[256], sweepMinZ = new float[256], sweepMaxZ = new float[256];
    private float[] sweepCx = new float[256], sweepCz = new float[256], sweepR = new float[256];  // R is -1 for a box
    private Rigidbody?[] sweepBody = new Rigidbody?[256];
    private bool[] sweepTrigger = new bool[256];
    private int[] sweepOrder = new int[256];
    // The order along X is kept from step to step while the movers stay the same ones.
    private int moversVersion, sweptVersion = -1;

    private int SweepMovers()
    {
        int n = movers.Count;
        if (sweepOrder.Length < n)
        {
            int size = Grow(sweepOrder.Length, n);
            sweepMinX = new float[size]; sweepMaxX = new float[size]; sweepMinZ = new float[size]; sweepMaxZ = new float[size];
            sweepCx = new float[size]; sweepCz = new float[size]; sweepR = new float[size];
            sweepBody = new Rigidbody?[size];
            sweepTrigger = new bool[size];
            sweepOrder = new int[size];
            sweptVersion = -1;
        }
        if (sweptVersion != moversVersion || !SortAlongX(n))
        {
            for (int i = 0; i < n; i++)
            {
                sweepMinX[i] = moverBoxes[i].MinX;
                sweepOrder[i] = i;
            }
            // NaN edges sort to one end and meet nothing, as their boxes meet nothing.
            Array.Sort(sweepMinX, sweepOrder, 0, n);
            sweptVersion = moversVersion;
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref moverBoxes[sweepOrder[i]];
            sweepMaxX[i] = b.MaxX; sweepMinZ[i] = b.MinZ; sweepMaxZ[i] = b.MaxZ;
            sweepCx[i] = b.Cx; sweepCz[i] = b.Cz; sweepR[i] = b.R;
            sweepBody[i] = b.Body;
            sweepTrigger[i] = b.Side.Trigger;
        }
        int tests = 0;
        for (int i = 0; i < n; i++)
        {
            float maxX = sweepMaxX[i], minZ = sweepMinZ[i], maxZ = sweepMaxZ[i];
            float cx = sweepCx[i], cz = sweepCz[i], r = sweepR[i];
            var body = sweepBody[i];
            bool trigger = sweepTrigger[i];
            for (int j = i + 1; j < n && sweepMinX[j] <= maxX; j++)
            {
                if (sweepMaxZ[j] < minZ || sweepMinZ[j] > maxZ) continue;
                if (sweepBody[j] == body || (!trigger && !sweepTrigger[j])) continue;
                float rj = sweepR[j];
                if (r >= 0f && rj >= 0f)
                {
                    // Two circles, as Shape.Overlap tests them.
                    float dx = cx - sweepCx[j], dz = cz - sweepCz[j], rr = r + rj;
                    tests++;
                    if (!(dx * dx + dz * dz <= rr * rr)) continue;
                    ref readonly var a = ref moverBoxes[sweepOrder[i]].Side;
                    ref readonly var b = ref moverBoxes[sweepOrder[j]].Side;
                    bool sameRoot = a.Root == b.Root;
                    AddFound(a.Index, b.Index, a.Id, b.Id, a.Gen, b.Gen, a.Hears(b.Tag, sameRoot), b.Hears(a.Tag, sameRoot));
                    continue;
                }
                tests += TryPair(movers[sweepOrder[i]], movers[sweepOrder[j]], true);
            }
        }
        return tests;
    }

    /// <summary>
    /// Brings the last step's order along X up to date by an insertion sort: movers creep, so few change
    /// places. Gives up (false) once the shifts pass a few per mover, as after a jump of many at once.
    /// </summary>
    private bool SortAlongX(int n)
    {
        var keys = sweepMinX;
        var order = sweepOrder;
        int shifts = 0, most = 8 * n + 64;
        for (int i = 0; i < n; i++)
        {
            int o = order[i];
            float x = moverBoxes[o].MinX;
            int j = i - 1;
            // NaN before everything, as Array.Sort puts it.
            while (j >= 0 && (x < keys[j] || (float.IsNaN(x) && !float.IsNaN(keys[j]))))
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
                if (++shifts > most) return false;
            }
            keys[j + 1] = x;
            order[j + 1] = o;
        }
        return true;
    }

    // A mover as its look round saw it: what the sweep and a contact between two movers need of it.
    private readonly struct MoverBox(in Shape s, Rigidbody? body, in MoverSide me)
    {
        public readonly float MinX = s.MinX, MaxX = s.MaxX, MinZ = s.MinZ, MaxZ = s.MaxZ, Cx = s.Cx, Cz = s.Cz, R = s.IsBox ? -1f : s.R;
        public readonly Rigidbody? Body = body;
        public readonly MoverSide Side = me;
    }

    // What a mover's contacts need of it, read once per step rather than once per pair.
    private readonly struct MoverSide(Collider m, int listen)
    {
        public readonly int Index = m.RegistryIndex, Id = m.Id, Gen = m.Generation, Listen = listen;
        public readonly int Tag = m.tagNumber, Root = m.RootSerial;
        public readonly ulong AnyRoot = m.StayAnyRoot, OtherRoots = m.StayOtherRoots;
        public readonly bool Trigger = m.IsTrigger;

        public int Hears(int otherTag, bool sameRoot) => TriggerKinds.Heard(Listen, AnyRoot, OtherRoots, otherTag, sameRoot);
    }

    // A mover against the still colliders of cells c0..c1 of one row: their packed slots are one run.
    private int LookAlong(Collider m, in MoverSide me, int c0, int c1)
    {
        ref readonly var sh = ref m.S;
        float minX = sh.MinX, maxX = sh.MaxX, minZ = sh.MinZ, maxZ = sh.MaxZ;
        var slots = grid.Slots;
        int tests = 0;
        for (int k = grid.CellStart[c0], end = grid.CellStart[c1 + 1]; k < end; k++)
        {
            ref readonly var slot = ref slots[k];
            if (Meets(in slot, minX, maxX, minZ, maxZ)) tests += TryStill(m, in me, k);
        }
        var loose = grid.CellLoose;
        var links = grid.Links;
        for (int c = c0; c <= c1; c++)
            for (int k = loose[c]; k >= 0; k = links[k].Next)
            {
                ref readonly var slot = ref slots[k];
                if (Meets(in slot, minX, maxX, minZ, maxZ)) tests += TryStill(m, in me, k);
            }
        return tests;
    }

    // Whether a still collider's box meets the mover's. A circle's box is worked out from its centre and
    // radius just as the collider's own is (the slot stays small); a box's is read from its collider.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Meets(in StillGrid.Slot slot, float minX, float maxX, float minZ, float maxZ)
    {
        float r = slot.R, cx = slot.Cx, cz = slot.Cz;
        if (r < 0f)
        {
            ref readonly var b = ref colliders[slot.Index]!.S;
            return !(b.MaxX < minX || b.MinX > maxX || b.MaxZ < minZ || b.MinZ > maxZ);
        }
        return !(cx + r < minX | cx - r > maxX | cz + r < minZ | cz - r > maxZ);
    }

    // A mover against a still collider on the grid, read from its slot.
    private int TryStill(Collider m, in MoverSide me, int k)
    {
        ref var s = ref grid.Slots[k];
        // A dead slot meets only a box of NaN.
        if (s.Index < 0) return 0;
        if (!me.Trigger && !s.Trigger) return 0;
        ref readonly var a = ref m.S;
        float r = s.R;
        bool hit;
        if (r < 0f) hit = Shape.Overlap(a, colliders[s.Index]!.S);
        // A moved circle's own shape may be worked out only when read: the slot holds its circle.
        else if (a.IsBox) hit = a.MeetsCircle(s.Cx, s.Cz, r);
        else
        {
            float dx = a.Cx - s.Cx, dz = a.Cz - s.Cz, rr = a.R + r;
            hit = !(dx * dx + dz * dz > rr * rr);
        }
        if (!hit) return 1;
        if (s.Stamp != ComponentStamp)
        {
            s.Listen = (byte)ListenersOf(colliders[s.Index]!);
            s.Stamp = ComponentStamp;
        }
        // What each side hears of the other: most of a sensor's stays (food, its own body) nobody takes.
        int listenMe = me.Hears(s.Tag, s.Root == me.Root), listenStill = s.Listen;
        if ((listenStill & TriggerKinds.Stay) != 0) listenStill = colliders[s.Index]!.Hears(listenStill, me.Tag, s.Root == me.Root);
        int at = Lasts(mark[s.Index], me.Index < s.Index, me.Gen, s.Gen, listenMe, listenStill);
        // The creation number is wanted only by a new contact: the slot keeps the top object's serial instead.
        if (at < 0) at = ~AddFound(me.Index, s.Index, me.Id, colliders[s.Index]!.Id, me.Gen, s.Gen, listenMe, listenStill);
        AddEntry(s.Index, at, listenMe, listenStill);
        return 1;
    }

    // This step's contact of the mover looking round: the last step's contact it lasts as, or ~ its place among the new ones.
    private void AddEntry(int other, int contact, int listenMover, int listenOther)
    {
        if (entryCount == nextEntries.Length) Array.Resize(ref nextEntries, entryCount * 2);
        nextEntries[entryCount++] = new MoverEntry
        {
            Other = other,
            Contact = contact,
            ListenMover = (byte)listenMover,
            ListenOther = (byte)listenOther,
        };
    }

    /// <summary>
    /// Whether the last step's contact at <paramref name="at"/> (-1 for none) is this pair as it was, with
    /// neither side having left since: it is then kept where it is, with the listeners as they are now.
    /// </summary>
    private int Lasts(int entry, bool moverFirst, int genMover, int genOther, int listenMover, int listenOther)
    {
        if (entry < 0) return -1;
        // Read from the run the mover marked from just before, not from the contact itself.
        ref readonly var x = ref entries[entry];
        int at = x.Contact;
        // Generations change only as a collider leaves, which is counted.
        if (ContactEnds != foundEnds)
        {
            ref readonly var p = ref previous[at];
            if ((moverFirst ? p.GenA : p.GenB) != genMover || (moverFirst ? p.GenB : p.GenA) != genOther) return -1;
        }
        seen[at] = true;
        if (x.ListenMover != listenMover || x.ListenOther != listenOther)
        {
            ref var p = ref previous[at];
            p.ListenA = (byte)(moverFirst ? listenMover : listenOther);
            p.ListenB = (byte)(moverFirst ? listenOther : listenMover);
        }
        return at;
    }

    private int AddFound(int ia, int ib, int idA, int idB, int genA, int genB, int listenA, int listenB)
    {
        if (foundCount == found.Length) GrowFound(found.Length * 2);
        found[foundCount] = new Found(ia, ib, idA, idB, genA, genB, listenA, listenB);
        return foundCount++;
    }

    private void GrowFound(int n)
    {
        Array.Resize(ref found, n);
        begun = new Contact[n];
        foundToNew = new int[n];
        begunFound = new int[n];
        sortKeys = new ulong[n];
        sortSpare = new ulong[n];
    }

    // A mover against a wide still collider (it finds the pair), or two movers (the earlier one does).
    private int TryPair(Collider ca, Collider cb, bool movers)
    {
        ref readonly var a = ref ca.S;
        ref readonly var b = ref cb.S;
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxZ < b.MinZ || b.MaxZ < a.MinZ) return 0;
        if (!ca.IsTrigger && !cb.IsTrigger) return 0;
        if (!Shape.Overlap(a, b)) return 1;
        // Registry places run in creation order, like ids.
        int ia = ca.RegistryIndex, ib = cb.RegistryIndex;
        int listenA = ListenersOf(ca), listenB = ListenersOf(cb);
        if (((listenA | listenB) & TriggerKinds.Stay) != 0)
        {
            bool sameRoot = ca.Transform.RootSerial == cb.Transform.RootSerial;
            listenA = ca.Hears(listenA, cb.tagNumber, sameRoot);
            listenB = cb.Hears(listenB, ca.tagNumber, sameRoot);
        }
        // Two movers' contact is sorted with the new ones and told apart from a lasting one in the merge.
        int at = movers ? -1 : Lasts(mark[ib], ia < ib, ca.Generation, cb.Generation, listenA, listenB);
        if (at < 0) at = ~AddFound(ia, ib, ca.Id, cb.Id, ca.Generation, cb.Generation, listenA, listenB);
        if (!movers) AddEntry(ib, at, listenA, listenB);
        return 1;
    }

    /// <summary>
    /// Puts this step's new contacts in creation order: a radix sort of the pairs' registry places (earlier
    /// side, then later side) over the contacts found, so the cost follows the new contacts, not the colliders.
    /// </summary>
    private void SortFound()
    {
        int n = foundCount;
        var current = begun;
        int placeBits = BitsFor(colliders.Count), orderBits = BitsFor(n);
        var keys = sortKeys;
        if (2 * placeBits + orderBits > 64)
        {
            // Beyond a million colliders: compare the creation numbers instead.
            for (int i = 0; i < n; i++) keys[i] = (ulong)found[i].Ordered().Key;
            var order = sortSpare;
            for (int i = 0; i < n; i++) order[i] = (ulong)i;
            Array.Sort(keys, order, 0, n);
            for (int i = 0; i < n; i++)
            {
                begunFound[i] = (int)order[i];
                current[i] = found[(int)order[i]].Ordered();
            }
            return;
        }
        int keyBits = 2 * placeBits, passes = (keyBits + RadixBits - 1) / RadixBits;
        int digit = (keyBits + passes - 1) / passes, buckets = 1 << digit;
        var counts = radixCounts;
        Array.Clear(counts, 0, passes << digit);
        ulong mask = (ulong)buckets - 1;
        // The keys and every pass's counts in one read of the pairs.
        for (int i = 0; i < n; i++)
        {
            ref readonly var f = ref found[i];
            ulong key = ((ulong)Math.Min(f.A, f.B) << placeBits) | (uint)Math.Max(f.A, f.B);
            keys[i] = (key << orderBits) | (uint)i;
            for (int p = 0; p < passes; p++) counts[(p << digit) + (int)((key >> (p * digit)) & mask)]++;
        }
        var from = keys;
        var into = sortSpare;
        for (int p = 0; p < passes; p++)
        {
            int shift = orderBits + p * digit, at = p << digit;
            int sum = 0;
            for (int d = 0; d < buckets; d++) { int c = counts[at + d]; counts[at + d] = sum; sum += c; }
            for (int i = 0; i < n; i++)
            {
                ulong k = from[i];
                into[counts[at + (int)((k >> shift) & mask)]++] = k;
            }
            (from, into) = (into, from);
        }
        ulong orderMask = (1UL << orderBits) - 1;
        for (int i = 0; i < n; i++)
        {
            int f = (int)(from[i] & orderMask);
            begunFound[i] = f;
            current[i] = found[f].Ordered();
        }
    }

    private static int BitsFor(int count)
    {
        int b = 1;
        while (b < 31 && (1 << b) < count) b++;
        return b;
    }

    /// <summary>
    /// This step's contacts in order: the last step's that were seen again, merged with the new ones; the
    /// last step's that were not seen end. A new contact of the same pair as an unseen old one (one the
    /// look round could not mark, such as two movers') still lasts if neither side left since.
    /// </summary>
    private void Merge()
    {
        exitCount = 0;
        int n = foundCount, need = previousCount + n;
        if (current.Length < need) GrowContacts(Grow(current.Length, need));
        var prev = previous;
        var into = current;
        int i = 0, j = 0, w = 0, pc = previousCount;
        while (true)
        {
            // The old contacts before the next new one: kept if seen again, else ended.
            long next = j < n ? begun[j].Key : long.MaxValue;
            for (; i < pc && prev[i].Key < next; i++)
            {
                if (!seen[i]) { AddExit(prev[i]); continue; }
                seen[i] = false;
                prevToNew[i] = w;
                ref var kept = ref into[w++];
                kept = prev[i];
                kept.Begins = false;
            }
            if (j >= n) break;
            ref var c = ref into[w];
            c = begun[j];
            c.Begins = true;
            if (i < pc && prev[i].Key == c.Key)
            {
                ref var p = ref prev[i++];
                if (p.GenA == c.GenA && p.GenB == c.GenB) { c.ToldA = p.ToldA; c.ToldB = p.ToldB; c.Begins = false; }
                else AddExit(p);
            }
            foundToNew[begunFound[j++]] = w++;
        }
        currentCount = w;
        foundCount = 0;
        // The movers' runs now point at this step's contacts, ready for the next look round.
        var list = nextEntries;
        for (int e = 0; e < entryCount; e++)
        {
            ref int at = ref list[e].Contact;
            at = at >= 0 ? prevToNew[at] : foundToNew[~at];
        }
        (entries, nextEntries) = (nextEntries, entries);
        (moverStart, nextMoverStart) = (nextMoverStart, moverStart);
        (moverPlace, nextMoverPlace) = (nextMoverPlace, moverPlace);
        listedMovers = movers.Count;
        // The gone colliders' last contacts now hold them in their exits.
        gone.Clear();
        goneAt.Clear();
    }

    // The last step's contacts keep their array (it becomes the next step's); this step's gets room.
    private void GrowContacts(int n)
    {
        current = new Contact[n];
        Array.Resize(ref seen, n);
        prevToNew = new int[n];
        if (exits.Length < n) exits = new Exit[n];
    }

    private void AddExit(in Contact c)
    {
        if (!c.ToldA && !c.ToldB) return;
        if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
        exits[exitCount++] = new Exit(At(c.A)!, At(c.B)!, c.ToldA, c.ToldB);
    }

    private int ListenersOf(Collider c)
    {
        if (c.ReceiversStamp != ComponentStamp || c.ReceiversBody != c.Body) c.RefreshReceivers();
        return c.ReceiverUnion;
    }

    // Both sides still take part as they did when the contact was found (one taken out mid-step has left its place).
    private bool Alive(in Contact c)
    {
        var a = colliders[c.A];
        var b = colliders[c.B];
        return a != null && b != null && a.TakesPart && b.TakesPart && a.Generation == c.GenA && b.Generation == c.GenB;
    }

    private bool ListenersAsFound => ComponentStamp == foundStamp && BodyVersion == foundBodies && hierarchyVersion == foundHierarchy;

    private void Dispatch()
    {
        // Held here: a collider made in a callback may give the world a larger array meanwhile.
        var ended = exits;
        for (int i = 0; i < exitCount; i++)
        {
            var c = ended[i];
            ended[i] = default;
            if (c.ToldA) Send(c.A, c.B, TriggerKinds.Exit);
            if (c.ToldB) Send(c.B, c.A, TriggerKinds.Exit);
        }
        exitCount = 0;
        // Every contact kept for the next step begins or stays.
        for (int i = 0; i < previousCount; i++)
        {
            // By reference: the told flags are kept for the contact's end.
            ref var c = ref previous[i];
            int kind = c.Begins ? TriggerKinds.Enter : TriggerKinds.Stay;
            // While nobody was given new listeners, bodies, tags or parents since the pairs were found,
            // the contact's notes say which side hears it: a stay neither side takes is passed over
            // without a look at either.
            bool noted = ListenersAsFound;
            if (noted && kind == TriggerKinds.Stay && ((c.ListenA | c.ListenB) & kind) == 0) continue;
            // An earlier callback may have hidden or destroyed either side: a dead pair says nothing more.
            // While nothing was switched off or taken out, both sides are where they were.
            if (ContactEnds != foundEnds && !Alive(c)) continue;
            if (kind == TriggerKinds.Enter) c.ToldA = true;
            if (!noted || (c.ListenA & kind) != 0) Send(colliders[c.A]!, colliders[c.B]!, kind);
            if (ContactEnds != foundEnds && !Alive(c)) continue;
            if (kind == TriggerKinds.Enter) c.ToldB = true;
            if (!ListenersAsFound || (c.ListenB & kind) != 0) Send(colliders[c.B]!, colliders[c.A]!, kind);
        }
    }

    /// <summary>Calls every live behaviour of self's object (and of its body's object) that listens for this kind, with the other collider.</summary>
    private void Send(Collider self, Collider other, int kind)
    {
        if (self.ReceiversStamp != ComponentStamp || self.ReceiversBody != self.Body) self.RefreshReceivers();
        if ((self.ReceiverUnion & kind) == 0) return;
        // The arrays are replaced, never changed, so a callback adding components cannot disturb this loop.
        var list = self.Receivers;
        var kinds = self.ReceiverKinds;
        var stayTags = self.ReceiverStayTags;
        var otherRootsOnly = self.ReceiverOtherRootsOnly;
        int sameRoot = -1;
        for (int i = 0; i < list.Length; i++)
        {
            if ((kinds[i] & kind) == 0) continue;
            if (kind == TriggerKinds.Stay && stayTags[i] != TagBits.Everything)
            {
                // A narrowed stay: only the tags it names, and only from another top object if it says so.
                if ((stayTags[i] & (1UL << other.GameObject.TagNumber)) == 0) continue;
                if (otherRootsOnly[i])
                {
                    if (sameRoot < 0) sameRoot = self.Transform.RootSerial == other.Transform.RootSerial ? 1 : 0;
                    if (sameRoot == 1) continue;
                }
            }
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
    private static int[] NewMarks(int n)
    {
        var m = new int[n];
        Array.Fill(m, -1);
        return m;
    }

    private static int Grow(int have, int need)
    {
        int n = Math.Max(have, 16);
        while (n < need) n *= 2;
        return n;
    }

    private struct Contact
    {
        public long Key;              // creation numbers of both sides: the order callbacks go out in
        public int A, B;              // registry places (or ~place among the gone ones), earlier side first
        public int GenA, GenB;
        // Trigger kinds each side listens for, as the pair was found.
        public byte ListenA, ListenB;
        // Which sides were told the contact began: only they hear it end.
        public bool ToldA, ToldB;
        public bool Begins;           // new this step (else it stays)
    }

    // One of a mover's contacts with a still collider, as its look round found it: the other side's
    // registry place, the contact's place in the step's list (or ~ its place among the new ones until
    // the merge), and what each side heard of it then.
    private struct MoverEntry
    {
        public int Other, Contact;
        public byte ListenMover, ListenOther;
    }

    // A pair as it was found, either side first.
    private readonly struct Found(int a, int b, int idA, int idB, int genA, int genB, int listenA, int listenB)
    {
        public readonly int A = a, B = b, IdA = idA, IdB = idB, GenA = genA, GenB = genB;
        public readonly byte ListenA = (byte)listenA, ListenB = (byte)listenB;

        public Contact Ordered()
        {
            bool swap = A > B;
            int idLow = swap ? IdB : IdA, idHigh = swap ? IdA : IdB;
            return new Contact
            {
                Key = ((long)idLow << 32) | (uint)idHigh,
                A = swap ? B : A,
                B = swap ? A : B,
                GenA = swap ? GenB : GenA,
                GenB = swap ? GenA : GenB,
                ListenA = swap ? ListenB : ListenA,
                ListenB = swap ? ListenA : ListenB,
            };
        }
    }

    private readonly record struct Exit(Collider A, Collider B, bool ToldA, bool ToldB);
}

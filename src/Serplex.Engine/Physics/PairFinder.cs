namespace Serplex.Engine;

/// <summary>
/// Finds the step's touching pairs. Still colliders (no <see cref="Rigidbody"/> on them or above) wait
/// in the cell of their centre on a <see cref="StillGrid"/>; those too wide for it are tested against
/// every mover. Each moving collider looks at the cells under it, as far round as the widest still
/// collider reaches; movers meet each other in one sweep along X.
/// <para>
/// Invariants. A still collider is on the grid, in the wide list, or in neither (it takes no part), and
/// its slot holds what a pair needs of it (circle, registry place, top object, generation, tag,
/// listeners as of a clock count), so a look round reads no collider at all. Anything that could change
/// that (a move, a switch, a reshape, a parent, a registry place) reaches this finder before the next
/// step: a plain circle that only moved is re-placed from its transform in <see cref="ApplyMoves"/>,
/// anything else is sorted again in full. When bodies come or go, or the cells change size, every
/// collider is sorted again.
/// </para>
/// </summary>
internal sealed class PairFinder(List<Collider?> colliders, TriggerClock clock, ContactBook book)
{
    // The still colliders, each in the cell of its centre; wider ones are tested against every mover.
    private readonly StillGrid grid = new();
    private readonly List<Collider> wide = new();
    private readonly List<Collider> movers = new();
    private List<Collider> changed = new(), changedSpare = new();
    // Handles of plain circles on the grid that only moved since the last step: they take their new
    // place from their transforms, without their colliders being read.
    private List<int> moved = new(), movedSpare = new();
    private float gridCellSize = 1f;
    // Widest half-size of a still collider on the grid since the last full sort: a mover need look only
    // that far round itself (food and segments are far smaller than a cell).
    private float stillReach;

    /// <summary>Movers in the last look round.</summary>
    public int MoverCount => movers.Count;

    /// <summary>Exact shape tests made in the last look round.</summary>
    public int Tests { get; private set; }

    /// <summary>Room for this many colliders, so that no step grows a list or the grid.</summary>
    public void Reserve(int n)
    {
        changed.EnsureCapacity(n);
        changedSpare.EnsureCapacity(n);
        moved.EnsureCapacity(n);
        movedSpare.EnsureCapacity(n);
        // A still collider's slot, a third more loose and dead ones before a pack, and one step's moves.
        grid.Reserve(n * 5 / 2 + 64, n);
    }

    // A collider's transform or a parent moved.
    public void Moved(Collider c)
    {
        if (c.Queued) return;
        int h = c.StillSlot;
        if (h >= 0)
        {
            ref var at = ref grid.Handles[h];
            var t = at.Transform;
            if (t != null)
            {
                TakePlace(ref at, t, h);
                return;
            }
        }
        if (c.MovedAt == clock.Round) return;
        c.MovedAt = clock.Round;
        Changed(c);
    }

    /// <summary>
    /// The transform of a plain circle on the grid moved: told with the handle the transform keeps, so
    /// that a moving body (a snake's segments, every step) costs no read of its collider. A handle that
    /// went to another collider since says so (its transform is another): the collider is then told.
    /// A collider waiting to be sorted in full may be re-placed first; the full sort comes after.
    /// Returns false when the handle is no longer this transform's.
    /// </summary>
    public bool Moved(Transform t, int h)
    {
        if ((uint)h >= (uint)grid.Handles.Length) return false;
        ref var at = ref grid.Handles[h];
        if (at.Transform != t) return false;
        TakePlace(ref at, t, h);
        return true;
    }

    // The place is taken now, while the transform is at hand, so that re-placing the collider reads no
    // transform: a top object's is its own, a child's (a snake's segment, food under its keeper) comes
    // from its parent's world place, which a move of the parent tells again. Every notice takes it
    // again, so the last move before the step counts.
    private void TakePlace(ref StillGrid.Handle at, Transform t, int h)
    {
        var p = t.parent;
        at.Taken = p == at.Parent && t.ChainCacheable && (p == null || p.parent == null);
        if (at.Taken)
        {
            if (p == null)
            {
                var pos = t.LocalPosition;
                at.X = pos.X;
                at.Z = pos.Z;
                at.Scale = Collider.MaxAbs(t.LocalScale);
            }
            else
            {
                var pos = t.Position;
                at.X = pos.X;
                at.Z = pos.Z;
                at.Scale = Collider.MaxAbs(t.LossyScale);
            }
        }
        if (at.MovedAt == clock.Round) return;
        at.MovedAt = clock.Round;
        moved.Add(h);
    }

    // Whatever may move a collider, reshape it or switch it goes through here.
    public void Changed(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        changed.Add(c);
    }

    /// <summary>The registry closed its holes: the collider's slot carries its new place.</summary>
    public void Renumbered(Collider c)
    {
        if (c.StillSlot >= 0) grid.Slots[grid.SlotOf(c.StillSlot)].Index = c.RegistryIndex;
    }

    // Bodies came or went (or the cells changed size): every collider is put in its place again.
    public void SortAll(float cellSize)
    {
        wide.Clear();
        movers.Clear();
        clock.Movers++;
        clock.GridSortedNow(cellSize);
        // Half the public cell: a head or a sensor then looks at a fraction of the food around it.
        gridCellSize = MathF.Max(cellSize * 0.5f, 1e-3f);
        stillReach = 0f;
        for (int i = 0; i < changed.Count; i++) changed[i].Queued = false;
        changed.Clear();
        moved.Clear();
        clock.Round++;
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

    public void ApplyChanges()
    {
        clock.Round++;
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
    /// The plain circles that only moved take their new place: as their last notice took it (a top
    /// object, or a child of one), any other's from its transform's world place, as
    /// <see cref="SphereCollider"/> works it out; one whose parent changed is sorted in full. Their colliders' own shapes are worked out again
    /// when next read.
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
            float x, z, scale;
            if (at.Taken)
            {
                x = at.X; z = at.Z; scale = at.Scale;
            }
            else
            {
                var p = t.parent;
                if (p != at.Parent || (p != null && p.parent != null) || !t.ChainCacheable)
                {
                    Sort(colliders[grid.Slots[at.Slot].Index]!);
                    continue;
                }
                var pos = t.Position;
                x = pos.X; z = pos.Z;
                scale = Collider.MaxAbs(t.LossyScale);
            }
            float r = at.Radius * scale;
            float minX = x - r, maxX = x + r, minZ = z - r, maxZ = z + r;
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
            slot.Cx = x; slot.Cz = z; slot.R = r;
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
            clock.Movers++;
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
        slot.Stamp = clock.Listeners;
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
        h.Taken = false;
        h.MovedAt = -1;
        // Its moves come straight to the handle from here on (checked against the handle's transform).
        if (plain) t.SetStillHandle(this, c.StillSlot);
    }

    public void Unsort(Collider c)
    {
        if (c.MoverSlot >= 0)
        {
            int last = movers.Count - 1;
            var m = movers[last];
            movers[c.MoverSlot] = m;
            m.MoverSlot = c.MoverSlot;
            movers.RemoveAt(last);
            clock.Movers++;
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
    public void FindPairs()
    {
        int tests = 0;
        float cs = gridCellSize, inv = 1f / cs;
        float reach = MathF.Min(stillReach, cs) + 0.5f;
        grid.PackIfLoose();
        book.BeginLook(movers.Count);
        int wMask = grid.WidthMask, hMask = grid.HeightMask, wShift = grid.WidthShift;
        if (moverBoxes.Length < movers.Count) moverBoxes = new MoverBox[PhysicsWorld.Grow(moverBoxes.Length, movers.Count)];
        var order = LookOrder();
        for (int q = 0; q < movers.Count; q++)
        {
            int i = order[q];
            var m = movers[i];
            ref readonly var sh = ref m.S;
            int x0 = Cell(sh.MinX - reach, inv), x1 = Cell(sh.MaxX + reach, inv);
            int z0 = Cell(sh.MinZ - reach, inv), z1 = Cell(sh.MaxZ + reach, inv);
            cellOf[i] = grid.CellIndex(x0, z0);
            if (x1 - x0 >= wMask || x1 < x0) { x0 = 0; x1 = wMask; }
            if (z1 - z0 >= hMask || z1 < z0) { z0 = 0; z1 = hMask; }
            var me = new MoverSide(m, ListenersOf(m));
            moverBoxes[i] = new MoverBox(in sh, m.Body, in me);
            // The other sides of this mover's last contacts point at them while it looks round.
            var run = book.OpenRun(i, me.Index);
            int a = x0 & wMask, b = x1 & wMask;
            for (int gz = z0; gz <= z1; gz++)
            {
                int row = (gz & hMask) << wShift;
                // A run of cells that crosses the grid's edge wraps round to its start.
                if (a <= b) tests += LookAlong(m, in me, row + a, row + b);
                else tests += LookAlong(m, in me, row + a, row + wMask) + LookAlong(m, in me, row, row + b);
            }
            for (int w = 0; w < wide.Count; w++) tests += TryPair(m, wide[w], false);
            book.CloseRun(i, run);
        }
        book.EndLook(movers.Count);
        tests += SweepMovers();
        Tests = tests;
    }

    // The movers look round in the order of their cells on the grid, row by row as the slots lie, so
    // that in a big arena the rows one mover brought into the cache are still there for its
    // neighbours, and the slots are read front to back instead of at random. Each mover's cell is noted
    // as it looks round, and the next step puts last step's order right by it (movers creep, so an
    // insertion sort has little to do); new movers look in list order once. The contacts found do not
    // depend on the order.
    private int[] lookOrder = new int[256], lookKey = new int[256], cellOf = new int[256];
    private int lookMovers = -1;

    private int[] LookOrder()
    {
        int n = movers.Count;
        if (lookOrder.Length < n)
        {
            int size = PhysicsWorld.Grow(lookOrder.Length, n);
            lookOrder = new int[size];
            lookKey = new int[size];
            cellOf = new int[size];
            lookMovers = -1;
        }
        var order = lookOrder;
        if (lookMovers != clock.Movers)
        {
            for (int q = 0; q < n; q++) order[q] = q;
            lookMovers = clock.Movers;
            return order;
        }
        var keys = lookKey;
        var cells = cellOf;
        int shifts = 0, most = 8 * n + 64;
        for (int q = 0; q < n; q++)
        {
            int o = order[q], key = cells[o];
            int j = q - 1;
            while (j >= 0 && key < keys[j])
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
                if (++shifts > most)
                {
                    // After a jump of many at once: sorted afresh.
                    for (int r = 0; r < n; r++)
                    {
                        order[r] = r;
                        keys[r] = cells[r];
                    }
                    Array.Sort(keys, order, 0, n);
                    return order;
                }
            }
            keys[j + 1] = key;
            order[j + 1] = o;
        }
        return order;
    }

    // Movers' boxes and circles sorted by their left edge, in plain arrays: a pair that does not touch
    // is passed over without touching either collider. The movers' own are noted in their look round.
    private MoverBox[] moverBoxes = new MoverBox[256];
    private float[] sweepMinX = new float[256], sweepMaxX = new float[256], sweepMinZ = new float[256], sweepMaxZ = new float[256];
    private float[] sweepCx = new float[256], sweepCz = new float[256], sweepR = new float[256];  // R is -1 for a box
    private Rigidbody?[] sweepBody = new Rigidbody?[256];
    private bool[] sweepTrigger = new bool[256];
    private int[] sweepOrder = new int[256];
    // The order along X is kept from step to step while the clock says the movers are the same ones.

    private int SweepMovers()
    {
        int n = movers.Count;
        if (sweepOrder.Length < n)
        {
            int size = PhysicsWorld.Grow(sweepOrder.Length, n);
            sweepMinX = new float[size]; sweepMaxX = new float[size]; sweepMinZ = new float[size]; sweepMaxZ = new float[size];
            sweepCx = new float[size]; sweepCz = new float[size]; sweepR = new float[size];
            sweepBody = new Rigidbody?[size];
            sweepTrigger = new bool[size];
            sweepOrder = new int[size];
            clock.ForgetSweep();
        }
        if (!clock.SweepOrderHolds || !SortAlongX(n))
        {
            for (int i = 0; i < n; i++)
            {
                sweepMinX[i] = moverBoxes[i].MinX;
                sweepOrder[i] = i;
            }
            // NaN edges sort to one end and meet nothing, as their boxes meet nothing.
            Array.Sort(sweepMinX, sweepOrder, 0, n);
            clock.SweptNow();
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
                    book.AddFound(a.Index, b.Index, a.Id, b.Id, a.Gen, b.Gen, a.Hears(b.Tag, sameRoot), b.Hears(a.Tag, sameRoot));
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
        if (s.Stamp != clock.Listeners)
        {
            s.Listen = (byte)ListenersOf(colliders[s.Index]!);
            s.Stamp = clock.Listeners;
        }
        // What each side hears of the other: most of a sensor's stays (food, its own body) nobody takes.
        int listenMe = me.Hears(s.Tag, s.Root == me.Root), listenStill = s.Listen;
        if ((listenStill & TriggerKinds.Stay) != 0) listenStill = colliders[s.Index]!.Hears(listenStill, me.Tag, s.Root == me.Root);
        int at = book.Lasts(book.MarkOf(s.Index), me.Index < s.Index, me.Gen, s.Gen, listenMe, listenStill);
        // The creation number is wanted only by a new contact: the slot keeps the top object's serial instead.
        if (at < 0) at = ~book.AddFound(me.Index, s.Index, me.Id, colliders[s.Index]!.Id, me.Gen, s.Gen, listenMe, listenStill);
        book.AddEntry(s.Index, at, listenMe, listenStill);
        return 1;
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
        int at = movers ? -1 : book.Lasts(book.MarkOf(ib), ia < ib, ca.Generation, cb.Generation, listenA, listenB);
        if (at < 0) at = ~book.AddFound(ia, ib, ca.Id, cb.Id, ca.Generation, cb.Generation, listenA, listenB);
        if (!movers) book.AddEntry(ib, at, listenA, listenB);
        return 1;
    }


    private int ListenersOf(Collider c)
    {
        if (c.ReceiversStamp != clock.Listeners || c.ReceiversBody != c.Body) c.RefreshReceivers();
        return c.ReceiverUnion;
    }
}

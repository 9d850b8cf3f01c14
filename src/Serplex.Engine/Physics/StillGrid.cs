namespace Serplex.Engine;

/// <summary>
/// The still colliders of a world on a uniform grid over the ground plane (it wraps round: sharing a
/// cell only adds candidates). Their slots are kept packed in cell order, so a mover's look round reads
/// each row of cells as one run of memory instead of chasing a list per cell. A collider that steps into
/// the cell beside its own stays packed (the boundary between the two runs moves past it); one that
/// goes farther leaves a dead slot behind and waits, loose, in a short list of its new cell until the
/// slots are packed again (once the loose and dead ones make up a fair share of them).
/// </summary>
internal sealed class StillGrid
{
    // Width and Height are powers of two; a cell is (gx & WidthMask) + ((gz & HeightMask) << WidthShift).
    internal int WidthShift = 4, WidthMask = 15, HeightMask = 15;
    // Packed slots of cell c: [CellStart[c], CellStart[c + 1]); loose ones from CellLoose[c] along Links.
    internal int[] CellStart = new int[16 * 16 + 1];
    internal int[] CellLoose = NewCells(16 * 16);
    internal Slot[] Slots = new Slot[1024];
    internal SlotLink[] Links = new SlotLink[1024];
    private Slot[] spareSlots = new Slot[1024];
    private SlotLink[] spareLinks = new SlotLink[1024];
    private int used, freeLoose = -1;
    private int dead, loose, freeCount;   // dead packed slots, live loose ones, free loose ones
    // A collider keeps a handle; packing moves its slot, not its handle.
    internal Handle[] Handles = new Handle[1024];
    private int handlesUsed, freeHandle = -1;

    /// <summary>Slots are packed up to here; loose and free ones follow.</summary>
    internal int Packed { get; private set; }

    /// <summary>Forgets every slot and sets the grid's size (rounded up to powers of two) for what is to come.</summary>
    internal void Clear(int cellsX, int cellsZ)
    {
        int w = 16, h = 16;
        // At most a quarter of a million cells: past that the wrap costs less than the empty cells.
        while (w < cellsX && w < 1024) w *= 2;
        while (h < cellsZ && h < 1024 && w * h * 2 <= 1 << 18) h *= 2;
        WidthShift = System.Numerics.BitOperations.Log2((uint)w);
        WidthMask = w - 1;
        HeightMask = h - 1;
        int cells = w * h;
        if (CellLoose.Length != cells)
        {
            CellLoose = NewCells(cells);
            CellStart = new int[cells + 1];
        }
        else
        {
            Array.Fill(CellLoose, -1);
            Array.Clear(CellStart);
        }
        Array.Clear(Handles, 0, handlesUsed);
        used = Packed = 0;
        freeLoose = freeHandle = -1;
        handlesUsed = dead = loose = 0;
    }

    /// <summary>
    /// Room for this many slots and handles, so that no step has to grow them. The world reserves as
    /// colliders are made: each still collider's slot, plus the loose and dead ones a pack leaves
    /// waiting, plus one more for every collider that goes loose in the step before the next pack.
    /// </summary>
    internal void Reserve(int slots, int handles)
    {
        if (Slots.Length < slots)
        {
            Array.Resize(ref Slots, slots);
            Array.Resize(ref Links, slots);
            spareSlots = new Slot[slots];
            spareLinks = new SlotLink[slots];
        }
        if (Handles.Length < handles) Array.Resize(ref Handles, handles);
    }

    internal int CellIndex(int gx, int gz) => (gx & WidthMask) | ((gz & HeightMask) << WidthShift);

    internal int SlotOf(int handle) => Handles[handle].Slot;

    /// <summary>
    /// The slot of the collider with this handle (a new handle when it has none) in the given cell, ready for
    /// its values to be written.
    /// </summary>
    internal int Place(ref int handle, int cell)
    {
        if (handle < 0)
        {
            handle = TakeHandle();
            return Handles[handle].Slot = TakeLoose(handle, cell);
        }
        ref var h = ref Handles[handle];
        if (h.Cell == cell) return h.Slot;
        return MoveTo(ref h, handle, cell);
    }

    /// <summary>
    /// Moves the slot of this handle to another cell, its values (but for the circle, which the caller
    /// writes) going along; returns its slot.
    /// </summary>
    internal int MoveTo(int handle, int cell) => MoveTo(ref Handles[handle], handle, cell);

    private int MoveTo(ref Handle h, int handle, int cell)
    {
        int k = h.Slot;
        if (k < Packed)
        {
            int shifted = ShiftAcross(k, h.Cell, cell);
            if (shifted >= 0)
            {
                h.Cell = cell;
                return h.Slot = shifted;
            }
            var values = Slots[k];
            Kill(k);
            int n = TakeLoose(handle, cell);
            Slots[n] = values;
            return h.Slot = n;
        }
        Unlink(k);
        Link(k, cell);
        h.Cell = cell;
        return k;
    }

    // Most cell changes are to the cell beside in the row. When no filled cell lies between the two, the
    // slot swaps to the end of its run that faces the new cell and the boundary moves past it: it stays
    // packed, leaving no dead or loose slot for the next pack. Returns its new slot, or -1 when it cannot.
    private int ShiftAcross(int k, int from, int to)
    {
        var start = CellStart;
        int edge;
        if (to > from && to - from <= MaxShift && start[from + 1] == start[to])
        {
            edge = start[from + 1] - 1;
            for (int c = from + 1; c <= to; c++) start[c]--;
        }
        else if (to < from && from - to <= MaxShift && start[to + 1] == start[from])
        {
            edge = start[from];
            for (int c = to + 1; c <= from; c++) start[c]++;
        }
        else return -1;
        if (edge != k)
        {
            (Slots[k], Slots[edge]) = (Slots[edge], Slots[k]);
            (Links[k], Links[edge]) = (Links[edge], Links[k]);
            // The slot it swapped with (live or dead) stays in the old cell.
            int other = Links[k].Handle;
            if (other >= 0) Handles[other].Slot = k;
        }
        Links[edge].Cell = to;
        return edge;
    }

    // Empty cells a shifted boundary may cross; farther moves (to another row) go loose.
    private const int MaxShift = 16;

    internal void Remove(int handle)
    {
        ref var h = ref Handles[handle];
        int k = h.Slot;
        if (k < Packed) Kill(k);
        else
        {
            Unlink(k);
            FreeLoose(k);
        }
        h = default;
        h.Slot = freeHandle;
        freeHandle = handle;
    }

    /// <summary>Packs the slots in cell order again once the loose and dead ones are a fair share of them.</summary>
    internal void PackIfLoose()
    {
        int live = used - dead - freeCount;
        // A pack of the AI match's 3,300 slots costs about what a step's look round does; a loose or dead
        // slot costs it little more than a packed one, so packing waits for a third.
        if (loose + dead <= live / 3 + 32) return;
        Pack();
    }

    // One walk along the cells in order: each cell's packed run without its dead slots, then its loose
    // ones, written out in turn. The runs were in cell order already, so nothing needs counting first.
    private void Pack()
    {
        int cells = CellLoose.Length;
        var slots = Slots;
        var links = Links;
        var into = spareSlots;
        var intoLinks = spareLinks;
        var start = CellStart;
        var looseAt = CellLoose;
        var handles = Handles;
        int d = 0, from = start[0];
        for (int c = 0; c < cells; c++)
        {
            int to = start[c + 1];
            start[c] = d;
            for (int k = from; k < to; k++)
            {
                int h = links[k].Handle;
                if (h < 0) continue;
                into[d] = slots[k];
                intoLinks[d] = new SlotLink { Next = -1, Prev = -1, Cell = c, Handle = h };
                handles[h].Slot = d++;
            }
            from = to;
            int first = looseAt[c];
            if (first < 0) continue;
            for (int k = first; k >= 0; k = links[k].Next)
            {
                int h = links[k].Handle;
                into[d] = slots[k];
                intoLinks[d] = new SlotLink { Next = -1, Prev = -1, Cell = c, Handle = h };
                handles[h].Slot = d++;
            }
            looseAt[c] = -1;
        }
        start[cells] = d;
        (Slots, spareSlots) = (into, slots);
        (Links, spareLinks) = (intoLinks, links);
        used = Packed = d;
        freeLoose = -1;
        freeCount = dead = loose = 0;
    }

    private void Kill(int k)
    {
        ref var s = ref Slots[k];
        // A point out at infinity: no look round meets it; Index -1 marks it for one with a box of NaN.
        s.Cx = s.Cz = float.PositiveInfinity;
        s.R = 0f;
        s.Index = -1;
        Links[k].Handle = -1;
        dead++;
    }

    private int TakeLoose(int handle, int cell)
    {
        int k;
        if (freeLoose >= 0)
        {
            k = freeLoose;
            freeLoose = Links[k].Next;
            freeCount--;
        }
        else
        {
            // Only when the world's reserve fell short (see Reserve).
            if (used == Slots.Length) Reserve(used * 2, Handles.Length);
            k = used++;
        }
        Links[k].Handle = handle;
        Link(k, cell);
        loose++;
        return k;
    }

    private void FreeLoose(int k)
    {
        Slots[k].Index = -1;
        Links[k].Handle = -1;
        Links[k].Next = freeLoose;
        freeLoose = k;
        freeCount++;
        loose--;
    }

    private int TakeHandle()
    {
        int h;
        if (freeHandle >= 0)
        {
            h = freeHandle;
            freeHandle = Handles[h].Slot;
        }
        else
        {
            if (handlesUsed == Handles.Length) Reserve(Slots.Length, handlesUsed * 2);
            h = handlesUsed++;
        }
        Handles[h] = default;
        return h;
    }

    private void Link(int k, int cell)
    {
        int first = CellLoose[cell];
        ref var l = ref Links[k];
        l.Next = first;
        l.Prev = -1;
        l.Cell = cell;
        Handles[l.Handle].Cell = cell;
        if (first >= 0) Links[first].Prev = k;
        CellLoose[cell] = k;
    }

    private void Unlink(int k)
    {
        ref var l = ref Links[k];
        if (l.Prev >= 0) Links[l.Prev].Next = l.Next;
        else CellLoose[l.Cell] = l.Next;
        if (l.Next >= 0) Links[l.Next].Prev = l.Prev;
    }

    private static int[] NewCells(int n)
    {
        var cells = new int[n];
        Array.Fill(cells, -1);
        return cells;
    }

    /// <summary>What the look round reads of a still collider: its circle, and what a contact needs of its side.</summary>
    internal struct Slot
    {
        public float Cx, Cz, R;  // R is -1 for a box (its outline is read from the collider)
        // Registry place (-1 for a dead slot), the serial of the collider's top object (for a stay
        // listener that leaves its own out), generation, listeners as of Stamp.
        public int Index, Root, Gen, Stamp;
        public byte Listen, Tag;  // Tag: the object's tag number
        public bool Trigger;
    }

    /// <summary>
    /// A collider's place on the grid (its slot and cell) and, for a plain circle (centred on its object,
    /// under at most one parent), what it needs to take its new place after a move without its collider
    /// being read: its transform, the parent it had, its radius before scaling, and for a top object the
    /// place its last move left it at. Transform is null otherwise.
    /// </summary>
    internal struct Handle
    {
        public Transform? Transform, Parent;
        public float Radius;
        public int Slot, Cell;
        // The world place and largest scale as the last move notice left them (when Taken).
        public float X, Z, Scale;
        public bool Taken;
        // The round in which it was last put on the moved list.
        public int MovedAt;
    }

    /// <summary>Where a slot sits: its cell, the loose list it is on, the collider's handle (-1 when unused).</summary>
    internal struct SlotLink
    {
        public int Next, Prev, Cell, Handle;
    }
}

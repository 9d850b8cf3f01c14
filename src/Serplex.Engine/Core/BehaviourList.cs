namespace Serplex.Engine;

/// <summary>
/// Behaviours that get one kind of per-frame call, kept in execution order then creation order.
/// Removal is lazy (skipped while iterating, compacted at the next pass); additions are merged
/// at the next pass. Nothing is allocated in steady state.
/// </summary>
internal sealed class BehaviourList(int bit)
{
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> toAdd = new();
    private bool needsCompaction;
    private static readonly Comparer<Behaviour> order = Comparer<Behaviour>.Create((a, b) =>
    {
        int c = a.info.Order.CompareTo(b.info.Order);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    });

    public int Count => items.Count + toAdd.Count;

    public void Add(Behaviour b)
    {
        b.listMask |= bit;
        if ((b.physicalMask & bit) != 0) return;
        b.physicalMask |= bit;
        toAdd.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.listMask & bit) == 0) return;
        b.listMask &= ~bit;
        needsCompaction = true;
    }

    /// <summary>Brings the list up to date; call before iterating.</summary>
    public void Prepare()
    {
        if (needsCompaction)
        {
            int w = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var b = items[i];
                if ((b.listMask & bit) != 0) items[w++] = b;
                else b.physicalMask &= ~bit;
            }
            items.RemoveRange(w, items.Count - w);
            needsCompaction = false;
        }
        if (toAdd.Count > 0)
        {
            bool sorted = items.Count == 0 || order.Compare(items[^1], toAdd[0]) < 0;
            for (int i = 0; i < toAdd.Count; i++)
            {
                var b = toAdd[i];
                if ((b.listMask & bit) == 0) { b.physicalMask &= ~bit; continue; }
                if (items.Count > 0 && order.Compare(items[^1], b) > 0) sorted = false;
                items.Add(b);
            }
            toAdd.Clear();
            if (!sorted) items.Sort(order);
        }
    }

    public int SnapshotCount => items.Count;
    public Behaviour this[int i] => items[i];
    public bool IsLive(Behaviour b) => (b.listMask & bit) != 0;
}

namespace Serplex.Engine;

/// <summary>
/// The registered colliders of each layer, in creation order. A search on one layer (the computer
/// snakes' look for the player, a spawn's check for room) reads that layer's colliders alone instead
/// of every collider in the world, and in a crowded arena that is a few hundred against many thousands.
/// </summary>
internal sealed class LayerIndex
{
    private readonly List<Collider>?[] byLayer = new List<Collider>?[32];

    internal List<Collider>? Of(int layer) => byLayer[layer];

    internal void Add(Collider c, int layer)
    {
        var list = byLayer[layer] ??= new List<Collider>();
        // Nearly always the newest: it goes at the end.
        int at = list.Count == 0 || list[^1].Id < c.Id ? list.Count : Place(list, c.Id);
        list.Insert(at, c);
        c.IndexedLayer = layer;
    }

    internal void Remove(Collider c)
    {
        int layer = c.IndexedLayer;
        if (layer < 0) return;
        var list = byLayer[layer]!;
        int at = Place(list, c.Id);
        if (at < list.Count && list[at] == c) list.RemoveAt(at);
        c.IndexedLayer = -1;
    }

    internal void Move(Collider c, int layer)
    {
        if (c.IndexedLayer == layer || c.IndexedLayer < 0) return;
        Remove(c);
        Add(c, layer);
    }

    // The first place whose collider was made after the given creation number.
    private static int Place(List<Collider> list, int id)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Id < id) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}

using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// The world's cameras and renderers, and who sees what. Once per frame, after LateUpdate and before
/// the host draws, <see cref="Update"/> moves particles, then tests every enabled renderer on an active
/// object against the ground view of every enabled camera whose culling mask holds the object's layer
/// (the camera's turn counts, with <see cref="Margin"/> of slack). A renderer that starts or stops being
/// seen sends OnBecameVisible / OnBecameInvisible to the behaviours on its own object (not its
/// children), enabled or not. One that is disabled or deactivated counts as unseen at once and sends
/// OnBecameInvisible at the next pass.
/// <para>Only renderers that could change state are looked at: those seen last pass, those owing a
/// notice, and those whose place on a coarse ground grid lies under a view. A renderer goes back on the
/// grid only when it moves or is switched, so food lying still costs nothing per frame.</para>
/// </summary>
public sealed class VisibilitySystem
{
    private readonly World world;
    private readonly List<Renderer?> renderers = new();
    private readonly List<Camera?> cameras = new();
    private readonly List<Renderer> rendererView = new();
    private readonly List<Camera> cameraView = new();
    private readonly List<Camera> activeCameras = new();
    private readonly List<ParticleBurst> bursts = new();
    private bool renderersDirty, camerasDirty, inPass;
    private ViewRect[] views = new ViewRect[4];
    private int viewCount;

    // Change tracking: renderers to put back on the grid, and those to look at next pass.
    private List<Renderer> changed = new(), changedSpare = new();
    private readonly List<Renderer> carry = new();
    private readonly Renderer?[] grid = new Renderer?[GridSide * GridSide];   // first renderer of each cell
    private readonly List<Renderer> bigOnes = new();
    private ulong[] marks = new ulong[128];    // bit per registry slot: look at it this pass
    private int nextSlot;                      // the pass has gone past every slot below this

    // Side of a grid cell in world units; a renderer wider than this in either half extent is always looked at.
    // The grid wraps round every GridSide cells: far-apart cells may share a list, which only adds candidates.
    private const float GridCellSize = 16f;
    private const int GridSide = 128;

    private struct ViewRect
    {
        public float Cx, Cz, Ux, Uz, Rx, Rz, Hw, Hh, Ex, Ez;
        public int Mask;
    }

    internal VisibilitySystem(World world) => this.world = world;

    /// <summary>Slack in world units around each camera's ground view, so edges do not flicker.</summary>
    public float Margin { get; set; } = 2f;

    /// <summary>Every renderer of the world, active or not, in creation order (no copy).</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            // Not during the pass: it walks the slots by index.
            if (renderersDirty && !inPass) Compact(renderers, rendererView, ref renderersDirty);
            return rendererView;
        }
    }

    /// <summary>Every camera of the world, enabled or not, in creation order (no copy).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (camerasDirty) Compact(cameras, cameraView, ref camerasDirty);
            return cameraView;
        }
    }

    /// <summary>Enabled cameras on active objects by increasing depth, creation order on ties (reused list).</summary>
    public IReadOnlyList<Camera> ActiveCameras()
    {
        activeCameras.Clear();
        var all = Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            int j = activeCameras.Count;
            activeCameras.Add(c);
            while (j > 0 && activeCameras[j - 1].Depth > c.Depth) { activeCameras[j] = activeCameras[j - 1]; j--; }
            activeCameras[j] = c;
        }
        return activeCameras;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the renderers <paramref name="camera"/> saw at
    /// the last pass, in draw order: draw layer, then order, then height, then creation order.
    /// </summary>
    public void CollectDrawList(Camera camera, List<Renderer> into)
    {
        into.Clear();
        var all = Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsVisibleTo(camera)) into.Add(r);
        }
        into.Sort(DrawOrder);
    }

    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        int c = a.DrawLayer.CompareTo(b.DrawLayer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.Bounds.Center.Y.CompareTo(b.Bounds.Center.Y);
        return c != 0 ? c : a.registryIndex.CompareTo(b.registryIndex);
    };

    internal void Add(Renderer r)
    {
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        if (!renderersDirty) rendererView.Add(r);
        if (r is ParticleBurst p) bursts.Add(p);
        if (inPass) Mark(r.registryIndex);
    }

    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        renderers[i] = null;
        r.registryIndex = -1;
        renderersDirty = true;
        Ungrid(r);
        if (r is ParticleBurst p) bursts.Remove(p);
    }

    internal void Add(Camera c)
    {
        c.registryIndex = cameras.Count;
        cameras.Add(c);
        if (!camerasDirty) cameraView.Add(c);
    }

    internal void Remove(Camera c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= cameras.Count || cameras[i] != c) return;
        cameras[i] = null;
        c.registryIndex = -1;
        c.passSlot = -1;
        camerasDirty = true;
    }

    // Order-keeping compaction of removed slots; indexes are renumbered.
    private static void Compact<T>(List<T?> slots, List<T> view, ref bool dirty) where T : Component
    {
        int w = 0;
        view.Clear();
        for (int i = 0; i < slots.Count; i++)
        {
            var x = slots[i];
            if (x == null) continue;
            if (x is Renderer r) r.registryIndex = w;
            else if (x is Camera c) c.registryIndex = w;
            slots[w++] = x;
            view.Add(x);
        }
        slots.RemoveRange(w, slots.Count - w);
        dirty = false;
    }

    internal void Update()
    {
        var cams = Cameras;
        if (renderersDirty) Compact(renderers, rendererView, ref renderersDirty);
        CacheViews(cams);

        float dt = world.Time.DeltaTime;
        for (int i = 0; i < bursts.Count; i++) bursts[i].Simulate(dt);

        int words = (renderers.Count + 63) >> 6;
        if (marks.Length < words) marks = new ulong[Math.Max(marks.Length * 2, words)];
        ApplyChanges();
        MarkCandidates();

        // Callbacks may add, remove or switch renderers: walk the marked slots by index, and mark
        // whatever changes ahead of the walk.
        inPass = true;
        try { Pass(); }
        finally
        {
            inPass = false;
            Array.Clear(marks);
        }
    }

    private void Pass()
    {
        nextSlot = 0;
        for (int w = 0; w < (renderers.Count + 63) >> 6; w++)
        {
            while (true)
            {
                ulong bits = w < marks.Length ? marks[w] : 0;
                int from = nextSlot - (w << 6);
                if (from >= 64) bits = 0;
                else if (from > 0) bits &= ~((1UL << from) - 1);
                if (bits == 0) break;
                int i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                nextSlot = i + 1;
                Visit(i);
            }
        }
    }

    private void Visit(int i)
    {
        var r = renderers[i];
        if (r == null || (!r.live && !r.visible && !r.owesInvisible)) return;
        if (r.owesInvisible)
        {
            r.owesInvisible = false;
            Notify(r, false);
        }
        ulong mask = r.live ? SeenBy(r) : 0;
        bool seen = mask != 0 || (viewCount > 64 && r.live && SeenByLate(r));
        r.cameraMask = mask;
        if (seen != r.visible)
        {
            r.visible = seen;
            if (seen) Notify(r, true);
            else Notify(r, false);
        }
        if (r.visible) carry.Add(r);
    }

    internal void Changed(Renderer r)
    {
        if (!r.queued)
        {
            r.queued = true;
            changed.Add(r);
        }
        if (inPass) Mark(r.registryIndex);
    }

    internal void Owes(Renderer r)
    {
        carry.Add(r);
        if (inPass) Mark(r.registryIndex);
    }

    private void Mark(int slot)
    {
        if (slot < 0) return;
        int w = slot >> 6;
        if (w >= marks.Length) Array.Resize(ref marks, Math.Max(marks.Length * 2, w + 1));
        marks[w] |= 1UL << (slot & 63);
    }

    // Puts moved and switched renderers back on the grid (no game code runs here).
    private void ApplyChanges()
    {
        var list = changed;
        (changed, changedSpare) = (changedSpare, changed);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            r.queued = false;
            if (r.registryIndex < 0) continue;
            if (!r.live) { Ungrid(r); continue; }
            Place(r);
            // UI boxes work out their place anew on every read: look again every frame.
            if (!r.Transform.ChainCacheable) Changed(r);
        }
        list.Clear();
    }

    private void Place(Renderer r)
    {
        Bounds b = r.Bounds;
        Vector3 c = b.Center, e = b.Extents;
        bool big = !(e.X <= GridCellSize && e.Z <= GridCellSize) || !float.IsFinite(c.X) || !float.IsFinite(c.Z);
        if (big)
        {
            if (r.big) return;
            Ungrid(r);
            r.big = true;
            r.gridSlot = bigOnes.Count;
            bigOnes.Add(r);
            return;
        }
        int cell = CellIndex(GridCellOf(c.X), GridCellOf(c.Z));
        if (r.gridSlot == cell && !r.big) return;
        Ungrid(r);
        var head = grid[cell];
        r.gridNext = head;
        r.gridPrev = null;
        if (head != null) head.gridPrev = r;
        grid[cell] = r;
        r.gridSlot = cell;
    }

    private void Ungrid(Renderer r)
    {
        if (r.gridSlot < 0) return;
        if (r.big)
        {
            int last = bigOnes.Count - 1;
            var moved = bigOnes[last];
            bigOnes[r.gridSlot] = moved;
            moved.gridSlot = r.gridSlot;
            bigOnes.RemoveAt(last);
            r.big = false;
        }
        else
        {
            if (r.gridPrev != null) r.gridPrev.gridNext = r.gridNext;
            else grid[r.gridSlot] = r.gridNext;
            if (r.gridNext != null) r.gridNext.gridPrev = r.gridPrev;
            r.gridNext = r.gridPrev = null;
        }
        r.gridSlot = -1;
    }

    private static int CellIndex(int gx, int gz) => (gx & (GridSide - 1)) | ((gz & (GridSide - 1)) * GridSide);

    private static int GridCellOf(float v) => (int)MathF.Floor(Math.Clamp(v * (1f / GridCellSize), -1_000_000f, 1_000_000f));

    // Everything that could change state this pass: seen or owing last time, big, or under a view.
    private void MarkCandidates()
    {
        for (int i = 0; i < carry.Count; i++) MarkIfListed(carry[i]);
        carry.Clear();
        for (int i = 0; i < bigOnes.Count; i++) MarkIfListed(bigOnes[i]);
        // A renderer sits in the cell of its centre and reaches at most a cell's width out of it (and a bit for rounding).
        const float reach = GridCellSize + 0.5f;
        for (int v = 0; v < viewCount; v++)
        {
            ref var view = ref views[v];
            int x0 = GridCellOf(view.Cx - view.Ex - reach), x1 = GridCellOf(view.Cx + view.Ex + reach);
            int z0 = GridCellOf(view.Cz - view.Ez - reach), z1 = GridCellOf(view.Cz + view.Ez + reach);
            // A view wider than the grid's wrap sees every column (or row) once.
            if (x1 - x0 >= GridSide || x1 < x0) { x0 = 0; x1 = GridSide - 1; }
            if (z1 - z0 >= GridSide || z1 < z0) { z0 = 0; z1 = GridSide - 1; }
            for (int gz = z0; gz <= z1; gz++)
                for (int gx = x0; gx <= x1; gx++)
                    for (var r = grid[CellIndex(gx, gz)]; r != null; r = r.gridNext) Mark(r.registryIndex);
        }
    }

    private void MarkIfListed(Renderer r)
    {
        int i = r.registryIndex;
        if (i >= 0 && i < renderers.Count && renderers[i] == r) Mark(i);
    }

    private void CacheViews(IReadOnlyList<Camera> cams)
    {
        viewCount = 0;
        float m = Margin;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            c.passSlot = -1;
            if (!c.IsActiveAndEnabled || c.CullingMask == 0) continue;
            c.GetGroundView(out var center, out float hw, out float hh);
            c.GetGroundAxes(out var up, out var right);
            if (viewCount == views.Length) Array.Resize(ref views, views.Length * 2);
            ref var v = ref views[viewCount];
            v.Cx = center.X; v.Cz = center.Z;
            v.Ux = up.X; v.Uz = up.Z; v.Rx = right.X; v.Rz = right.Z;
            v.Hw = hw + m; v.Hh = hh + m;
            v.Ex = MathF.Abs(v.Rx) * v.Hw + MathF.Abs(v.Ux) * v.Hh;
            v.Ez = MathF.Abs(v.Rz) * v.Hw + MathF.Abs(v.Uz) * v.Hh;
            v.Mask = c.CullingMask;
            c.passSlot = viewCount;
            viewCount++;
        }
    }

    private ulong SeenBy(Renderer r)
    {
        if (viewCount == 0) return 0;
        int layerBit = 1 << r.GameObject.Layer;
        Bounds b = r.PassBounds;
        Vector3 bc = b.Center, be = b.Extents;
        ulong mask = 0;
        int n = Math.Min(viewCount, 64);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref views[i];
            if ((v.Mask & layerBit) != 0 && Overlaps(ref v, bc, be)) mask |= 1UL << i;
        }
        return mask;
    }

    // Past 64 cameras there are no mask bits left; those still count toward "seen".
    private bool SeenByLate(Renderer r)
    {
        int layerBit = 1 << r.GameObject.Layer;
        Bounds b = r.PassBounds;
        for (int i = 64; i < viewCount; i++)
        {
            ref var v = ref views[i];
            if ((v.Mask & layerBit) != 0 && Overlaps(ref v, b.Center, b.Extents)) return true;
        }
        return false;
    }

    // Turned view rectangle against an axis-aligned box on the ground: separating axes.
    private static bool Overlaps(ref ViewRect v, Vector3 c, Vector3 e)
    {
        float dx = c.X - v.Cx, dz = c.Z - v.Cz;
        if (MathF.Abs(dx) > v.Ex + e.X || MathF.Abs(dz) > v.Ez + e.Z) return false;
        float alongR = dx * v.Rx + dz * v.Rz;
        if (MathF.Abs(alongR) > v.Hw + e.X * MathF.Abs(v.Rx) + e.Z * MathF.Abs(v.Rz)) return false;
        float alongU = dx * v.Ux + dz * v.Uz;
        return MathF.Abs(alongU) <= v.Hh + e.X * MathF.Abs(v.Ux) + e.Z * MathF.Abs(v.Uz);
    }

    private void Notify(Renderer r, bool visible)
    {
        if (!r.IsAttached) return;
        var comps = r.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.info.HasVisibility || !b.awoken || b.destroyed) continue;
            if (visible) world.Dispatch(b, "OnBecameVisible", static (x, _) => x.OnBecameVisible(), 0);
            else world.Dispatch(b, "OnBecameInvisible", static (x, _) => x.OnBecameInvisible(), 0);
        }
    }
}

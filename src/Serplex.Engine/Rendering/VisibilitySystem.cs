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
    // The views of the last pass: a cell well inside a view both times holds nothing whose state changed.
    private ViewRect[] lastViews = new ViewRect[4];
    private int lastViewCount;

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
        public Camera Camera;
        // Cells a renderer seen by this view can lie in, and the cells wholly inside it (empty when X1 < X0).
        public int X0, X1, Z0, Z1;
        public int InX0, InX1, InZ0, InZ1;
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
        // Room for every renderer to change or owe a notice in one frame, made now while objects are
        // being made anyway, so a busy frame later never grows a list.
        changed.EnsureCapacity(renderers.Count);
        changedSpare.EnsureCapacity(renderers.Count);
        carry.EnsureCapacity(renderers.Count);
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
            (views, lastViews) = (lastViews, views);
            lastViewCount = viewCount;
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

    // Puts moved and switched renderers back on the grid and marks them (no game code runs here).
    private void ApplyChanges()
    {
        var list = changed;
        (changed, changedSpare) = (changedSpare, changed);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            r.queued = false;
            if (r.registryIndex < 0) continue;
            if (!r.live)
            {
                Ungrid(r);
                Mark(r.registryIndex);
                continue;
            }
            bool fresh = r.boundsFresh;
            r.boundsFresh = false;
            Place(r, fresh ? r.LastBounds : r.Bounds);
            if (!Settled(r)) Mark(r.registryIndex);
            // UI boxes work out their place anew on every read: look again every frame. A box worked
            // out on a move never belongs to one.
            if (!fresh && !r.Transform.ChainCacheable) Changed(r);
        }
        list.Clear();
    }

    // Whether a renderer just placed keeps its state without a look: each view either holds its whole
    // cell or is too far off to reach it, and what that says is what it had.
    private bool Settled(Renderer r)
    {
        if (r.big || r.owesInvisible || viewCount > 64) return false;
        Vector3 c = r.PassBounds.Center;
        int gx = GridCellOf(c.X), gz = GridCellOf(c.Z);
        ulong mask = 0;
        for (int v = 0; v < viewCount; v++)
        {
            ref var view = ref views[v];
            if (gx >= view.InX0 && gx <= view.InX1 && gz >= view.InZ0 && gz <= view.InZ1)
            {
                if ((view.Mask & r.layerBit) != 0) mask |= 1UL << v;
            }
            else if (gx >= view.X0 && gx <= view.X1 && gz >= view.Z0 && gz <= view.Z1) return false;
        }
        return mask == r.cameraMask && (mask != 0) == r.visible;
    }

    // Whether a renderer that just moved, its box centred at c with no half extent above reach, still
    // lies small in the cell it was placed in. Such a renderer needs no look of its own: a cell a view
    // may have reached or left is marked whole, and one wholly inside or out of reach keeps its
    // renderers' state. During the pass every change is looked at, as callbacks may move what the walk
    // has already passed.
    internal bool KeepsCell(Renderer r, Vector3 c, float reach)
    {
        if (inPass || r.big || r.gridSlot < 0) return false;
        if (!(reach <= GridCellSize) || !float.IsFinite(c.X) || !float.IsFinite(c.Z)) return false;
        return CellIndex(GridCellOf(c.X), GridCellOf(c.Z)) == r.gridSlot;
    }

    private void Place(Renderer r, Bounds b)
    {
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

    // Everything else that could change state this pass: owing a notice, big, or in a cell whose
    // renderers a view may have reached or left since the last pass. A cell wholly inside a view then
    // and now holds only renderers that were seen and still are, unless they changed (marked already).
    private void MarkCandidates()
    {
        for (int i = 0; i < carry.Count; i++) MarkIfListed(carry[i]);
        carry.Clear();
        for (int i = 0; i < bigOnes.Count; i++) MarkIfListed(bigOnes[i]);
        bool same = SameViewsAsLastPass();
        for (int v = 0; v < viewCount; v++)
        {
            ref var now = ref views[v];
            if (!same) { MarkCells(now.X0, now.X1, now.Z0, now.Z1, 0, -1, 0, -1); continue; }
            ref var then = ref lastViews[v];
            int x0 = Math.Min(now.X0, then.X0), x1 = Math.Max(now.X1, then.X1);
            int z0 = Math.Min(now.Z0, then.Z0), z1 = Math.Max(now.Z1, then.Z1);
            if (x1 - x0 >= GridSide || z1 - z0 >= GridSide)
            {
                // A jump across the grid's wrap: look at both places in full.
                MarkCells(now.X0, now.X1, now.Z0, now.Z1, 0, -1, 0, -1);
                MarkCells(then.X0, then.X1, then.Z0, then.Z1, 0, -1, 0, -1);
                continue;
            }
            MarkCells(x0, x1, z0, z1,
                Math.Max(now.InX0, then.InX0), Math.Min(now.InX1, then.InX1),
                Math.Max(now.InZ0, then.InZ0), Math.Min(now.InZ1, then.InZ1));
        }
        // A view gone or changed since: whatever it saw is looked at again.
        if (!same)
            for (int v = 0; v < lastViewCount; v++)
            {
                ref var then = ref lastViews[v];
                MarkCells(then.X0, then.X1, then.Z0, then.Z1, 0, -1, 0, -1);
            }
    }

    private bool SameViewsAsLastPass()
    {
        if (viewCount != lastViewCount || viewCount > 64) return false;
        for (int v = 0; v < viewCount; v++)
            if (views[v].Camera != lastViews[v].Camera || views[v].Mask != lastViews[v].Mask) return false;
        return true;
    }

    // Marks the renderers of the cells in [x0, x1] x [z0, z1], leaving out those in [sx0, sx1] x [sz0, sz1].
    private void MarkCells(int x0, int x1, int z0, int z1, int sx0, int sx1, int sz0, int sz1)
    {
        // A range wider than the grid's wrap covers every column (or row) once.
        if (x1 - x0 >= GridSide || x1 < x0) { x0 = 0; x1 = GridSide - 1; sx1 = sx0 - 1; }
        if (z1 - z0 >= GridSide || z1 < z0) { z0 = 0; z1 = GridSide - 1; sz1 = sz0 - 1; }
        for (int gz = z0; gz <= z1; gz++)
        {
            bool skipRow = gz >= sz0 && gz <= sz1 && sx0 <= sx1;
            for (int gx = x0; gx <= x1; gx++)
            {
                if (skipRow && gx >= sx0 && gx <= sx1) { gx = sx1; continue; }
                for (var r = grid[CellIndex(gx, gz)]; r != null; r = r.gridNext) Mark(r.registryIndex);
            }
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
            v.Camera = c;
            PlaceOnGrid(ref v);
            c.passSlot = viewCount;
            viewCount++;
        }
    }

    // The cells of a view: those a renderer it sees may sit in (its centre's cell, at most a cell's width
    // out), and those wholly inside it, where every renderer is seen.
    private static void PlaceOnGrid(ref ViewRect v)
    {
        const float reach = GridCellSize + 0.5f;
        v.X0 = GridCellOf(v.Cx - v.Ex - reach); v.X1 = GridCellOf(v.Cx + v.Ex + reach);
        v.Z0 = GridCellOf(v.Cz - v.Ez - reach); v.Z1 = GridCellOf(v.Cz + v.Ez + reach);
        v.InX0 = v.InZ0 = 0;
        v.InX1 = v.InZ1 = -1;
        // The widest upright box inside the turned rectangle: its corners reach the rectangle's sides.
        float rx = MathF.Abs(v.Rx), rz = MathF.Abs(v.Rz), ux = MathF.Abs(v.Ux), uz = MathF.Abs(v.Uz);
        float det = rx * uz - rz * ux;
        if (!(det > 0.5f)) return;
        float a = (v.Hw * uz - v.Hh * rz) / det, b = (v.Hh * rx - v.Hw * ux) / det;
        // Kept clear of the sides by more than rounding can move a centre.
        float slack = 0.01f + 1e-5f * (MathF.Abs(v.Cx) + MathF.Abs(v.Cz) + v.Hw + v.Hh);
        a -= slack; b -= slack;
        if (!(a > 0f && b > 0f) || !float.IsFinite(a + b + v.Cx + v.Cz)) return;
        const float inv = 1f / GridCellSize;
        v.InX0 = (int)MathF.Ceiling(Math.Clamp((v.Cx - a) * inv, -1_000_000f, 1_000_000f));
        v.InX1 = (int)MathF.Floor(Math.Clamp((v.Cx + a) * inv, -1_000_000f, 1_000_000f)) - 1;
        v.InZ0 = (int)MathF.Ceiling(Math.Clamp((v.Cz - b) * inv, -1_000_000f, 1_000_000f));
        v.InZ1 = (int)MathF.Floor(Math.Clamp((v.Cz + b) * inv, -1_000_000f, 1_000_000f)) - 1;
    }

    private ulong SeenBy(Renderer r)
    {
        if (viewCount == 0) return 0;
        int layerBit = r.layerBit;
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
        int layerBit = r.layerBit;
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
            if (visible) world.Dispatch(b, "OnBecameVisible", CallVisible, 0);
            else world.Dispatch(b, "OnBecameInvisible", CallInvisible, 0);
        }
    }

    // Made with the type, not at the first notice of the match.
    private static readonly Action<Behaviour, int> CallVisible = static (x, _) => x.OnBecameVisible();
    private static readonly Action<Behaviour, int> CallInvisible = static (x, _) => x.OnBecameInvisible();
}

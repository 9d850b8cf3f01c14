using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are cached
/// per transform and recomputed from the parent chain only after a change.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    // The children's count and first child, kept beside the list: a move's notices down a segment and
    // its sprite then reach no list at all.
    private int childCount;
    private Transform? firstChild;

    internal void AddChild(Transform t)
    {
        children.Add(t);
        SyncChildren();
    }

    internal void RemoveChild(Transform t)
    {
        children.RemoveNewest(t);
        SyncChildren();
    }

    private void SyncChildren()
    {
        childCount = children.Count;
        firstChild = childCount > 0 ? children[0] : null;
    }

    /// <summary>Bumped on every change of this transform's own local values.</summary>
    public int Version
    {
        get => version;
        private protected set
        {
            version = value;
            if (!pullWorld) Invalidate();
            if (watchedBelow > 0) TellMoved();
        }
    }
    private int version;

    // Renderers and colliders on this object, and how many sit on it or below: a move tells only
    // those, so the visibility pass and the trigger step can leave still food alone.
    internal Watchers<Renderer> renderersHere;
    internal Watchers<Collider> collidersHere;
    internal int watchedBelow;
    // The still grid's handle of the collider here, while it is the only one and a plain circle there.
    private PairFinder? stillFinder;
    private int stillHandle;

    internal void SetStillHandle(PairFinder finder, int handle)
    {
        stillFinder = finder;
        stillHandle = handle;
    }

    private void TellMoved()
    {
        if (renderersHere.First != null)
        {
            // Renderers work their new box out now, while this transform is at hand, rather than
            // reading it back in the visibility pass; UI boxes derive theirs there on every read.
            bool settle = !pullWorld;
            renderersHere.First.Moved(settle);
            var more = renderersHere.More;
            if (more != null)
                for (int i = 0; i < more.Count; i++) more[i].Moved(settle);
        }
        if (collidersHere.First != null)
        {
            var more = collidersHere.More;
            // One plain circle on the trigger step's still grid: its handle is told, not the collider.
            bool told = stillFinder != null && (more == null || more.Count == 0) && stillFinder.Moved(this, stillHandle);
            if (!told)
            {
                collidersHere.First.MarkChanged();
                if (more != null)
                    for (int i = 0; i < more.Count; i++) more[i].MarkChanged();
            }
        }
        if (childCount == 0) return;
        if (childCount == 1)
        {
            if (firstChild!.watchedBelow > 0) firstChild.TellMoved();
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.watchedBelow > 0) c.TellMoved();
        }
    }

    internal void LayerChanged(int layer)
    {
        for (int i = 0; i < renderersHere.Count; i++)
        {
            var r = renderersHere[i];
            r.layerBit = 1 << layer;
            r.MarkChanged();
        }
    }

    internal void Watch(Renderer r)
    {
        renderersHere.Add(r);
        for (var t = this; t != null; t = t.parent) t.watchedBelow++;
    }

    internal void Unwatch(Renderer r)
    {
        if (!renderersHere.Remove(r)) return;
        for (var t = this; t != null; t = t.parent) t.watchedBelow--;
    }

    internal void Watch(Collider c)
    {
        collidersHere.Add(c);
        for (var t = this; t != null; t = t.parent) t.watchedBelow++;
    }

    internal void Unwatch(Collider c)
    {
        if (!collidersHere.Remove(c)) return;
        for (var t = this; t != null; t = t.parent) t.watchedBelow--;
    }

    /// <summary>False when this transform or one above it derives its place anew on every read (UI boxes).</summary>
    internal bool ChainCacheable => !pullWorld;

    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    // A number for each transform, so a contact can tell whether two colliders share a top object
    // without holding on to either.
    private static int serials;
    internal readonly int Serial = Interlocked.Increment(ref serials);
    internal int RootSerial { get { var t = this; while (t.parent != null) t = t.parent; return t.Serial; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    // Plain transforms keep the value themselves: no virtual call on the movers' hot path.
    public Vector3 LocalPosition
    {
        get => cacheable ? localPosition : GetLocalPosition();
        set
        {
            if (cacheable) localPosition = value; else SetLocalPosition(value);
            Version++;
        }
    }
    // UI boxes derive their position from anchors in the parent's rectangle.
    private protected virtual Vector3 GetLocalPosition() => localPosition;
    private protected virtual void SetLocalPosition(Vector3 value) => localPosition = value;
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; Version++; } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Version++; } }
    public Vector3 LocalEulerAngles { get => Quat.ToEuler(localRotation); set => LocalRotation = Quat.Euler(value); }

    // World values are cached and recomputed only when this transform or an ancestor changed.
    // UI boxes derive their local position from their parent's rectangle, so they never cache.
    private static long worldStampCounter;
    private long worldStamp;
    private int cachedVersion = int.MinValue;
    private long cachedParentStamp = -1;
    private Vector3 worldPosition, worldScale = Vector3.One;
    private Quaternion worldRotation = Quaternion.Identity;
    private readonly bool cacheable;

    public Transform()
    {
        cacheable = GetType() == typeof(Transform);
        pullWorld = !cacheable;
    }

    /// <summary>Changes whenever the world position, rotation or scale may have changed.</summary>
    public long WorldVersion { get { Refresh(); return worldStamp; } }

    // Plain transforms under plain parents are told when to recompute (a change marks the subtree), so a
    // read of an unchanged one never walks up its parents. Under a UI box they check the chain each time.
    private bool worldDirty = true, pullWorld;
    private Transform? cachedParent;

    private void Invalidate()
    {
        if (worldDirty) return;   // its whole subtree is marked already
        worldDirty = true;
        if (childCount == 0) return;
        if (childCount == 1) { firstChild!.Invalidate(); return; }
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Cuts a destroyed object loose from its parent (no scene bookkeeping).</summary>
    internal void DropParent()
    {
        parent = null;
        SetPullWorld();
        worldDirty = false;
        Invalidate();
    }

    private void SetPullWorld()
    {
        bool pull = !cacheable || (parent != null && parent.pullWorld);
        if (pull == pullWorld) return;
        pullWorld = pull;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].SetPullWorld();
    }

    // Nearly every read finds the cached values good: that test is inlined into the reader.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (!pullWorld && !worldDirty && cachedParent == parent) return;
        RefreshChain();
    }

    private void RefreshChain()
    {
        if (!pullWorld)
        {
            if (parent == null)
            {
                worldPosition = localPosition;
                worldRotation = localRotation;
                worldScale = localScale;
                cachedParentStamp = 0;
            }
            else
            {
                parent.Refresh();
                Quaternion pr = parent.worldRotation;
                Vector3 ps = parent.worldScale;
                if (pr == Quaternion.Identity && ps == Vector3.One)
                {
                    // An unturned parent at scale one (a snake's root): only a shift.
                    worldRotation = localRotation;
                    worldScale = localScale;
                    worldPosition = parent.worldPosition + localPosition;
                }
                else
                {
                    // A child sitting on its parent's origin unturned (a segment's sprite) takes its parent's place and turn.
                    worldRotation = localRotation == Quaternion.Identity ? pr : pr * localRotation;
                    worldScale = ps * localScale;
                    worldPosition = localPosition == Vector3.Zero ? parent.worldPosition : parent.worldPosition + Vector3.Transform(localPosition * ps, pr);
                }
                cachedParentStamp = parent.worldStamp;
            }
            cachedParent = parent;
            worldDirty = false;
            cachedVersion = Version;
            worldStamp = ++worldStampCounter;
            return;
        }
        if (parent == null)
        {
            if (cacheable && cachedVersion == Version && cachedParentStamp == 0) return;
            worldPosition = GetLocalPosition();
            worldRotation = localRotation;
            worldScale = localScale;
            cachedParentStamp = 0;
        }
        else
        {
            parent.Refresh();
            long ps = parent.worldStamp;
            if (cacheable && cachedVersion == Version && cachedParentStamp == ps) return;
            worldRotation = parent.worldRotation * localRotation;
            worldScale = parent.worldScale * localScale;
            worldPosition = parent.worldPosition + Vector3.Transform(GetLocalPosition() * parent.worldScale, parent.worldRotation);
            cachedParentStamp = ps;
        }
        cachedVersion = Version;
        worldStamp = ++worldStampCounter;
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Quat.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 s = worldScale;
        Vector3 v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation together, telling the subtree of the change once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both worked out against the parent as it stands; moving this transform does not move the parent.
        Vector3 local = parent == null ? position : parent.InverseTransformPoint(position);
        Quaternion turn = parent == null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
        SetLocalPositionAndRotation(local, turn);
    }

    /// <summary>Sets local position and local rotation together, telling the subtree of the change once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (cacheable) localPosition = position; else SetLocalPosition(position);
        localRotation = rotation;
        Version++;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns about an axis by degrees (local axis unless worldSpace).</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() > 0f) Rotation = Quat.LookRotation(d, up);
    }

    /// <summary>Moves this transform under a new parent (null = top of the scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {GameObject.Name} under its own child");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (parent != null) parent.RemoveChild(this); else GameObject.World.RemoveRoot(GameObject);
        for (var p = parent; p != null; p = p.parent) p.watchedBelow -= watchedBelow;
        parent = newParent;
        for (var p = parent; p != null; p = p.parent) p.watchedBelow += watchedBelow;
        if (parent != null) parent.AddChild(this); else GameObject.World.AddRoot(GameObject);
        SetPullWorld();
        worldDirty = false;
        Invalidate();
        if (worldPositionStays)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
        }
        Version++;
        // Stay listeners that leave out their own snake may hear the colliders below differently now.
        GameObject.World.Physics.HierarchyChanged();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }
}

/// <summary>
/// Renderers or colliders on one object, in the order they came: nearly always one, kept in a field so
/// that telling it of a move reaches no list.
/// </summary>
internal struct Watchers<T> where T : class
{
    public T? First;
    public List<T>? More;

    public readonly int Count => First == null ? 0 : 1 + (More?.Count ?? 0);

    public readonly T this[int i] => i == 0 ? First! : More![i - 1];

    public void Add(T item)
    {
        if (First == null) First = item;
        else (More ??= new List<T>()).Add(item);
    }

    public bool Remove(T item)
    {
        if (First == item)
        {
            if (More == null || More.Count == 0) First = null;
            else
            {
                First = More[0];
                More.RemoveAt(0);
            }
            return true;
        }
        return More != null && More.Remove(item);
    }
}

internal static class ListRemoval
{
    /// <summary>
    /// Removes the item, searching from the end: what leaves a list of roots or children has mostly just
    /// come (a new segment taken under its snake, a snake's last segment dropped), while thousands of
    /// food and parked segments sit before it. The rest keep their order.
    /// </summary>
    public static bool RemoveNewest<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}

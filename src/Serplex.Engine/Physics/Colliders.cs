using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// A trigger volume. The arena is seen from above, so contacts are decided on the X-Z ground plane:
/// the height (Y) of colliders is ignored by contacts and by <see cref="Physics.OverlapSphere(Vector3, float, Collider[], int)"/>.
/// A collider takes part while it is <see cref="Enabled"/> and its object is active in the hierarchy.
/// Its tag and layer are those of its object.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger = true;

    /// <summary>Creation number within the world: orders contact callbacks so a seed replays the same run.</summary>
    internal int Id;
    /// <summary>Bumped whenever the collider stops taking part, so a later return starts fresh contacts.</summary>
    internal int Generation;
    internal int RegistryIndex = -1;
    internal PhysicsWorld? Owner;
    private Transform? tf;

    // Cached world shape, checked against the versions of the transform chain before each use
    // (three levels inline: snake root -> head -> sensor is as deep as the game goes).
    private Transform? t0, t1, t2;
    private int v0, v1, v2;
    private int cachedBodyVersion = -1;
    private bool shapeValid;
    private GameObject? go;

    internal Rigidbody? Body;
    internal Shape S;
    // The serial of the top object, worked out again only when the parents change.
    internal int RootSerial;

    // Place in the owner's sorting: waiting to be sorted again, place among the wide ones, slot on the
    // still grid, place among the movers.
    internal bool Queued, Wide;
    internal int GridSlot = -1, StillSlot = -1, MoverSlot = -1;
    // The layer list of the owner it sits on (-1 for none).
    internal int IndexedLayer = -1;

    // Its transform (or a parent) moved: a plain circle on the grid then only takes its new place.
    internal void MarkChanged() => Owner?.Moved(this);
    // Whatever else may reshape or switch this collider goes through here.
    private void MarkAltered() => Owner?.Changed(this);
    // The owner's round of changes in which a move was last noted.
    internal int MovedAt = -1;

    // Behaviours told of this collider's contacts, rebuilt when a component is added to either object.
    internal Behaviour[] Receivers = [];
    internal byte[] ReceiverKinds = [];
    internal int ReceiverUnion;
    // What the stay listeners hear, as tag bits: those that take their own top object's colliders
    // too, and those that leave them out; per receiver, its own bits (everything when unnarrowed).
    internal ulong StayAnyRoot = TagBits.Everything, StayOtherRoots;
    internal ulong[] ReceiverStayTags = [];
    internal bool[] ReceiverOtherRootsOnly = [];
    internal int ReceiversStamp = -1;
    internal Rigidbody? ReceiversBody;
    private int receiversFor = -1, receiversForBody = -1;
    [ThreadStatic] private static List<Behaviour>? scratchReceivers;
    [ThreadStatic] private static List<byte>? scratchKinds;
    internal float Cy, Hy;          // height of the centre and half height (bounds only)

    /// <summary>Triggers report contacts; a pair reports when at least one side is a trigger.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkAltered();
        }
    }

    /// <summary>A disabled collider takes no part; its contacts end at the next fixed step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) EndContacts();
            MarkAltered();
        }
    }

    /// <summary>The moving body this collider belongs to: a <see cref="Rigidbody"/> on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody { get { Refresh(); return Body; } }

    /// <summary>World-space box around the collider (current transform).</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            float hy = S.IsBox ? Hy : S.R;
            return new Bounds(new Vector3((S.MinX + S.MaxX) * 0.5f, Cy, (S.MinZ + S.MaxZ) * 0.5f), new Vector3(S.MaxX - S.MinX, hy * 2f, S.MaxZ - S.MinZ));
        }
    }

    /// <summary>Whether the two shapes meet on the ground plane at their current places (enabled or not).</summary>
    public bool Intersects(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Refresh();
        other.Refresh();
        return Shape.Overlap(S, other.S);
    }

    // Kept by the activation hooks so the step need not visit the object.
    private bool live;
    internal bool TakesPart => enabled && live;

    internal override void OnAttached()
    {
        go = GameObject;
        tf = go.Transform;
        live = go.ActiveInHierarchy;
        go.World.Physics.Register(this);
        tf.Watch(this);
        MarkAltered();
    }

    internal override void OnActiveChanged(bool active)
    {
        live = active;
        if (!active) EndContacts();
        MarkAltered();
    }

    internal override void OnRemoved()
    {
        live = false;
        EndContacts();
        tf?.Unwatch(this);
        Owner?.Unregister(this);
    }

    // Its contacts end; the owner counts such ends so that a calm step can skip checking every contact.
    private void EndContacts()
    {
        Generation++;
        Owner?.ContactsEnded();
    }

    /// <summary>Call after changing a value that shapes the collider.</summary>
    protected void ShapeChanged()
    {
        shapeValid = false;
        MarkAltered();
    }

    /// <summary>Brings the world shape and body up to date if the object or a parent moved since.</summary>
    internal void Refresh()
    {
        var t = tf ?? Transform; // not attached: throws
        int bodyVersion = Owner?.Clock.Bodies ?? 0;
        if (shapeValid && cachedBodyVersion == bodyVersion && Same(t)) return;

        var p1 = t.parent;
        var p2 = p1?.parent;
        // The body only changes with the parents or with a body coming or going: a mere move keeps it.
        bool sameChain = cachedBodyVersion == bodyVersion && t0 == t && t1 == p1 && t2 == p2 && (p2 == null || p2.parent == null);
        if (!sameChain)
        {
            RootSerial = t.RootSerial;
            Body = null;
            for (var p = t; p != null; p = p.parent)
            {
                var b = p.GameObject.GetComponent<Rigidbody>();
                if (b != null) { Body = b; break; }
            }
        }
        ComputeShape(t);
        t0 = t; v0 = t.Version;
        t1 = p1; v1 = p1?.Version ?? 0;
        t2 = p2; v2 = p2?.Version ?? 0;
        // Deeper chains are never trusted: they are recomputed every time.
        shapeValid = p2 == null || p2.parent == null;
        cachedBodyVersion = bodyVersion;
    }

    private bool Same(Transform t)
    {
        if (t0 != t || v0 != t.Version) return false;
        var p1 = t.parent;
        if (t1 != p1) return false;
        if (p1 == null) return true;
        if (v1 != p1.Version) return false;
        var p2 = p1.parent;
        if (t2 != p2) return false;
        return p2 == null || v2 == p2.Version;
    }

    internal void RefreshReceivers()
    {
        var own = go!;
        var body = Body;
        ReceiversStamp = Owner?.Clock.Listeners ?? -1;
        var bodyGo = body != null && body.IsAttached && body.GameObject != own ? body.GameObject : null;
        int n = own.components.Count, bn = bodyGo?.components.Count ?? -1;
        if (n == receiversFor && bn == receiversForBody && body == ReceiversBody) return;
        receiversFor = n; receiversForBody = bn; ReceiversBody = body;

        var list = scratchReceivers ??= new List<Behaviour>();
        var kinds = scratchKinds ??= new List<byte>();
        list.Clear();
        kinds.Clear();
        int union = 0;
        AddReceivers(own, list, kinds, ref union);
        if (bodyGo != null) AddReceivers(bodyGo, list, kinds, ref union);
        Receivers = list.Count == 0 ? [] : list.ToArray();
        ReceiverKinds = kinds.Count == 0 ? [] : kinds.ToArray();
        ReceiverUnion = union;
        var stayTags = new ulong[list.Count];
        var otherRoots = new bool[list.Count];
        ulong anyRoot = 0, otherRoot = 0;
        for (int i = 0; i < list.Count; i++)
        {
            (stayTags[i], otherRoots[i]) = TagBits.StayOf(list[i].GetType());
            if ((kinds[i] & TriggerKinds.Stay) == 0) continue;
            if (otherRoots[i]) otherRoot |= stayTags[i];
            else anyRoot |= stayTags[i];
        }
        ReceiverStayTags = stayTags;
        ReceiverOtherRootsOnly = otherRoots;
        StayAnyRoot = anyRoot;
        StayOtherRoots = otherRoot;
        list.Clear();
    }

    /// <summary>The kinds this side hears of a contact with a collider of that tag number, under the same top object or not.</summary>
    internal int Hears(int listen, int otherTag, bool sameRoot) => TriggerKinds.Heard(listen, StayAnyRoot, StayOtherRoots, otherTag, sameRoot);

    internal void LayerChanged() => Owner?.LayerChanged(this);

    // The slot on the still grid holds the tag: put it there again, and let listeners look again this step.
    internal void TagChanged()
    {
        Owner?.HierarchyChanged();
        MarkAltered();
    }

    private static void AddReceivers(GameObject g, List<Behaviour> list, List<byte> kinds, ref int union)
    {
        foreach (var c in g.components)
        {
            if (c is not Behaviour b || !b.info.HasTrigger) continue;
            int k = TriggerKinds.Of(b.GetType());
            list.Add(b);
            kinds.Add((byte)k);
            union |= k;
        }
    }

    internal abstract void ComputeShape(Transform t);

    /// <summary>The radius before scaling of a circle centred on its object, or -1 for any other shape.</summary>
    internal virtual float PlainRadius => -1f;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Sphere trigger: centre offset and radius in the object's local units (radius scaled by its largest axis).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre offset in local units.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    /// <summary>Radius in local units; the world radius uses the largest absolute axis of the object's world scale.</summary>
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override float PlainRadius => center == Vector3.Zero ? MathF.Abs(radius) : -1f;

    internal override void ComputeShape(Transform t)
    {
        var c = center == Vector3.Zero ? t.Position : t.TransformPoint(center);
        float r = MathF.Abs(radius) * MaxAbs(t.LossyScale);
        Cy = c.Y;
        S = default;
        S.Cx = c.X; S.Cz = c.Z; S.R = r;
        S.MinX = c.X - r; S.MaxX = c.X + r; S.MinZ = c.Z - r; S.MaxZ = c.Z + r;
    }
}

/// <summary>Upright box trigger: centre offset and size in local units, turned only by the object's yaw.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre offset in local units.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    /// <summary>Full size in local units, scaled per axis by the object's world scale.</summary>
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override void ComputeShape(Transform t)
    {
        var c = center == Vector3.Zero ? t.Position : t.TransformPoint(center);
        var s = Vector3.Abs(size * t.LossyScale) * 0.5f;
        var rot = t.Rotation;
        // The box stands on the ground: only its heading counts. A flat-laid object (looking down)
        // keeps its heading in its up axis.
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float fx = f.X, fz = f.Z;
        if (fx * fx + fz * fz < 1e-6f)
        {
            var u = Vector3.Transform(Vector3.UnitY, rot);
            fx = u.X; fz = u.Z;
        }
        float len = MathF.Sqrt(fx * fx + fz * fz);
        if (len < 1e-6f) { fx = 0f; fz = 1f; } else { fx /= len; fz /= len; }

        Cy = c.Y; Hy = s.Y;
        S = default;
        S.IsBox = true;
        S.Cx = c.X; S.Cz = c.Z;
        S.Hx = s.X; S.Hz = s.Z;
        S.UzX = fx; S.UzZ = fz;
        S.UxX = fz; S.UxZ = -fx;
        float ex = S.Hx * MathF.Abs(S.UxX) + S.Hz * MathF.Abs(S.UzX);
        float ez = S.Hx * MathF.Abs(S.UxZ) + S.Hz * MathF.Abs(S.UzZ);
        S.MinX = c.X - ex; S.MaxX = c.X + ex; S.MinZ = c.Z - ez; S.MaxZ = c.Z + ez;
    }
}

/// <summary>
/// Marks a moving body (heads, the steering sensor). Only pairs with at least one moving side are
/// tested; colliders below the same body never touch each other.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moved by the game, not by forces (the only kind this game uses).</summary>
    public bool IsKinematic { get; set; } = true;

    internal override void OnAttached() => GameObject.World.Physics.BodiesChanged();
    internal override void OnRemoved() => GameObject.World.Physics.BodiesChanged();
}

/// <summary>A collider's outline on the ground plane, in world units.</summary>
internal struct Shape
{
    public float MinX, MaxX, MinZ, MaxZ;  // outline's axis-aligned box
    public float Cx, Cz;                  // centre
    public float R;                       // circle radius
    public float Hx, Hz;                  // box half extents along its own axes
    public float UxX, UxZ, UzX, UzZ;      // box axes (local X and Z) on the ground
    public bool IsBox;

    public readonly bool BoxesMeet(in Shape o) => MaxX >= o.MinX && o.MaxX >= MinX && MaxZ >= o.MinZ && o.MaxZ >= MinZ;

    public static bool Overlap(in Shape a, in Shape b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            float dx = a.Cx - b.Cx, dz = a.Cz - b.Cz, r = a.R + b.R;
            return dx * dx + dz * dz <= r * r;
        }
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        return a.IsBox ? a.MeetsCircle(b.Cx, b.Cz, b.R) : b.MeetsCircle(a.Cx, a.Cz, a.R);
    }

    /// <summary>Whether the circle of radius r around (px, pz) meets this outline.</summary>
    public readonly bool MeetsCircle(float px, float pz, float r)
    {
        float dx = px - Cx, dz = pz - Cz;
        if (!IsBox)
        {
            float rr = R + r;
            return dx * dx + dz * dz <= rr * rr;
        }
        float lx = dx * UxX + dz * UxZ;
        float lz = dx * UzX + dz * UzZ;
        float ox = lx - Math.Clamp(lx, -Hx, Hx);
        float oz = lz - Math.Clamp(lz, -Hz, Hz);
        return ox * ox + oz * oz <= r * r;
    }

    private static bool BoxBox(in Shape a, in Shape b)
    {
        float dx = b.Cx - a.Cx, dz = b.Cz - a.Cz;
        return !Separates(a.UxX, a.UxZ, a, b, dx, dz) && !Separates(a.UzX, a.UzZ, a, b, dx, dz)
            && !Separates(b.UxX, b.UxZ, a, b, dx, dz) && !Separates(b.UzX, b.UzZ, a, b, dx, dz);
    }

    private static bool Separates(float ax, float az, in Shape a, in Shape b, float dx, float dz)
    {
        float ra = a.Hx * MathF.Abs(a.UxX * ax + a.UxZ * az) + a.Hz * MathF.Abs(a.UzX * ax + a.UzZ * az);
        float rb = b.Hx * MathF.Abs(b.UxX * ax + b.UxZ * az) + b.Hz * MathF.Abs(b.UzX * ax + b.UzZ * az);
        return MathF.Abs(dx * ax + dz * az) > ra + rb;
    }
}

/// <summary>Which trigger callbacks a behaviour type overrides, found once per type.</summary>
internal static class TriggerKinds
{
    public const int Enter = 1, Stay = 2, Exit = 4;

    /// <summary>
    /// The kinds one side hears of a contact with a collider of the other tag number: a stay only when one
    /// of its stay listeners takes that tag (from its own top object too, or only from others).
    /// </summary>
    public static int Heard(int listen, ulong anyRoot, ulong otherRoots, int otherTag, bool sameRoot)
    {
        if ((listen & Stay) == 0) return listen;
        ulong bit = 1UL << otherTag;
        if ((anyRoot & bit) != 0 || (!sameRoot && (otherRoots & bit) != 0)) return listen;
        return listen & ~Stay;
    }
    private static readonly Dictionary<Type, int> cache = new();

    public static int Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out int k)) return k;
            k = (Overrides(t, nameof(Behaviour.OnTriggerEnter)) ? Enter : 0)
                | (Overrides(t, nameof(Behaviour.OnTriggerStay)) ? Stay : 0)
                | (Overrides(t, nameof(Behaviour.OnTriggerExit)) ? Exit : 0);
            cache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, [typeof(Collider)], null);
        return m != null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}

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

    // Cached world shape, checked against the transform chain's versions before each use.
    private const int CachedDepth = 3;
    private readonly Transform?[] chain = new Transform?[CachedDepth];
    private readonly int[] chainVersions = new int[CachedDepth];
    private int cachedBodyVersion = -1;
    private bool shapeValid;

    internal Rigidbody? Body;
    internal float Cx, Cy, Cz;      // world centre
    internal float WorldRadius;     // sphere radius in world units
    internal float Hx, Hy, Hz;      // box half extents in world units
    internal float UxX, UxZ, UzX, UzZ; // box local X and Z axes on the ground
    internal float MinX, MaxX, MinZ, MaxZ;
    internal bool IsBox;

    // Per-step scratch kept by the physics world.
    internal int StepSlot;
    internal int Gx0, Gz0, Gx1, Gz1;
    internal bool Oversized;

    /// <summary>Triggers report contacts; a pair reports when at least one side is a trigger.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>A disabled collider takes no part; its contacts end at the next fixed step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) Generation++;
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
            float hy = IsBox ? Hy : WorldRadius;
            return new Bounds(new Vector3((MinX + MaxX) * 0.5f, Cy, (MinZ + MaxZ) * 0.5f), new Vector3(MaxX - MinX, hy * 2f, MaxZ - MinZ));
        }
    }

    /// <summary>Whether the two shapes meet on the ground plane at their current places (enabled or not).</summary>
    public bool Intersects(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Refresh();
        other.Refresh();
        return PhysicsWorld.Overlap(this, other);
    }

    internal bool TakesPart => enabled && IsAttached && GameObject.ActiveInHierarchy && !GameObject.destroyed;

    internal override void OnAttached()
    {
        tf = Transform;
        GameObject.World.Physics.Register(this);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Generation++;
    }

    internal override void OnRemoved()
    {
        Generation++;
        Owner?.Unregister(this);
    }

    /// <summary>Call after changing a value that shapes the collider.</summary>
    protected void ShapeChanged() => shapeValid = false;

    /// <summary>Brings the world shape and body up to date if the object or a parent moved since.</summary>
    internal void Refresh()
    {
        var t = tf!;
        int bodyVersion = Owner?.BodyVersion ?? 0;
        bool valid = shapeValid && cachedBodyVersion == bodyVersion;
        int depth = 0;
        for (var p = t; p != null; p = p.parent, depth++)
        {
            if (depth >= CachedDepth) { valid = false; break; }
            if (chain[depth] != p || chainVersions[depth] != p.Version) { valid = false; chain[depth] = p; chainVersions[depth] = p.Version; }
        }
        if (depth < CachedDepth && chain[depth] != null) { valid = false; chain[depth] = null; }
        if (valid) return;

        Body = null;
        for (var p = t; p != null; p = p.parent)
        {
            var b = p.GameObject.GetComponent<Rigidbody>();
            if (b != null) { Body = b; break; }
        }
        ComputeShape(t);
        cachedBodyVersion = bodyVersion;
        shapeValid = true;
    }

    internal abstract void ComputeShape(Transform t);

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

    internal override void ComputeShape(Transform t)
    {
        var c = center == Vector3.Zero ? t.Position : t.TransformPoint(center);
        float r = MathF.Abs(radius) * MaxAbs(t.LossyScale);
        IsBox = false;
        Cx = c.X; Cy = c.Y; Cz = c.Z;
        WorldRadius = r;
        MinX = c.X - r; MaxX = c.X + r; MinZ = c.Z - r; MaxZ = c.Z + r;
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

        IsBox = true;
        Cx = c.X; Cy = c.Y; Cz = c.Z;
        Hx = s.X; Hy = s.Y; Hz = s.Z;
        UzX = fx; UzZ = fz;
        UxX = fz; UxZ = -fx;
        float ex = Hx * MathF.Abs(UxX) + Hz * MathF.Abs(UzX);
        float ez = Hx * MathF.Abs(UxZ) + Hz * MathF.Abs(UzZ);
        MinX = c.X - ex; MaxX = c.X + ex; MinZ = c.Z - ez; MaxZ = c.Z + ez;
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

using System.Numerics;

namespace Serplex.Engine;

// STUB: the trigger system (colliders, moving-body marker, grid broadphase, enter/stay/exit,
// OverlapSphere) is filled in by the physics work. The shapes below are the contract.

/// <summary>A trigger volume on the ground plane.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; } = true;
    public bool Enabled { get; set; } = true;
}

/// <summary>Sphere trigger: centre offset and radius in the object's local units (scaled by its largest axis).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

/// <summary>Upright box trigger: centre offset and size in local units, turned by the object's yaw.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>Marks a moving body: only pairs with at least one moving side are tested.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
}

public sealed class PhysicsWorld
{
    private readonly World world;
    internal PhysicsWorld(World world) => this.world = world;
    internal void Step() { _ = world; }
}

/// <summary>Layer names table and masks.</summary>
public static class LayerMask
{
    private static readonly string[] names = new string[32];
    static LayerMask()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";
    public static int NameToLayer(string name) => Array.IndexOf(names, name);
    public static void SetLayerName(int layer, string name) => names[layer] = name;
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

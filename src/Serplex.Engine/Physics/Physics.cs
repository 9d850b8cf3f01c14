using System.Numerics;

namespace Serplex.Engine;

/// <summary>Facade over the current world's trigger system.</summary>
public static class Physics
{
    /// <summary>
    /// Fills results with colliders on the layers of layerMask that meet the circle around center on
    /// the ground plane (height ignored), in creation order; returns how many. Allocates nothing.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider?[] results, int layerMask = ~0)
        => World.Current.Physics.OverlapSphere(center, radius, results, layerMask);

    /// <summary>Every collider on the layers of layerMask that meets the circle, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
        => World.Current.Physics.OverlapSphere(center, radius, layerMask);
}

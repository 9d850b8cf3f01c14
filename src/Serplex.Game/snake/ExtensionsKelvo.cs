using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Cheap distances on the ground plane, layer helpers and position texts for logs.</summary>
public static class ExtensionsKelvo
{
    public const int _top = 49;

    // Counts up to 50 are shown often (kills, ranks); their texts are the interface's shared ones.
    public static readonly string[] _cache = [.. Enumerable.Range(0, 51).Select(Scenes.UiFx.Number)];

    /// <summary>Puts the object (and with includeChildren every object below it, inactive ones too) on one layer.</summary>
    public static void SetLayer(GameObject obj, int layer, bool includeChildren)
    {
        obj.Layer = layer;
        if (!includeChildren) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).GameObject, layer, true);
    }

    /// <summary>Squared distance on the ground plane; height is ignored.</summary>
    public static float DistanceKelvoSuperFast(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Squared distance in space.</summary>
    public static float DistanceKelvoFast(Vector3 a, Vector3 b) => (a - b).LengthSquared();

    public static void logMyPos(GameObject obj, object? context) => Debug.LogDebug(LogCategory.Match, logMyPos(obj.Transform.Position) + " " + context);

    public static void logMyPos(Transform t, object? context) => Debug.LogDebug(LogCategory.Match, logMyPos(t.Position) + " " + context);

    public static string getMyPosString(Transform t) => logMyPos(t.Position);

    public static string logMyPos(Vector3 p) => "x=" + p.X + " y=" + p.Y + " z=" + p.Z;

    public static string ToStringKelvoFast(int value)
        => value >= 0 && value <= _top ? _cache[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Fits the map camera's view to the arena, so the minimap's icons spread over the whole panel in the
/// arena's proportions: the view is as tall as the arena and exactly as wide, whatever the window's shape.
/// </summary>
public class MapCameraFit : Behaviour
{
    public Camera? mapCamera;
    private int fittedW = -1, fittedH = -1;
    private float fittedZ;

    protected override void LateUpdate()
    {
        var pop = Population.instance;
        if (mapCamera == null || pop == null) return;
        var w = GameObject.World;
        if (w.ScreenWidth == fittedW && w.ScreenHeight == fittedH && pop.RangeZ == fittedZ) return;
        fittedW = w.ScreenWidth;
        fittedH = w.ScreenHeight;
        fittedZ = pop.RangeZ;
        float arena = pop.RangeX / MathF.Max(1f, pop.RangeZ);
        float screen = fittedW / (float)MathF.Max(1, fittedH);
        // The camera's aspect is its share of the window's: pick the share that gives the arena's.
        mapCamera.Rect = arena <= screen ? new Rect(0f, 0f, arena / screen, 1f) : new Rect(0f, 0f, 1f, screen / arena);
        var p = mapCamera.Transform.Position;
        mapCamera.Transform.Position = new Vector3(p.X, pop.RangeZ / MathF.Tan(mapCamera.FieldOfView * 0.5f * Mathf.Deg2Rad), p.Z);
    }
}

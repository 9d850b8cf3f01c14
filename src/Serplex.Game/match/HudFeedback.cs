using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The player's death is seen as well as heard: sparks burst from the head and the screen flashes
/// red for a moment, before the resume or result page takes over.
/// </summary>
public class DeathFeedback : Behaviour
{
    public Image? flash;
    public ParticleBurst? burst;
    public int sparks = 60;
    public float flashAlpha = 0.45f, flashTime = 0.5f;

    protected override void OnEnable() => Snake.PlayerDied += Show;
    protected override void OnDisable() => Snake.PlayerDied -= Show;

    private void Show(Vector3 head)
    {
        if (burst != null)
        {
            burst.Transform.Position = new Vector3(head.X, 2f, head.Z);
            burst.Emit(sparks);
        }
        if (flash == null) return;
        flash.GameObject.SetActive(true);
        flash.Color = flash.Color.WithAlpha(flashAlpha);
        Tween.Cancel(flash.GameObject);
        Tween.Alpha(flash.GameObject, 0f, flashTime).SetIgnoreTimeScale()
            .SetOnComplete(() => flash.GameObject.SetActive(false));
    }
}

/// <summary>
/// The sprint button looks switched off while the booster gauge is (nearly) empty: a drained gauge
/// only gives short bursts while it refills, so the button lights up again once there is some in it.
/// </summary>
public class SprintButtonLook : Behaviour
{
    public Image? gauge;
    public Image? disc;
    public Text? label;
    public Color on = Color.White, off = Color.White;
    private bool? shownEmpty;

    protected override void LateUpdate()
    {
        if (gauge == null) return;
        bool empty = gauge.FillAmount < (shownEmpty == true ? 0.05f : 0.03f);
        if (shownEmpty == empty) return;
        shownEmpty = empty;
        if (disc != null) disc.Color = empty ? off : on;
        if (label != null) label.Color = label.Color.WithAlpha(empty ? 0.45f : 1f);
    }
}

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

using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// A 1280 x 720 box held against the left or right edge of the screen: the match controls keep their
/// place in it, so on a wide or narrow window they stay in their corners.
/// </summary>
public sealed class HudDock : Component
{
    public static GameObject Make(GameObject canvas, string name, bool left)
    {
        var dock = UiKit.Box(canvas, name, Place.BottomLeft(), new Vector2(1280f, 720f));
        dock.AddComponent<HudDock>();
        Side(dock.Transform, left);
        return dock;
    }

    /// <summary>Holds the dock of a control (or the dock itself) against a side; a control outside a dock stays put.</summary>
    public static void Side(Transform? dockOrControl, bool left)
    {
        var rt = dockOrControl as RectTransform;
        if (rt != null && rt.GameObject.GetComponent<HudDock>() == null) rt = rt.Parent as RectTransform;
        if (rt == null || rt.GameObject.GetComponent<HudDock>() == null) return;
        // The pivot stays in the middle: the controls' places are offsets from their parent's pivot.
        rt.AnchorMin = rt.AnchorMax = new Vector2(left ? 0f : 1f, 0f);
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = new Vector2(left ? 640f : -640f, 360f);
    }
}

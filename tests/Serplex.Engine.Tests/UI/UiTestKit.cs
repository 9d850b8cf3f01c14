/*
 * Sets up the small UI scenes that the widget tests run on. A test passes Host a callback that
 * builds one scene, and inside it makes a canvas and hangs boxes, panels and buttons under it.
 * Button builds on Panel and Panel on Box, so a layout rule set in Box holds for the other two.
 * PointerLog records the pointer events that reach its object as text, in order of arrival.
 */
using System.Numerics;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests.UI;

/// <summary>Builds small canvases for UI tests.</summary>
internal static class UiKit
{
    /// <summary>
    /// At the default 1280 x 720 the screen centre is (640, 360), which is where tests click to hit
    /// something placed at Vector2.Zero under a canvas.
    /// </summary>
    public static HeadlessHost Host(Action<World> build, int width = 1280, int height = 720)
        => new(new SceneList().Add("Ui", build), new HostOptions { ScreenSize = new Vector2(width, height) });

    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name, rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A box under parent: anchors and pivot at one point, size and anchored position in reference pixels.</summary>
    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, rectTransform: true);
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        // With both anchors at one point the parent's size adds nothing, so SizeDelta is the box's
        // full size.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    public static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
        => Box(name, parent, anchor ?? new Vector2(0.5f), pos, size).AddComponent<Image>();

    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, List<string>? clicks = null)
    {
        var img = Panel(name, parent, pos, size);
        var b = img.GameObject.AddComponent<Button>();
        // The button's name is what gets logged, so several buttons can share one list and still
        // be told apart.
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static RectTransform Rt(this GameObject go) => (RectTransform)go.Transform;
}

/// <summary>Writes every pointer event it gets, with the pointer position.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// A press at the centre of the default screen reads "down@640,360".
    /// </summary>
    private void Add(string what, PointerEventData e) => Events.Add($"{what}@{e.Position.X},{e.Position.Y}");
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}

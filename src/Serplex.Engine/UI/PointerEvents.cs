using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// One pointer's state as handlers see it. Positions are screen pixels, origin top-left, y down.
/// The engine reuses one instance per pointer: copy values out, do not keep the object.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int id) => PointerId = id;

    /// <summary>0 for the mouse / first touch.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object that took the current press (its down handler, else its click handler, else the hit graphic's object).</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>Topmost raycast target under the pointer when the event was sent (null over empty screen).</summary>
    public GameObject? HitObject { get; internal set; }

    /// <summary>A drag has begun for the current press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Wheel steps of the current scroll event: positive y turned away from the player, positive x to the right.</summary>
    public Vector2 ScrollDelta { get; internal set; }
}

/// <summary>Pointer went down on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The press that went down here was released, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Pressed and released over this object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer moved while the press that went down here is held (sent every frame it moves).</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>First movement of a press that went down here, before the first drag.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Release after a drag that began here.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Conversions between screen pixels and the layout space of a box.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in <paramref name="rect"/>'s own layout space: reference pixels from its pivot,
    /// y up (so <c>local.Y &gt; 0</c> is above the pivot). False when the box is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.ComputeChain(out var m, out _);
        if (!Matrix3x2.Invert(m, out var inv)) { localPoint = default; return false; }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>The screen point lies inside the box (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.ComputeChain(out var m, out var r);
        return RectTransform.Contains(m, r, screenPoint);
    }
}

/// <summary>The mouse wheel turned over this object (or a child without its own handler); see <see cref="PointerEventData.ScrollDelta"/>.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// A widget that takes the keyboard while it has focus (<see cref="UiSystem.SetFocus"/>): the game
/// sees no keys meanwhile. Keys and typed characters arrive in the order they were pressed.
/// </summary>
public interface IKeyboardHandler
{
    void OnKeyDown(Key key, KeyModifiers modifiers);
    void OnCharTyped(char c);
    /// <summary>Focus moved elsewhere (another widget, a press outside, or none).</summary>
    void OnFocusLost();
}

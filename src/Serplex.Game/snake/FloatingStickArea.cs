using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The floating layout's press area: the whole screen under the match's buttons. A press here is the
/// stick's press, so the stick comes to wherever the finger (or the mouse) lands.
/// </summary>
public class FloatingStickArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Virtualjoystick? stick;

    public void OnPointerDown(PointerEventData eventData) => stick?.OnPointerDown(eventData);

    public void OnDrag(PointerEventData eventData) => stick?.OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData) => stick?.OnPointerUp(eventData);
}

using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The on-screen sprint button: holds the "Jump" button down while it is pressed.</summary>
public class SprintButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "Jump";

    public void OnPointerDown(PointerEventData eventData) => CrossPlatformInput.SetButtonDown(buttonName);

    public void OnPointerUp(PointerEventData eventData) => CrossPlatformInput.SetButtonUp(buttonName);

    // A press that is still held when the button goes away must not leave the snake sprinting.
    protected override void OnDisable() => CrossPlatformInput.SetButtonUp(buttonName);
}

using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The match has no exit popup, so the device back key (and the desktop's pause key, P or a pad's
/// Start, which the host reports as the "Pause" button) works the pause button: the first press
/// pauses, the next one answers "No" and plays on. It does nothing while neither is on screen
/// (loading cover, result pages).
/// </summary>
public class PauseOnBackKey : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;

    /// <summary>The hardware button the desktop host holds down for P and a pad's Start.</summary>
    public const string PauseButton = "Pause";

    protected override void Update()
    {
        // R on the pause popup plays the match again: the match ends as "Yes" ends it, then restarts.
        if (Input.GetKeyDown(Key.R) && Usable(resumeButton) && GameManagerSerplex.instance is { } gm)
        {
            gm.pauseYesClick();
            ResultPage.mee?.retryClick();
            return;
        }
        if (!Input.BackPressed && !Input.GetButtonDown(PauseButton)) return;
        if (Usable(resumeButton)) resumeButton!.OnClick.Invoke();
        else if (Usable(pauseButton)) pauseButton!.OnClick.Invoke();
    }

    private static bool Usable(Button? b) => b != null && b.IsInteractable && b.GameObject.ActiveInHierarchy && !Covered(b);

    // A page over the button (the loading cover) takes the pointer there; the key must not reach under it.
    private static bool Covered(Button b)
    {
        var ui = b.GameObject.World.Ui;
        var centre = b.GameObject.Transform is RectTransform rt ? rt.ScreenRect.Center : default;
        var hit = ui.Raycast(centre);
        return hit != null && !hit.Transform.IsChildOf(b.Transform);
    }
}

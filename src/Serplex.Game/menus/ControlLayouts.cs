using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Which joystick layout a player starts on.</summary>
public static class ControlLayouts
{
    /// <summary>
    /// At start: a new player on a desktop with a mouse gets the mouse layout, written down so the
    /// settings page shows it; a stored choice is kept. The session's static follows the store.
    /// </summary>
    public static void ApplyAtStart()
    {
        if (Application.HasMouse && !PrefKeys.joystickType.Exists)
            PrefKeys.joystickType.Set(Virtualjoystick.MouseLayout);
        GameManagerSerplex.joyStickType = PrefKeys.joystickType.Get();
    }
}

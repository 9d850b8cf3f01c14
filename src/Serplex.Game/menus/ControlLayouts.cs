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
        if (Application.HasMouse && !PlayerPrefs.HasKey(PrefKeys.joystickType))
            PlayerPrefs.SetInt(PrefKeys.joystickType, Virtualjoystick.MouseLayout);
        GameManagerSerplex.joyStickType = PlayerPrefs.GetInt(PrefKeys.joystickType, 0);
    }
}

namespace Serplex.Desktop;

/// <summary>What the keyboard, the mouse buttons and the first game pad held at one poll.</summary>
public struct DeviceState
{
    // Arrows or W A S D.
    public bool Left, Right, Up, Down;
    public bool Space, P, RightMouse;
    public bool MouseInWindow;
    public bool PadPresent;
    /// <summary>The pad's left stick, x to the right, y down (as pads report it), -1..1.</summary>
    public float PadX, PadY;
    public bool PadA, PadB, PadBack, PadStart, PadRightTrigger;
    public bool PadUp, PadDown, PadLeft, PadRight;
}

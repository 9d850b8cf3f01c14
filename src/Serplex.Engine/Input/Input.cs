using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// What the player did this frame. Hosts write the hardware side (keyboard / pad axes, buttons,
/// back key, pointer) before each Tick; on-screen controls write the virtual side.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<string, float> virtualAxes = new();
    private readonly HashSet<string> held = new(), down = new(), up = new();
    private readonly HashSet<string> virtualHeld = new(), virtualDown = new(), virtualUp = new();
    private readonly HashSet<string> pendingDown = new(), pendingUp = new();
    private bool backPending;
    private string typedPending = "";

    public bool BackPressed { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>Pointer (mouse or touch) in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    private bool pointerDownPending, pointerUpPending, pointerHeldNext;
    private Vector2 pointerNext;

    // ---- host side ----
    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);
    public void Press(string button) { if (held.Add(button)) pendingDown.Add(button); }
    public void Release(string button) { if (held.Remove(button)) pendingUp.Add(button); }
    public void Back() => backPending = true;
    public void Type(string text) => typedPending += text;
    public void PointerDown(Vector2 p) { pointerNext = p; pointerHeldNext = true; pointerDownPending = true; }
    public void PointerMove(Vector2 p) => pointerNext = p;
    public void PointerUp(Vector2 p) { pointerNext = p; pointerHeldNext = false; pointerUpPending = true; }

    internal void BeginFrame()
    {
        down.Clear(); up.Clear();
        foreach (var b in pendingDown) down.Add(b);
        foreach (var b in pendingUp) up.Add(b);
        pendingDown.Clear(); pendingUp.Clear();
        BackPressed = backPending; backPending = false;
        TypedText = typedPending; typedPending = "";
        PointerPosition = pointerNext;
        PointerPressedThisFrame = pointerDownPending;
        PointerReleasedThisFrame = pointerUpPending;
        PointerHeld = pointerHeldNext || pointerDownPending;
        pointerDownPending = pointerUpPending = false;
    }

    internal void EndFrame()
    {
        virtualDown.Clear(); virtualUp.Clear();
    }

    // ---- game side ----
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => held.Contains(name);
    public bool GetButtonDown(string name) => down.Contains(name);
    public bool GetButtonUp(string name) => up.Contains(name);

    // ---- on-screen controls (virtual) ----
    public void SetVirtualAxis(string name, float value) => virtualAxes[name] = Math.Clamp(value, -1f, 1f);
    public void ClearVirtualAxis(string name) => virtualAxes.Remove(name);
    public void SetVirtualButtonDown(string name) { if (virtualHeld.Add(name)) virtualDown.Add(name); }
    public void SetVirtualButtonUp(string name) { if (virtualHeld.Remove(name)) virtualUp.Add(name); }
    public float GetVirtualAxis(string name) => virtualAxes.TryGetValue(name, out var v) ? v : 0f;
    public bool HasVirtualAxis(string name) => virtualAxes.ContainsKey(name);
    public bool GetVirtualButton(string name) => virtualHeld.Contains(name);
    public bool GetVirtualButtonDown(string name) => virtualDown.Contains(name);
    public bool GetVirtualButtonUp(string name) => virtualUp.Contains(name);
}

/// <summary>Facade over the current world's hardware input (keyboard, pad, back key, pointer).</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    /// <summary>The device back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackPressed => S.BackPressed;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
}

/// <summary>
/// The on-screen controls package: virtual axes and buttons that on-screen widgets set. Reading a
/// name gives the virtual value while one is set, else the hardware value, so keys and pads work too.
/// </summary>
public static class CrossPlatformInput
{
    private static InputState S => World.Current.Input;
    public static void SetAxis(string name, float value) => S.SetVirtualAxis(name, value);
    public static void SetAxisZero(string name) => S.SetVirtualAxis(name, 0f);
    public static void SetButtonDown(string name) => S.SetVirtualButtonDown(name);
    public static void SetButtonUp(string name) => S.SetVirtualButtonUp(name);

    public static float GetAxis(string name)
    {
        float v = S.GetVirtualAxis(name);
        return v != 0f ? v : S.GetAxis(name);
    }

    public static bool GetButton(string name) => S.GetVirtualButton(name) || S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetVirtualButtonDown(name) || S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetVirtualButtonUp(name) || S.GetButtonUp(name);
}

using System.Numerics;

namespace Serplex.Engine;

/// <summary>Keys the interface reacts to (text fields, lists); the game's own keys arrive as axes and buttons.</summary>
public enum Key
{
    None,
    Left, Right, Up, Down, Home, End,
    Backspace, Delete, Enter, Escape, Tab,
    A, C, V, X, R,
}

/// <summary>Modifier keys held with a <see cref="Key"/>.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
}

/// <summary>What a queued <see cref="InputEvent"/> is.</summary>
public enum InputEventKind { PointerDown, PointerUp, PointerMove, Wheel, KeyDown, Char }

/// <summary>
/// One thing the player did, in the order the host saw it. Pointer events carry their position
/// (screen pixels, y down); a wheel event its steps (x, y: positive y is the wheel turned away from the
/// player); a key event its key and modifiers; a char event one typed character.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Vector2 Wheel = default,
    Key Key = Key.None, KeyModifiers Modifiers = KeyModifiers.None, char Char = '\0');

/// <summary>
/// What the player did this frame. Hosts write the hardware side (keyboard / pad axes, buttons,
/// back key, pointer, keys, typed text) before each Tick; on-screen controls write the virtual side.
/// Pointer, wheel, key and text events are also kept in an ordered queue (<see cref="Events"/>), so a
/// press and release between two frames reaches the interface as both.
/// <para>
/// While a text field has keyboard focus the game sees nothing from the keyboard: axes read 0,
/// buttons are up, there is no back key and no typed text. On-screen controls and the pointer still work.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<string, float> virtualAxes = new();
    private readonly HashSet<string> held = new(), down = new(), up = new();
    private readonly HashSet<string> virtualHeld = new(), virtualDown = new(), virtualUp = new();
    private readonly HashSet<string> pendingDown = new(), pendingUp = new();
    private List<InputEvent> pending = new(), events = new();
    private bool backPending, backThisFrame;
    private string typedPending = "", typedThisFrame = "";

    /// <summary>The device back key (Escape, a pad's back button) went down this frame.</summary>
    public bool BackPressed => backThisFrame && !KeyboardCaptured;

    /// <summary>Text typed this frame (empty while a text field has focus).</summary>
    public string TypedText => KeyboardCaptured ? "" : typedThisFrame;

    /// <summary>A text field holds keyboard focus this frame, so the game is not given the keyboard.</summary>
    public bool KeyboardCaptured { get; internal set; }

    /// <summary>This frame's pointer, wheel, key and character events in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>Pointer (mouse or touch) in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    /// <summary>The pointer is over the window (a mouse that left it keeps its last position here).</summary>
    public bool PointerInWindow { get; private set; } = true;
    private bool pointerInWindowNext = true;
    private bool pointerDownPending, pointerUpPending, pointerHeldNext;
    private Vector2 pointerNext;

    /// <summary>Sees every host-side write (a match recording); null when nothing records.</summary>
    public IInputListener? Listener { get; set; }

    // ---- host side ----
    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        Listener?.Axis(name, value);
        axes[name] = value;
    }

    public void Press(string button)
    {
        if (!held.Add(button)) return;
        pendingDown.Add(button);
        Listener?.Button(button, true);
    }

    public void Release(string button)
    {
        if (!held.Remove(button)) return;
        pendingUp.Add(button);
        Listener?.Button(button, false);
    }

    /// <summary>The device back key (a pad's back button); Escape from a keyboard comes as <see cref="KeyDown"/>.</summary>
    public void Back()
    {
        backPending = true;
        Listener?.Back();
    }

    /// <summary>An overlay answered this frame's back key: nothing later in the frame sees it.</summary>
    public void UseBack() => backThisFrame = false;

    /// <summary>Typed characters, queued one event each, in order.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Listener?.Typed(text);
        typedPending += text;
        foreach (char c in text) pending.Add(new InputEvent(InputEventKind.Char, pointerNext, Char: c));
    }

    /// <summary>A key went down (or repeats while held). Escape is also the back key.</summary>
    public void KeyDown(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        if (key == Key.Escape) backPending = true;
        Listener?.KeyDown(key, mods);
        pending.Add(new InputEvent(InputEventKind.KeyDown, pointerNext, Key: key, Modifiers: mods));
    }

    /// <summary>Wheel steps: positive y turned away from the player (scroll up), positive x to the right.</summary>
    public void Wheel(float dx, float dy)
    {
        if (dx == 0f && dy == 0f) return;
        Listener?.Wheel(dx, dy);
        pending.Add(new InputEvent(InputEventKind.Wheel, pointerNext, Wheel: new Vector2(dx, dy)));
    }

    public void PointerDown(Vector2 p)
    {
        pointerNext = p; pointerHeldNext = true; pointerDownPending = true;
        Listener?.Pointer(InputEventKind.PointerDown, p);
        pending.Add(new InputEvent(InputEventKind.PointerDown, p));
    }

    public void PointerMove(Vector2 p)
    {
        pointerNext = p;
        Listener?.Pointer(InputEventKind.PointerMove, p);
        pending.Add(new InputEvent(InputEventKind.PointerMove, p));
    }

    /// <summary>The mouse entered or left the window.</summary>
    public void SetPointerInWindow(bool inside)
    {
        if (inside != pointerInWindowNext) Listener?.PointerInWindow(inside);
        pointerInWindowNext = inside;
    }

    public void PointerUp(Vector2 p)
    {
        pointerNext = p; pointerHeldNext = false; pointerUpPending = true;
        Listener?.Pointer(InputEventKind.PointerUp, p);
        pending.Add(new InputEvent(InputEventKind.PointerUp, p));
    }

    /// <summary>The host side as it stands: axes, held buttons and the pointer (a recording's start).</summary>
    public void DescribeHostState(IInputListener into, Action<string> held)
    {
        foreach (var kv in axes) if (kv.Value != 0f) into.Axis(kv.Key, kv.Value);
        foreach (var b in this.held) held(b);
    }

    /// <summary>Where the pointer stands for the next frame, whether it is held and over the window.</summary>
    public (Vector2 Position, bool Held, bool InWindow) PointerNext => (pointerNext, pointerHeldNext, pointerInWindowNext);

    /// <summary>Puts the host side where a recording started, without raising presses or events.</summary>
    public void RestoreHostState(Vector2 pointer, bool pointerHeld, bool inWindow)
    {
        pointerNext = pointer;
        pointerHeldNext = pointerHeld;
        pointerInWindowNext = inWindow;
    }

    /// <summary>A button that was already held when a recording started: held, with no press this frame.</summary>
    public void RestoreHeld(string button) => held.Add(button);

    internal void BeginFrame()
    {
        down.Clear(); up.Clear();
        foreach (var b in pendingDown) down.Add(b);
        foreach (var b in pendingUp) up.Add(b);
        pendingDown.Clear(); pendingUp.Clear();
        backThisFrame = backPending; backPending = false;
        typedThisFrame = typedPending; typedPending = "";
        (events, pending) = (pending, events);
        pending.Clear();
        PointerPosition = pointerNext;
        PointerPressedThisFrame = pointerDownPending;
        PointerReleasedThisFrame = pointerUpPending;
        PointerHeld = pointerHeldNext || pointerDownPending;
        PointerInWindow = pointerInWindowNext;
        pointerDownPending = pointerUpPending = false;
    }

    internal void EndFrame()
    {
        virtualDown.Clear(); virtualUp.Clear();
    }

    // ---- game side ----
    public float GetAxis(string name) => !KeyboardCaptured && axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => !KeyboardCaptured && held.Contains(name);
    public bool GetButtonDown(string name) => !KeyboardCaptured && down.Contains(name);
    public bool GetButtonUp(string name) => !KeyboardCaptured && up.Contains(name);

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

/// <summary>
/// Sees what a host writes into <see cref="InputState"/>, in order, and where each frame ends: exactly
/// what the world reads, after the host's own smoothing of keys and pads.
/// </summary>
public interface IInputListener
{
    void Axis(string name, float value);
    void Button(string name, bool down);
    void Back();
    void Typed(string text);
    void KeyDown(Key key, KeyModifiers mods);
    void Wheel(float dx, float dy);
    void Pointer(InputEventKind kind, Vector2 position);
    void PointerInWindow(bool inside);
    /// <summary>A frame of <paramref name="dt"/> unscaled seconds starts on what was written so far, at this
    /// time scale (as the last frame left it, whoever set it).</summary>
    void Frame(float dt, int screenWidth, int screenHeight, float timeScale);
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
    /// <summary>Takes this frame's back key, so that readers after this one do not see it.</summary>
    public static void UseBack() => S.UseBack();
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerInWindow => S.PointerInWindow;

    /// <summary>The key went down this frame (not while a text field holds the keyboard).</summary>
    public static bool GetKeyDown(Key key)
    {
        var s = S;
        if (s.KeyboardCaptured) return false;
        var events = s.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.KeyDown && events[i].Key == key) return true;
        return false;
    }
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

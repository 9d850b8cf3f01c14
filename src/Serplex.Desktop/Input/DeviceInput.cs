using System.Numerics;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Turns the devices' state into the game's input each frame: eased keyboard axes, the pad's stick
/// with a round dead zone, sprint, pause and back, and the pad's d-pad and A as the keys that move
/// and press the interface's focus. A pad that comes or goes between two polls just changes the state.
/// </summary>
public sealed class DeviceInput
{
    /// <summary>Share of the stick's travel that reads as rest, measured round its centre.</summary>
    public const float PadDeadZone = 0.2f;
    /// <summary>How fast an eased key axis moves toward the keys held, per second (full travel in 1/6 s).</summary>
    public const float KeyEase = 6f;

    private Vector2 keys;
    private bool jumpHeld, pauseHeld;
    private DeviceState last;

    public void Apply(in DeviceState d, InputState input, float dt)
    {
        var target = new Vector2((d.Right ? 1f : 0f) - (d.Left ? 1f : 0f), (d.Up ? 1f : 0f) - (d.Down ? 1f : 0f));
        keys = new Vector2(Ease(keys.X, target.X, dt), Ease(keys.Y, target.Y, dt));
        var axes = keys;
        if (d.PadPresent && axes == Vector2.Zero) axes = PadStick(d.PadX, -d.PadY);
        input.SetAxis("Horizontal", axes.X);
        input.SetAxis("Vertical", axes.Y);

        bool pad = d.PadPresent;
        bool jump = d.Space || d.RightMouse || (pad && (d.PadA || d.PadRightTrigger));
        if (jump != jumpHeld)
        {
            if (jump) input.Press("Jump"); else input.Release("Jump");
            jumpHeld = jump;
        }
        // P and a pad's Start pause a match: a button, so a focused text field still takes the P.
        bool pause = d.P || (pad && d.PadStart);
        if (pause != pauseHeld)
        {
            if (pause) input.Press(Serplex.Game.PauseOnBackKey.PauseButton); else input.Release(Serplex.Game.PauseOnBackKey.PauseButton);
            pauseHeld = pause;
        }
        if (pad)
        {
            if (Went(d.PadB, last.PadB) || Went(d.PadBack, last.PadBack)) input.Back();
            if (Went(d.PadUp, last.PadUp)) input.KeyDown(Key.Up);
            if (Went(d.PadDown, last.PadDown)) input.KeyDown(Key.Down);
            if (Went(d.PadLeft, last.PadLeft)) input.KeyDown(Key.Left);
            if (Went(d.PadRight, last.PadRight)) input.KeyDown(Key.Right);
            if (Went(d.PadA, last.PadA)) input.KeyDown(Key.Enter);
        }
        input.SetPointerInWindow(d.MouseInWindow);
        // A pad taken away mid-press must not press again when it comes back.
        last = pad ? d : default;
    }

    private static bool Went(bool now, bool before) => now && !before;

    // Toward the keys held at the easing rate; a reversed key starts from the middle, not from the other side.
    private static float Ease(float from, float to, float dt)
    {
        if (to != 0f && MathF.Sign(from) == -MathF.Sign(to)) from = 0f;
        float step = KeyEase * MathF.Max(0f, dt);
        return from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
    }

    /// <summary>The stick (y up) with a round dead zone: rest inside it, then rising from 0 to full at the rim, direction kept.</summary>
    public static Vector2 PadStick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len <= PadDeadZone || float.IsNaN(len)) return Vector2.Zero;
        float k = MathF.Min(1f, (len - PadDeadZone) / (1f - PadDeadZone));
        return v / len * k;
    }
}

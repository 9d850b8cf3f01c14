/*
 * Checks how raw device states become the game's input: the pad stick's dead zone, the easing of
 * direction keys, and the pad's buttons. DeviceInput.Apply takes one DeviceState per frame and
 * writes to an InputState, keeping what it needs from the frame before. The same instance must
 * therefore be used through a test. Axes can be read straight after Apply; the button test steps a
 * host first and then reads the frame's events.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Desktop.Tests;

public class DeviceInputTests
{
    private const float Frame = 1f / 60;

    // A round dead zone: rest inside it, full at the rim, the stick's slant kept.
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    public void The_pad_stick_has_a_round_dead_zone(float x, float y, float ex, float ey)
    {
        // Lengths from 0.2 to 1 are stretched to 0 to 1: 0.6 gives (0.6 - 0.2) / 0.8 = 0.5. The
        // pair (0.1, 0.1) is 0.14 long and rests, while (0.6, 0.8) is already 1 long and stays.
        var v = DeviceInput.PadStick(x, y);
        Assert.Equal((ex, ey), (MathF.Round(v.X, 3), MathF.Round(v.Y, 3)));
    }

    [Fact]
    public void Keys_ease_toward_what_is_held_so_a_turn_passes_through_every_direction_between()
    {
        var devices = new DeviceInput();
        var input = new InputState();
        var right = new DeviceState { Right = true, MouseInWindow = true };
        devices.Apply(right, input, Frame);
        // A held key moves its axis by 0.1 in a 60th of a second, so ten frames reach the rim and
        // the further ones must not pass it.
        Assert.Equal(0.1f, input.GetAxis("Horizontal"), 3);
        for (int i = 0; i < 20; i++) devices.Apply(right, input, Frame);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        // Right to up: the heading sweeps round instead of jumping a quarter turn.
        var angles = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            devices.Apply(new DeviceState { Up = true, MouseInWindow = true }, input, Frame);
            angles.Add(MathF.Atan2(input.GetAxis("Vertical"), input.GetAxis("Horizontal")) * 180f / MathF.PI);
        }
        Assert.Contains(angles, a => a is > 20f and < 70f);
        // By now Vertical is full and Horizontal back at rest, which makes 90 degrees.
        Assert.Equal(90f, angles[^1], 1);

        // A reversed key starts from the middle.
        devices.Apply(new DeviceState { Down = true, MouseInWindow = true }, input, Frame);
        // Easing down from 1 would give 0.9; -0.1 shows that the axis dropped to 0 before moving.
        Assert.Equal(-0.1f, input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Pad_buttons_map_to_sprint_back_pause_and_the_focus_keys_and_a_pad_may_come_and_go()
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }));
        var devices = new DeviceInput();
        var input = host.World.Input;
        List<Key> Keys() => input.Events.Where(e => e.Kind == InputEventKind.KeyDown).Select(e => e.Key).ToList();

        var pad = new DeviceState { PadPresent = true, PadA = true, PadX = 0f, PadY = -1f, MouseInWindow = true };
        devices.Apply(pad, input, Frame);
        host.Step();
        Assert.True(input.GetButton("Jump"));
        Assert.Equal(1f, input.GetAxis("Vertical")); // pad up is negative y
        // The A button does two jobs, sprint in the match and Enter for the focused control.
        Assert.Equal([Key.Enter], Keys());

        // Pulled out while A is held: no sprint stays behind, nothing throws.
        devices.Apply(new DeviceState { MouseInWindow = true }, input, Frame);
        host.Step();
        Assert.False(input.GetButton("Jump"));
        // The stick's axis falls to 0 in a single frame, without the easing that keys get.
        Assert.Equal(0f, input.GetAxis("Vertical"));

        // The right trigger alone must sprint here, as A is up. MouseInWindow is left false, hence
        // the false for PointerInWindow below.
        var keys = new DeviceState { PadPresent = true, PadStart = true, PadB = true, PadDown = true, PadRightTrigger = true };
        devices.Apply(keys, input, Frame);
        host.Step();
        Assert.Equal((true, true, true, false), (input.GetButton("Jump"), input.GetButton(Serplex.Game.PauseOnBackKey.PauseButton), input.BackPressed, input.PointerInWindow));
        Assert.Equal([Key.Down], Keys());
        // Held buttons do not press again.
        devices.Apply(keys, input, Frame);
        host.Step();
        // Back and the focus keys fire on the press only, so a second frame with the same state
        // reports neither.
        Assert.Equal((false, 0), (input.BackPressed, Keys().Count));
    }
}

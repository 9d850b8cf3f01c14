/*
 * Tests the on-screen stick with simulated pointer events, from its placement on the canvas to the
 * turning of the player's head. Pad builds an arena, a canvas with stick and sprint button, and a
 * player snake, then runs one frame so that the layout is in place. A test presses, moves and
 * releases through Pad, which steps a frame after each event, and reads the input vector, the knob
 * and the holder.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class JoystickTests
{
    /// <summary>
    /// A stick on a 1280 x 720 canvas: a 240 px holder, a 220 px base and a 400 px drag box that is
    /// mirrored with its pivot at its local bottom-left (the layout the non-zero drag rule is made for).
    /// </summary>
    private sealed class Pad : IDisposable
    {
        public readonly SnakeArena Arena;
        public readonly Virtualjoystick Stick;
        public readonly RectTransform Holder, Knob;
        public readonly GameObject Booster;
        public readonly Snake Player;

        public Pad(int layout)
        {
            // The layout must be chosen before the stick component exists, because the stick
            // places itself by it.
            Arena = new SnakeArena(setup: _ => GameManagerSerplex.joyStickType = layout);
            var canvas = new GameObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            Booster = Box(canvas, "BoosterBtn", new Vector2(0, -170), 150);
            Arena.Gm.BoosterBtn = Booster;
            var holderGo = Box(canvas, "JoyStickHolder", new Vector2(-430, -170), 240);
            Holder = (RectTransform)holderGo.Transform;
            var back = Box(holderGo, "ControlsBack", Vector2.Zero, 220);
            back.AddComponent<Image>();
            // The pivot sits at the holder's lower right corner region, 200 px right and 200 px
            // down from its centre. Mirroring in X makes the 400 px box extend to the left, so it
            // covers 200 px to every side of the centre.
            var stickGo = Box(holderGo, "JoyStick", new Vector2(200, -200), 400);
            var rt = (RectTransform)stickGo.Transform;
            rt.Pivot = Vector2.Zero;
            rt.LocalScale = new Vector3(-1, 1, 1);
            var drag = stickGo.AddComponent<Image>();
            var knob = Box(stickGo, "Knob", Vector2.Zero, 90);
            // The knob lies on top of the drag box and would otherwise catch presses meant for it.
            knob.AddComponent<Image>().RaycastTarget = false;
            Knob = (RectTransform)knob.Transform;
            Stick = stickGo.AddComponent<Virtualjoystick>();
            Stick.ControlsBackImg = back;
            Stick.Bgimage = drag;
            Stick.Sidecount = 1;
            Player = Arena.MakeSnake(Vector3.Zero, player: true);
            Arena.Gm.MysnakeComponent = Player;
            // Stops play so that the head holds still; the test that needs movement turns it on
            // again.
            Arena.Gm.isStartGamePlay = false;
            Arena.Step();
        }

        private static GameObject Box(GameObject parent, string name, Vector2 at, float size)
        {
            var go = new GameObject(name, rectTransform: true);
            go.Transform.SetParent(parent.Transform, false);
            var rt = (RectTransform)go.Transform;
            rt.SizeDelta = new Vector2(size, size);
            rt.AnchoredPosition = at;
            return go;
        }

        /// <summary>Screen point of the holder's rest centre plus an offset (x right, y up).</summary>
        public Vector2 AtRest(float dx, float dy, Vector3 rest) => new(640 + rest.X + dx, 360 - rest.Y - dy);

        /// <summary>
        /// Pointer Y grows downward on the screen. With a rest of (-430, -170) the centre is at
        /// (210, 530), and an offset of (50, 100) gives (260, 430).
        /// </summary>
        public void Down(Vector2 p) { Arena.Host.Input.PointerDown(p.X, p.Y); Arena.Step(); }
        public void Move(Vector2 p) { Arena.Host.Input.PointerMove(p.X, p.Y); Arena.Step(); }
        public void Up(Vector2 p) { Arena.Host.Input.PointerUp(p.X, p.Y); Arena.Step(); }

        public void Dispose() => Arena.Dispose();
    }

    /// <summary>
    /// The height stays at -170 in all layouts; what changes is the side, with the button at 500
    /// and the stick at 430 from the centre.
    /// </summary>
    [Theory]
    [InlineData(0, -430f, 500f)]
    [InlineData(1, 430f, -500f)]
    [InlineData(2, 430f, -500f)]
    public void Each_layout_puts_the_stick_and_the_sprint_button_on_opposite_sides(int layout, float stickX, float buttonX)
    {
        using var pad = new Pad(layout);
        Assert.Equal(new Vector3(stickX, -170, 0), pad.Holder.LocalPosition);
        Assert.Equal(new Vector3(buttonX, -170, 0), pad.Booster.Transform.LocalPosition);
        Assert.Contains(pad.Arena.Host.LogLines, l => l == "JoyStickType=" + layout);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fixed_layouts_take_presses_on_the_base_only(int layout)
    {
        using var pad = new Pad(layout);
        // Read from the pad because the layout decides on which side the stick rests.
        var rest = pad.Holder.LocalPosition;

        // Inside the drag box but off the base: nothing, and sliding onto the base changes nothing.
        pad.Down(pad.AtRest(150, 0, rest));
        // The press is 150 px from the centre, within the box's 200 but beyond the base's half
        // width of 110.
        Assert.False(pad.Stick.IsClickOnJoyStick);
        pad.Move(pad.AtRest(50, 0, rest));
        Assert.Equal(Vector3.Zero, pad.Stick.inputvector);
        Assert.False(pad.Player.DirectionArrowObj!.ActiveSelf);
        pad.Up(pad.AtRest(50, 0, rest));

        // Half the 400 px box is full deflection, so 50 and 100 px give 0.25 and 0.5. The knob's X
        // comes out as -50 because its parent is mirrored.
        pad.Down(pad.AtRest(50, 100, rest));
        Assert.True(pad.Stick.IsClickOnJoyStick);
        Assert.True(pad.Player.DirectionArrowObj!.ActiveSelf);
        Assert.Equal(0.25f, pad.Stick.Horizontal(), 3);
        Assert.Equal(0.5f, pad.Stick.Vertical(), 3);
        Assert.Equal(new Vector2(-50, 100), pad.Knob.AnchoredPosition);

        // 400 px is twice the full deflection, and the value is held at -1. The drag keeps working
        // outside the box once it has begun on the base.
        pad.Move(pad.AtRest(-400, 0, rest));
        Assert.Equal(-1f, pad.Stick.inputvector.X, 3);
        Assert.Equal(0f, pad.Stick.inputvector.Z, 3);

        pad.Up(pad.AtRest(-400, 0, rest));
        Assert.False(pad.Stick.IsClickOnJoyStick);
        Assert.Equal(Vector3.Zero, pad.Stick.inputvector);
        Assert.Equal(Vector2.Zero, pad.Knob.AnchoredPosition);
        // In a fixed layout the holder must not have moved through the whole drag.
        Assert.Equal(rest, pad.Holder.LocalPosition);
        Assert.False(pad.Player.DirectionArrowObj!.ActiveSelf);
    }

    [Fact]
    public void The_floating_layout_recentres_under_each_press_and_returns_on_release()
    {
        using var pad = new Pad(2);
        var rest = pad.Holder.LocalPosition;
        // This point is outside the 110 px half width of the base, so a fixed layout would refuse
        // it.
        var press = pad.AtRest(150, -120, rest);

        pad.Down(press);
        Assert.True(pad.Stick.IsClickOnJoyStick);
        Assert.Equal(new Vector3(press.X, press.Y, 0), pad.Holder.Position);
        // The stick has moved its centre under the pointer, so a fresh press has no deflection.
        Assert.Equal(Vector3.Zero, pad.Stick.inputvector);

        // A smaller screen Y is upward, so 100 px of 200 reads as +0.5 in Z.
        pad.Move(press + new Vector2(0, -100));
        Assert.Equal(0f, pad.Stick.inputvector.X, 3);
        Assert.Equal(0.5f, pad.Stick.inputvector.Z, 3);

        pad.Up(press);
        Assert.Equal(rest, pad.Holder.LocalPosition);
    }

    /// <summary>
    /// A keyboard value of 1 is cut to 0.1, and -0.05 is small enough to pass unchanged. In the
    /// last row the stick is not zero and the keyboard is ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f)]
    [InlineData(0f, -0.05f, -0.05f)]
    [InlineData(0.3f, 1f, 0.3f)]
    public void A_zero_stick_falls_back_to_the_keyboard_kept_small(float stickX, float keyboard, float expected)
    {
        using var pad = new Pad(0);
        pad.Arena.Host.Input.SetAxis("Horizontal", keyboard);
        pad.Arena.Step();
        // Set after the frame and read straight away, so the value cannot be overwritten in
        // between.
        pad.Stick.inputvector = new Vector3(stickX, 0, 0);
        Assert.Equal(expected, pad.Stick.Horizontal(), 4);
    }

    [Fact]
    public void The_players_head_turns_toward_the_stick()
    {
        using var pad = new Pad(0);
        pad.Arena.Gm.isStartGamePlay = true;
        pad.Arena.StepSeconds(0.5);
        var rest = pad.Holder.LocalPosition;
        pad.Down(pad.AtRest(100, 0, rest));
        // The pointer stays down for the whole three seconds, giving the limited turn rate time to
        // bring the head round.
        pad.Arena.StepSeconds(3);
        var f = pad.Player.SnakeHead!.Transform.Forward;
        // A flat heading with X above 0.95 is within about 18 degrees of straight right.
        Assert.True(f.X > 0.95f, $"heading {f}");
    }
}

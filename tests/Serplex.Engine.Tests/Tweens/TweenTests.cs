/*
 * Checks the tween engine by running it frame by frame on a host with no scene and reading back
 * what it wrote to objects, callbacks and the log. The ease curves are checked directly through
 * Easing.Evaluate. In the other tests a host comes first, then the objects and tweens, and
 * host.Step moves time on. Values change only as frames run, apart from a "from" tween, which
 * shows its start at once. Expected numbers follow from step count times frame length, so changing
 * either means working them out again.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class TweenTests
{
    private const float Quarter = 0.125f; // exact in binary, so frame sums land on the mark

    /// <summary>
    /// Stands in for a graphic. It starts white, so a colour tween towards 0 has the full range of
    /// 1 to cover in each channel.
    /// </summary>
    private sealed class Tinted : Component, IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    private sealed class Group : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// The quadratic rows can be checked by hand: EaseOutQuad at 0.25 is 1 - 0.75 * 0.75 = 0.4375.
    /// The Back rows leave the range 0 to 1 on purpose, so results must not be clamped. The four
    /// bounce rows put one sample in each arc of the curve, and the last argument of Assert.Equal
    /// means four decimal places.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.EaseOutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.EaseOutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.EaseOutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.EaseOutBounce, 0.95f, 0.98453125f)]
    [InlineData(Ease.Spring, 0.25f, 0.6633367f)]
    [InlineData(Ease.Spring, 0.5f, 1.0510158f)]
    [InlineData(Ease.Spring, 0.75f, 0.9863451f)]
    public void Ease_values_at_known_points(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Walks the enum itself, so a newly added ease is covered without touching this test. The
        // tolerance allows for rounding in the curve formulas.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease} at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease} at 1");
        }
    }

    [Fact]
    public void Move_reaches_its_target_on_time_and_completes_once()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("panel");
        go.Transform.LocalPosition = new Vector3(0f, -1000f, 0f);
        int done = 0;
        Tween.MoveLocal(go, Vector3.Zero, 0.5f).SetOnComplete(() => done++);
        // 29 frames are about 0.483 s, just short of the 0.5 s duration, so the panel must still
        // be below its target and the callback must not have run.
        host.Step(29);
        Assert.True(go.Transform.LocalPosition.Y < 0f);
        Assert.Equal(0, done);
        host.Step(1); // 30 frames of 1/60 s
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(go));
        // Another half second shows that a finished tween does not fire its callback again.
        host.Step(30);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Delay_holds_the_start_and_a_from_tween_shows_its_start_at_once()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("button");
        go.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        // The object's current scale (1, 1, 1) becomes the end value and the given vector the
        // start. Two frames of 0.125 s use up the delay, and two more are half of the 0.5 s run,
        // which gives 0.5 in X and Y.
        Tween.ScaleFrom(go, new Vector3(0f, 0f, 1f), 0.5f).SetDelay(0.25f);
        Assert.Equal(new Vector3(0f, 0f, 1f), go.Transform.LocalScale); // waits at its start, not at its end
        host.Step(2, Quarter);
        Assert.Equal(new Vector3(0f, 0f, 1f), go.Transform.LocalScale);
        host.Step(2, Quarter);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), go.Transform.LocalScale);

        // Without a start value the tween starts from wherever the object is when its delay ends.
        var other = new GameObject("number");
        Tween.Scale(other, new Vector3(3f, 3f, 1f), 0f).SetDelay(0.25f);
        // Set after the tween was created but before its delay ends, so the tween has to leave
        // this value alone while it waits. With a duration of 0 it then jumps to its target in the
        // frame that ends the delay.
        other.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Step(1, Quarter);
        Assert.Equal(new Vector3(2f, 2f, 1f), other.Transform.LocalScale);
        host.Step(1, Quarter);
        Assert.Equal(new Vector3(3f, 3f, 1f), other.Transform.LocalScale);
    }

    [Fact]
    public void Loops_go_there_and_back_or_restart()
    {
        using var host = TestKit.EmptyHost();
        var values = new List<float>();
        int done = 0;
        // The count is in passes, so 2 means once there and once back. At two frames per pass that
        // gives 0.5, 1, 0.5, 0; the fifth frame must add no value and must not complete the tween
        // again.
        Tween.Value(null, 0f, 1f, 0.25f, values.Add).SetLoopPingPong(2).SetOnComplete(() => done++);
        host.Step(5, Quarter);
        Assert.Equal([0.5f, 1f, 0.5f, 0f], values);
        Assert.Equal(1, done);

        values.Clear();
        // A restarting loop reports the end value 1 on the frame that closes a pass, not the 0 of
        // the next one.
        Tween.Value(null, 0f, 1f, 0.25f, values.Add).SetLoop(2);
        host.Step(5, Quarter);
        Assert.Equal([0.5f, 1f, 0.5f, 1f], values);

        // Endless ping-pong keeps going; a long frame crosses several passes in one step.
        values.Clear();
        var go = new GameObject("heart");
        go.Transform.LocalScale = Vector3.One;
        // Each pass lasts 0.5 s, so after 4 * 0.3 = 1.2 s the third pass is 0.2 s old. That is 0.4
        // of the way from 0.9 to 1, hence 0.94.
        Tween.ScaleFrom(go, new Vector3(0.9f, 0.9f, 1f), 0.5f).SetLoopPingPong();
        host.Step(1, 0.3f);      // max frame time 1/3 s
        host.Step(3, 0.3f);      // 1.2 s: third pass, going there again
        Assert.Equal(0.94f, go.Transform.LocalScale.X, 4);
        Assert.True(Tween.IsTweening(go));
    }

    [Fact]
    public void Zero_time_scale_freezes_tweens_unless_they_ignore_it()
    {
        using var host = TestKit.EmptyHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Tween.MoveLocal(a, new Vector3(10f, 0f, 0f), 1f);
        Tween.MoveLocal(b, new Vector3(10f, 0f, 0f), 1f).SetIgnoreTimeScale();
        // Set after both tweens exist, so the scale has to be read per frame and not when a tween
        // is created. In 0.25 s "b" covers a quarter of its 10 units while "a" stands still; "a"
        // covers the same distance once the scale is back at 1.
        host.World.Time.TimeScale = 0f;
        host.Step(2, Quarter);
        Assert.Equal(0f, a.Transform.LocalPosition.X);
        Assert.Equal(2.5f, b.Transform.LocalPosition.X, 4);
        host.World.Time.TimeScale = 1f;
        host.Step(2, Quarter);
        Assert.Equal(2.5f, a.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Cancel_stops_an_objects_tweens_without_callbacks_and_dead_targets_end_quietly()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("count");
        int done = 0;
        Tween.Scale(go, Vector3.Zero, 1f).SetOnComplete(() => done++);
        var value = Tween.Value(go, 0f, 1f, 1f, _ => { }).SetOnComplete(() => done++);
        var other = new GameObject("other");
        int keep = Tween.MoveLocal(other, Vector3.One, 1f).Id;
        host.Step(1, Quarter);
        // Cancelling by object ends both the scale tween and the value tween tied to it. Neither
        // may raise its callback, so done stays 0 although the steps below run past their 1 s
        // duration.
        Tween.Cancel(go);
        Assert.False(Tween.IsTweening(go));
        Assert.False(value.IsAlive);
        var scale = go.Transform.LocalScale;
        host.Step(10, Quarter);
        Assert.Equal(scale, go.Transform.LocalScale);
        Assert.Equal(0, done);
        Assert.Equal(Vector3.One, other.Transform.LocalPosition); // the other object's tween ran on

        var doomed = new GameObject("doomed");
        Tween.MoveLocal(doomed, Vector3.One, 1f).SetOnComplete(() => done++);
        // This tween is cancelled by its id alone, the other form of Cancel. The id of a tween
        // that has already finished must simply read as not running.
        int id = Tween.MoveLocal(other, Vector3.Zero, 1f).Id;
        Tween.Cancel(id);
        Assert.False(Tween.IsTweening(other));
        Assert.False(Tween.IsTweening(keep)); // finished long ago
        // The tween on the destroyed object has to drop out without completing, without an
        // exception and without staying in the world's tween count.
        Behaviour.Destroy(doomed);
        host.Step(10, Quarter);
        Assert.Equal(0, done);
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Colour_and_alpha_drive_the_coloured_part_or_the_alpha_target()
    {
        using var host = TestKit.EmptyHost();
        var img = new GameObject("img").AddComponent<Tinted>();
        Tween.ColorTo(img.GameObject, new Color(0f, 0f, 1f, 0f), 1f);
        // A quarter of the 1 s run: red, green and alpha go from 1 to 0.75, while blue starts and
        // ends at 1.
        host.Step(2, Quarter);
        Assert.Equal(new Color(0.75f, 0.75f, 1f, 0.75f), img.Color);

        var text = new GameObject("text").AddComponent<Tinted>();
        text.Color = Color.Red;
        Tween.Alpha(text.GameObject, 0f, 0.5f).SetIgnoreTimeScale();
        var panel = new GameObject("panel");
        var tint = panel.AddComponent<Tinted>();
        // The panel now has both a coloured part and an alpha target. The alpha target takes
        // precedence, so the tint must stay white.
        var group = panel.AddComponent<Group>();
        Tween.Alpha(panel, 0f, 0.5f);
        host.Step(4, Quarter);
        Assert.Equal(Color.Red.WithAlpha(0f), text.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.White, tint.Color); // the group fades, not the picture

        int done = 0;
        Tween.ColorTo(new GameObject("bare"), Color.Black, 0.25f).SetOnComplete(() => done++);
        Assert.Contains(host.LogLines, l => l.Contains("bare") && l.Contains("nothing coloured"));
        host.Step(2, Quarter);
        Assert.Equal(1, done); // still completes, so follow-ups run
    }

    [Fact]
    public void Punch_scale_shakes_and_settles_back()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("coin");
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The vector is the strength of the shake per axis. Z is 0, so that axis must stay at
        // exactly 2 throughout.
        Tween.PunchScale(go, new Vector3(1f, 1f, 0f), 1f);
        host.Step(6); // 0.1 s: the first swing is outward
        Assert.True(go.Transform.LocalScale.X > 2.5f, $"scale {go.Transform.LocalScale}");
        Assert.Equal(2f, go.Transform.LocalScale.Z);
        // 66 frames make 1.1 s, past the 1 s duration. The comparison is exact, so the punch has
        // to end on the original scale and not merely close to it.
        host.Step(60);
        Assert.Equal(new Vector3(2f, 2f, 2f), go.Transform.LocalScale);
    }

    [Fact]
    public void Finished_tweens_are_reused()
    {
        using var host = TestKit.EmptyHost();
        var go = new GameObject("a");
        // With a duration of 0 this tween is over after one frame, and its object is handed out
        // again for the next tween. A kept Tween reference may therefore come to describe a
        // different tween later.
        var first = Tween.MoveLocal(go, Vector3.One, 0f);
        host.Step();
        var second = Tween.MoveLocal(go, Vector3.Zero, 1f);
        Assert.Same(first, second);
        Assert.NotEqual(0, second.Id);
        Assert.True(second.IsAlive);
    }
}

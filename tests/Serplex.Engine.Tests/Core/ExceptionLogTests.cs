/*
 * Checks how the engine reports a component that throws in every Update. A thrower and a plain
 * counter share one host for 180 frames: both must reach 180 updates and every exception must be
 * counted, while the log takes only three lines. A new message from the same component must then
 * be reported with its stack again.
 */
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class ExceptionLogTests
{
    private sealed class EveryFrame : Behaviour
    {
        public int Updates;
        public string Message = "boom";
        protected override void Update() { Updates++; throw new InvalidOperationException(Message); }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_component_throwing_every_frame_is_logged_once_then_once_a_second_and_the_rest_goes_on()
    {
        using var host = TestKit.EmptyHost();
        var bad = new GameObject("bad").AddComponent<EveryFrame>();
        var good = new GameObject("good").AddComponent<Counter>();
        host.Step();
        int before = host.LogLines.Count;

        host.Step(179); // three seconds in all
        // Starts at the last line of the first step, so lines[0] is the full report and the others
        // are repeats.
        var lines = host.LogLines.Skip(before - 1).Where(l => l.StartsWith("exception in bad")).ToList();
        Assert.Equal(180, host.World.ExceptionCount);
        Assert.Equal((180, 180), (bad.Updates, good.Updates));
        Assert.Equal(3, lines.Count);
        Assert.Contains("boom", lines[0]);
        Assert.Contains(" at ", lines[0]); // the first report carries the stack
        Assert.Matches("again, 6[01] times since it was last logged", lines[1]);

        // Another error of the same component is news.
        bad.Message = "other";
        host.Step();
        Assert.Contains(host.LogLines, l => l.StartsWith("exception in bad") && l.Contains("other") && l.Contains(" at "));
    }
}

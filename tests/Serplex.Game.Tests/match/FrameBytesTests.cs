using Serplex.Engine;
using Serplex.Sim;

namespace Serplex.Game.Tests.Match;

public class FrameBytesTests
{
    // Counted from two seconds in, as the window's frame-rate run counts: the computer snakes' sprint
    // routines (five seconds after they spawn), deaths and respawns, the battle's waiting line and
    // countdown numbers, and the survival clock's seconds all fall inside. Frames in which a snake grows
    // past its longest body are left out (their bytes are the new segments). The battle stops before
    // its "GO.!" and the challenge before its target is reached: what those first show is made then.
    [Theory]
    [InlineData("ai", 1800)]
    [InlineData("online", 1800)]
    [InlineData("battle", 1400)]
    [InlineData("challenge", 1320)]
    public void Steady_play_allocates_nothing_per_frame(string mode, int frames)
    {
        var r = new MatchRun(new SimOptions { Mode = mode, Seed = 7, Frames = frames, Immortal = true, WarmupFrames = 120, Reachability = NetworkReachability.ReachableViaLocalAreaNetwork }).Run();
        Assert.True(r.ComputerSnakesSpawned > 0, $"{mode}: the run should spawn snakes");
        Assert.True(mode == "battle" || r.ComputerRespawns > 0, $"{mode}: the run should include respawns");
        // A frame in which the runtime compiled code on this thread is left out: on a loaded machine
        // compiling comes later and its bytes are the runtime's, not the game's.
        Assert.True(r.CompilingFrames < frames / 4, $"{mode}: {r.CompilingFrames} frames compiled code");
        Assert.Equal(0, r.AllocatedBytesPerSettledFrame);
    }
}

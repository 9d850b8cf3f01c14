/*
 * Plays the "ai" match without input on seeds 1 to 20 and collects those whose player is dying
 * after six seconds, so one failure message names them all.
 */
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class FairStartTests
{
    [Fact]
    public void An_idle_player_lives_through_its_first_six_seconds()
    {
        var died = new List<int>();
        for (int seed = 1; seed <= 20; seed++)
        {
            using var host = MatchHost.Start("ai", seed);
            host.StepSeconds(6);
            if (GameManagerSerplex.instance!.MysnakeComponent!.dieing) died.Add(seed);
        }
        Assert.True(died.Count == 0, "an idle player died within 6 s on seeds " + string.Join(", ", died));
    }
}

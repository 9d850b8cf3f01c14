/*
 * Checks that WarmStart.Play, a practice match run ahead of the real one, leaves no trace in the
 * process. MatchPrint plays a seeded match in a headless host and turns the field into text, so
 * matches before and after the practice can be compared exactly. The other tests look at the
 * statics left behind and at scene lists that hold no match.
 */
using System.Text;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game.Scenes;

namespace Serplex.Desktop.Tests;

public class WarmStartTests
{
    // Every object on the field after ten seconds of an AI match: its name and exact place.
    private static string MatchPrint(int seed)
    {
        using var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            Seed = seed,
            StartScene = "GameScene",
            Reachability = NetworkReachability.NotReachable,
            BeforeFirstScene = w =>
            {
                // The match scene is entered directly, so the mode and the services have to be set
                // up here, before that scene loads.
                SerplexScenes.ApplyMode("ai");
                SerplexScenes.StartServicesWithoutFirstScene(w);
            },
        });
        host.Input.SetAxis("Horizontal", 0.4f);
        host.Input.SetAxis("Vertical", 1f);
        host.Step(600);
        var o = new StringBuilder();
        foreach (var go in host.World.AllObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            // The raw bits of each float are printed, so even a difference in the last bit, which
            // rounded decimals could hide, changes the text.
            o.Append(go.Name).Append(' ').Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ')
             .Append(BitConverter.SingleToInt32Bits(p.Z)).Append('\n');
        }
        return o.ToString();
    }

    [Fact]
    public void APracticeMatchLeavesTheNextMatchAsItWouldHaveBeen()
    {
        // Taken before the practice in the same process. Static state the practice left changed,
        // such as a random sequence, could make the later print differ.
        string cold = MatchPrint(11);
        var heard = new List<float>();
        var errors = new List<string>();
        int frames = WarmStart.Play(SerplexScenes.Create(), 1280, 720, progress: heard.Add, error: errors.Add);
        string warm = MatchPrint(11);

        Assert.Equal(WarmStart.Frames, frames);
        Assert.Empty(errors);
        Assert.Equal(cold, warm);
        // The print follows the match's course: another seed plays out otherwise.
        Assert.NotEqual(cold, MatchPrint(12));
        Assert.Equal(0f, heard[0]);
        Assert.Equal(1f, heard[^1], 3);
        // Pairs each progress value with the one after it: repeats are allowed, steps backwards
        // are not.
        Assert.True(heard.Zip(heard.Skip(1)).All(p => p.First <= p.Second));
    }

    [Fact]
    public void NothingOfAPracticeWorldOutlivesIt()
    {
        WarmStart.Play(SerplexScenes.Create(), 1280, 720);
        // The game's statics hold no practice object, so the collection after the practice frees it all.
        Assert.False(World.HasCurrent);
        Assert.Null(Serplex.Game.GameManagerSerplex.instance);
        Assert.Null(Serplex.Game.Population.instance);
    }

    [Fact]
    public void OnlyABuildListWithAMatchIsPractised()
    {
        var noMatch = new SceneList().Add("Only", _ => { });
        Assert.False(WarmStart.Applies(noMatch));
        // Without a match, Play returns at zero frames instead of failing.
        Assert.Equal(0, WarmStart.Play(noMatch, 1280, 720));
        Assert.True(WarmStart.Applies(SerplexScenes.Create()));
    }
}

/*
 * Checks what a HeadlessHost does inside its constructor: the order of hook, scene build and load
 * log, and the refusal of a start scene missing from the list. Scene builders, hook and log
 * callback all append to one list, so its order is the order of events.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class StartupTests
{
    /// <summary>
    /// Static because the scene builder creates the component itself, leaving the test no instance
    /// to read from.
    /// </summary>
    private static string seenInAwake = "";

    private sealed class ReadsInAwake : Behaviour
    {
        protected override void Awake() => seenInAwake = $"{PlayerPrefs.GetString("mode", "none")} {Rand.Range(0, 1000)}";
    }

    [Fact]
    public void The_start_up_hook_runs_before_the_first_scene_is_built()
    {
        var order = new List<string>();
        var scenes = new SceneList()
            .Add("Boot", _ => order.Add("boot built"))
            .Add("Match", _ => { order.Add("match built"); new GameObject("r").AddComponent<ReadsInAwake>(); });
        var options = new HostOptions
        {
            Seed = 5,
            StartScene = "Match",
            Log = (line, _) => order.Add("log: " + line),
            BeforeFirstScene = w =>
            {
                order.Add("hook");
                PlayerPrefs.SetString("mode", "battle");
                // Replaces the state that Seed = 5 would give, so the expected number is the first
                // draw of a fresh RandomSource(99).
                w.Random.InitState(99);
            },
        };
        using var host = new HeadlessHost(scenes, options);
        Assert.Equal("hook", order[0]);
        Assert.Equal("match built", order[1]);
        Assert.DoesNotContain("boot built", order);
        Assert.Contains(order, l => l.StartsWith("log: scene loaded: Match", StringComparison.Ordinal));
        // The first scene's Awake sees the stored value and the re-seeded generator.
        Assert.Equal($"battle {new RandomSource(99).Range(0, 1000)}", seenInAwake);
    }

    [Fact]
    public void An_unknown_first_scene_is_refused_with_the_list()
    {
        var scenes = new SceneList().Add("Only", _ => { });
        var e = Assert.Throws<ArgumentException>(() => new HeadlessHost(scenes, new HostOptions { StartScene = "Nope" }));
        Assert.Contains("Only", e.Message);
    }
}

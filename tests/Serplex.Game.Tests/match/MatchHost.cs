using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Match;

/// <summary>Starts "GameScene" in a chosen mode on a fresh host, the way the menu does.</summary>
internal static class MatchHost
{
    public static HeadlessHost Start(string mode, int seed = 7, Action? beforeLoad = null, params string[] otherScenes)
    {
        // The match alone, with stand-ins for scenes a page may leave for: empty, but they can be told apart.
        var scenes = new SceneList().Add("GameScene", GameScene.Build);
        foreach (var name in otherScenes) scenes.Add(name, _ => { });
        var host = new HeadlessHost(scenes, new HostOptions
        {
            Seed = seed,
            StartScene = "GameScene",
            BeforeFirstScene = _ =>
            {
                bool challenge = mode.StartsWith("challenge", StringComparison.Ordinal);
                SerplexScenes.ApplyMode(challenge ? "challenge" : mode);
                if (challenge)
                    GameManagerSerplex.challengeModeType = int.Parse(mode["challenge".Length..], System.Globalization.CultureInfo.InvariantCulture);
                beforeLoad?.Invoke();
            },
        });
        host.Step();
        return host;
    }

    /// <summary>A host whose only scene is built by the caller.</summary>
    public static HeadlessHost Fixture(Action<World> build)
    {
        var scenes = new SceneList().Add("Fixture", build);
        return new HeadlessHost(scenes, new HostOptions { Seed = 1 });
    }

    /// <summary>Computer snakes in the order they were made.</summary>
    public static List<Snake> ComputerSnakes(HeadlessHost host)
    {
        var all = new List<Snake>();
        host.World.FindObjectsOfType(all, includeInactive: true);
        return all.Where(s => s.thisSnakeIsPhotonAI).ToList();
    }
}

using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Desktop;

/// <summary>
/// Plays a few seconds of matches nobody sees before the game's own world is made, so the player's
/// first match runs on code and pictures that are already warm instead of paying for them in its
/// first frames. A practice world is silent, offline, keeps its preferences in memory and is thrown
/// away whole; the game's world then starts afresh, as a new process would.
/// </summary>
public static class WarmStart
{
    /// <summary>The match scene the practice plays.</summary>
    public const string MatchScene = "GameScene";

    /// <summary>
    /// The practice, mode by mode: a longer AI match (spawns, deaths, sprints and respawns come by),
    /// then a moment of each other mode for what only it shows.
    /// </summary>
    private static readonly (string Mode, int Frames)[] Practice = [("ai", 240), ("battle", 60), ("challenge", 60), ("online", 60)];

    /// <summary>Frames of the whole practice.</summary>
    public static int Frames => Practice.Sum(p => p.Frames);

    /// <summary>Every this many frames the practice is drawn too (drawing costs more than playing).</summary>
    public const int DrawEvery = 20;

    /// <summary>Whether this build list has a match to practise.</summary>
    public static bool Applies(SceneList scenes) => scenes.IndexOf(MatchScene) > 0;

    /// <summary>
    /// Plays the practice. <paramref name="draw"/> draws a practice world (null: headless);
    /// <paramref name="progress"/> hears how far it is, 0 to 1, between steps; <paramref name="error"/>
    /// hears the practice's error lines (a fault there would show in the player's match too). Returns
    /// the frames played.
    /// </summary>
    public static int Play(SceneList scenes, int screenWidth, int screenHeight, Action<World>? draw = null, Action<float>? progress = null, Action<string>? error = null)
    {
        if (!Applies(scenes)) return 0;
        int played = 0, total = Frames;
        progress?.Invoke(0f);
        foreach (var (mode, frames) in Practice)
        {
            int before = played;
            played += PlayOne(scenes, mode, frames, screenWidth, screenHeight, draw, f => progress?.Invoke((float)(before + f) / total), error);
            progress?.Invoke((float)played / total);
        }
        return played;
    }

    // One practice match in a world of its own, thrown away at the end; every 60 frames, played hears how many.
    private static int PlayOne(SceneList scenes, string mode, int frames, int screenWidth, int screenHeight, Action<World>? draw, Action<int> played, Action<string>? error)
    {
        var options = new HostOptions
        {
            Seed = 1,
            ScreenSize = new System.Numerics.Vector2(screenWidth, screenHeight),
            Prefs = new MemoryPrefsStore(),
            // No request leaves a practice match.
            Reachability = NetworkReachability.NotReachable,
            HasMouse = true,
            Log = (line, isError) => { if (isError) error?.Invoke($"{mode} practice: {line}"); },
            BeforeFirstScene = w =>
            {
                SerplexScenes.ApplyMode(mode);
                SerplexScenes.StartServicesWithoutFirstScene(w);
            },
        };
        var world = HostSetup.CreateWorld(scenes, options);
        int frame = 0;
        try
        {
            HostSetup.StartFirstScene(world, options, scenes.IndexOf(MatchScene));
            var drawNow = draw != null ? () => draw(world) : (Action?)null;
            for (; frame < frames; frame++)
            {
                Steer(world, frame);
                world.Tick(1f / 60f, frame % DrawEvery == 0 ? drawNow : null);
                if (frame % 60 == 59) played(frame + 1);
            }
        }
        finally
        {
            world.DisposeServices();
            if (World.HasCurrent && World.Current == world) World.Current = null!;
            // The game's statics (its managers' instances) would keep the whole practice alive past
            // the collection that follows it, to be freed in the middle of the first match instead.
            EngineStatics.ResetAll();
        }
        return frame;
    }

    // The practice snake cannot die, turns in wide loops and sprints now and then, so eating,
    // boosting and the trail's food all run.
    private static void Steer(World world, int frame)
    {
        var gm = GameManagerSerplex.instance;
        if (gm != null) gm.IwontDie = true;
        float a = frame * 0.02f;
        world.Input.SetAxis("Horizontal", MathF.Sin(a));
        world.Input.SetAxis("Vertical", MathF.Cos(a));
        if (frame % 120 == 30) world.Input.Press("Jump");
        else if (frame % 120 == 90) world.Input.Release("Jump");
    }
}

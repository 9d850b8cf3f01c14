using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Desktop;

/// <summary>
/// Plays a few seconds of a match nobody sees before the game's own world is made, so the player's
/// first match runs on code, pictures and pools that are already warm instead of paying for them in
/// its first frames. The practice world is silent, offline, keeps its preferences in memory and is
/// thrown away whole; the game's world then starts afresh, as a new process would.
/// </summary>
public static class WarmStart
{
    /// <summary>The match scene the practice plays.</summary>
    public const string MatchScene = "GameScene";

    /// <summary>Frames of practice play (ten seconds of a match: spawns, deaths, sprints and respawns come by).</summary>
    public const int Frames = 300;

    /// <summary>Every this many frames the practice is drawn too (drawing costs more than playing).</summary>
    public const int DrawEvery = 20;

    /// <summary>Whether this build list has a match to practise.</summary>
    public static bool Applies(SceneList scenes) => scenes.IndexOf(MatchScene) > 0;

    /// <summary>
    /// Plays the practice match. <paramref name="draw"/> draws the practice world (null: headless);
    /// <paramref name="progress"/> hears how far it is, 0 to 1, between steps. Returns the frames played.
    /// </summary>
    public static int Play(SceneList scenes, int screenWidth, int screenHeight, Action<World>? draw = null, Action<float>? progress = null)
    {
        int index = scenes.IndexOf(MatchScene);
        if (index <= 0) return 0;
        var options = new HostOptions
        {
            Seed = 1,
            ScreenSize = new System.Numerics.Vector2(screenWidth, screenHeight),
            Prefs = new MemoryPrefsStore(),
            // No request leaves a practice match.
            Reachability = NetworkReachability.NotReachable,
            HasMouse = true,
            BeforeFirstScene = w =>
            {
                SerplexScenes.ApplyMode("ai");
                SerplexScenes.StartServicesWithoutFirstScene(w);
            },
        };
        var world = HostSetup.CreateWorld(scenes, options);
        int frames = 0;
        try
        {
            progress?.Invoke(0f);
            HostSetup.StartFirstScene(world, options, index);
            progress?.Invoke(0.1f);
            var drawNow = draw != null ? () => draw(world) : (Action?)null;
            for (; frames < Frames; frames++)
            {
                Steer(world, frames);
                world.Tick(1f / 60f, frames % DrawEvery == 0 ? drawNow : null);
                if (frames % 60 == 59) progress?.Invoke(0.1f + 0.9f * (frames + 1) / Frames);
            }
        }
        finally
        {
            world.DisposeServices();
            if (World.HasCurrent && World.Current == world) World.Current = null!;
        }
        return frames;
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

using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// Plays a recording again in a world of its own, with no window: the match's start put back, the
/// preferences on an in-memory copy (nothing reaches the player's), no network, and the recorded
/// input fed in frame by frame. Seeking re-simulates from the start, which is cheap headless.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    private readonly Action<byte>? call;
    private InputTapeReader reader;
    private MatchTotals? end;

    public MatchRecording Recording { get; }
    public HeadlessHost Host { get; }
    /// <summary>The copy of the preferences the replay plays on.</summary>
    public MemoryPrefsStore Prefs { get; } = new();
    /// <summary>Frames played so far.</summary>
    public int Frame => reader.Frame;
    public int FrameCount => Recording.End.Frames;
    public bool AtEnd => reader.AtEnd;

    /// <param name="call">Receives the notes a headless driver kept for itself.</param>
    /// <param name="scenes">The build list the match was recorded with (default: the game's).</param>
    public ReplayRun(MatchRecording recording, Action<byte>? call = null, SceneList? scenes = null)
    {
        Recording = recording;
        this.call = c =>
        {
            switch (c)
            {
                case MatchRecorder.ContinueReward: ResumePage.instance?.ContinueClickcallback(); break;
                case MatchRecorder.DriverImmortal: if (GameManagerSerplex.instance is { } gm) gm.IwontDie = true; break;
                case MatchRecorder.DriverClaim: LevelUpPop.mee?.claimClick(); break;
                case MatchRecorder.DriverNext: TargetCompletePop.mee?.nextClick(); break;
                case MatchRecorder.DriverRetry: ResultPage.mee?.retryClick(); break;
                case MatchRecorder.DriverNote: call?.Invoke(c); break;
                default: throw new InvalidDataException($"recording: unknown entry {c}");
            }
        };
        reader = new InputTapeReader(recording.Input);
        var start = recording.Start;
        Host = new HeadlessHost(scenes ?? SerplexScenes.Create(), new HostOptions
        {
            Seed = recording.Seed,
            StartScene = "GameScene",
            Prefs = Prefs,
            ScreenSize = new(start.ScreenWidth, start.ScreenHeight),
            Reachability = NetworkReachability.NotReachable,
            Http = new ScriptedTransport(),
            HasMouse = start.HasMouse,
            BeforeFirstScene = w => start.Apply(w, Prefs),
        });
        Host.World.SceneLoading += (_, _) => { if (reader.AtEnd) end ??= Measure(); };
    }

    /// <summary>Plays one recorded frame; false once the recording has no more.</summary>
    public bool Step()
    {
        var world = Host.World;
        if (!reader.Next(world.Input, out float dt, call)) return false;
        if (reader.ScreenWidth > 0) { world.ScreenWidth = reader.ScreenWidth; world.ScreenHeight = reader.ScreenHeight; }
        if (!float.IsNaN(reader.TimeScale)) world.Time.TimeScale = reader.TimeScale;
        World.Current = world;
        world.Tick(dt);
        return true;
    }

    /// <summary>Plays to the end; the totals it reached.</summary>
    public MatchTotals PlayToEnd()
    {
        while (Step()) { }
        return Totals;
    }

    /// <summary>How the match stands: at the end of the recording, as the recorder measured it.</summary>
    public MatchTotals Totals => end ?? Measure();

    /// <summary>What differs from the recorded end, or null when the replay reached it exactly.</summary>
    public string? Mismatch() => Recording.End.Difference(Totals);

    private MatchTotals Measure() => MatchTotals.Measure(Host.World, reader.Frame);

    public void Dispose() => Host.Dispose();
}

using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Records every match the world plays: from the moment its scene is built until the next scene
/// replaces it or the game closes. Input goes into one reused tape (nothing per frame once it has
/// grown); the file is packed and written off the game thread, into <c>replays/</c> in the data
/// folder, where only the newest <see cref="Keep"/> recordings stay.
/// </summary>
public sealed class MatchRecorder : IDisposable
{
    public const string FolderName = "replays";
    public const string Extension = ".splxr";
    public const int Keep = 20;
    private const string MatchScene = "GameScene";

    private readonly World world;
    private readonly string folder;
    private readonly InputTape tape = new();
    private readonly object gate = new();
    private Task writes = Task.CompletedTask;
    private MatchStart? start;
    private string? file;

    /// <summary>
    /// Codes of what reaches a match from outside its input: a headless driver's own moves (it makes the
    /// player immortal, presses a page's button in code, notes a fact for its own figures) and a
    /// watched video's reward.
    /// </summary>
    public const byte DriverImmortal = 1, DriverClaim = 2, DriverNext = 3, DriverRetry = 4, DriverNote = 5, ContinueReward = 100;

    private static MatchRecorder? active;

    /// <summary>Something from outside the player's input reached the match in play (a video's reward):
    /// kept, so that a replay makes it happen at the same point.</summary>
    public static void Note(byte code)
    {
        var r = active;
        if (r != null && r.start != null && World.HasCurrent && World.Current == r.world) r.tape.Call(code);
    }

    private static string? watchRequest;
    private static bool watchAgain;

    /// <summary>"Watch again": the match in play is to be shown from its start, once this frame is over.</summary>
    public static void WatchAgain() => watchAgain = true;

    /// <summary>Asks the window to show a kept recording.</summary>
    public static void Watch(string path) => watchRequest = path;

    /// <summary>
    /// The recording the player asked to watch, once (null when none was asked for). Called between
    /// frames: a "Watch again" ends the match's recording here, where a replay's frames end too.
    /// </summary>
    public static string? TakeWatchRequest()
    {
        if (watchAgain)
        {
            watchAgain = false;
            var r = active;
            if (r != null && r.start != null && r.file != null)
            {
                watchRequest = Path.Combine(r.folder, r.file);
                r.Finish();
            }
        }
        var w = watchRequest;
        watchRequest = null;
        return w;
    }

    /// <summary>File name of the match being recorded now (null when none is).</summary>
    public static string? CurrentFile { get; private set; }

    static MatchRecorder() => EngineStatics.Register(() => { CurrentFile = null; active = null; watchRequest = null; watchAgain = false; });

    public MatchRecorder(World world, string dataDir)
    {
        this.world = world;
        folder = Path.Combine(dataDir, FolderName);
        world.SceneLoading += OnSceneLoading;
        world.SceneBuilding += OnSceneBuilding;
        active = this;
    }

    private void OnSceneLoading(string name, int index) => Finish();

    private void OnSceneBuilding(string name, int index)
    {
        if (name != MatchScene) return;
        start = MatchStart.Capture(world);
        tape.Clear();
        tape.Attach(world.Input);
        file = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + Extension;
        CurrentFile = file;
    }

    /// <summary>Ends the match being recorded (if any) and writes it in the background.</summary>
    public void Finish()
    {
        if (start == null) return;
        tape.Detach();
        var rec = new MatchRecording
        {
            Seed = 0,
            Start = start,
            End = MatchTotals.Measure(world, tape.Frames),
            BestSize = GameManagerSerplex.instance is { } gm ? Math.Max(gm.bestMassThisMatch, GameManagerSerplex.myPlayerMass) : GameManagerSerplex.myPlayerMass,
        };
        var input = tape.Bytes.ToArray();
        var path = Path.Combine(folder, file!);
        start = null;
        CurrentFile = null;
        lock (gate) writes = writes.ContinueWith(_ => Write(rec, input, path), TaskScheduler.Default);
    }

    private void Write(MatchRecording rec, byte[] input, string path)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = rec.Encode(input);
            var tmp = path + ".part";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            Prune(folder, Keep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // NOTE: off the game thread; the world's log is not thread-safe, so this goes to stderr.
            Console.Error.WriteLine(Printable.Line($"could not save the match recording: {e.Message}"));
        }
    }

    /// <summary>The recordings in the folder, newest first.</summary>
    public static List<string> List(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = new List<string>(Directory.GetFiles(folder, "*" + Extension));
        files.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return files;
    }

    private static void Prune(string folder, int keep)
    {
        var files = List(folder);
        for (int i = keep; i < files.Count; i++)
        {
            try { File.Delete(files[i]); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Waits (at most <paramref name="timeout"/>) for recordings still being written.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task t;
        lock (gate) t = writes;
        return t.Wait(timeout);
    }

    /// <summary>The game closes: the match in play is kept as it stands.</summary>
    public void Dispose()
    {
        Finish();
        world.SceneLoading -= OnSceneLoading;
        world.SceneBuilding -= OnSceneBuilding;
        if (active == this) active = null;
        Flush(TimeSpan.FromSeconds(3));
    }
}

using System.Numerics;

namespace Serplex.Engine.Hosting;

/// <summary>Settings of a headless run (tests, the simulator, benchmarks).</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the world's random generator.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Data folder for files the game writes (null: none; preferences stay in memory).</summary>
    public string? DataDir { get; set; }
    /// <summary>Window size in pixels the UI lays out for.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>Scene to start in (null: build index 0).</summary>
    public string? StartScene { get; set; }
    /// <summary>Copy log lines to stderr.</summary>
    public bool EchoLog { get; set; }
    /// <summary>A receiver of every log line (text, is error), attached before the services start.</summary>
    public Action<string, bool>? Log { get; set; }
    /// <summary>A receiver of every log line with its level and category, attached with <see cref="Log"/>.</summary>
    public Action<LogEntry>? LogEntries { get; set; }
    /// <summary>
    /// Runs once the world and its services exist and before the first scene is built: the place to set
    /// the game's statics, preferences or seed a start needs (the first scene's Awake sees them).
    /// </summary>
    public Action<World>? BeforeFirstScene { get; set; }
    /// <summary>Preferences store (null: a SQLite file in DataDir when one is given, else in memory).
    /// A store given here stays the caller's to dispose.</summary>
    public IPrefsStore? Prefs { get; set; }
    /// <summary>Reported network reachability (null: ask the operating system).</summary>
    public NetworkReachability? Reachability { get; set; }
    /// <summary>What carries HTTP requests (null: the real network; use a ScriptedTransport in tests).</summary>
    public IHttpTransport? Http { get; set; }
    /// <summary>Seconds a download of the game's remote documents and pictures may take (null: <see cref="WebRequest.DefaultTimeout"/>).</summary>
    public float? DownloadTimeout { get; set; }
    /// <summary>Where sound goes (null: nowhere).</summary>
    public IAudioBackend? Audio { get; set; }
    /// <summary>Who opens checked URLs (null: a RecordingUrlOpener).</summary>
    public IUrlOpener? UrlOpener { get; set; }
    /// <summary>The player has a mouse (a desktop); headless runs have none unless a test says so.</summary>
    public bool HasMouse { get; set; }
    /// <summary>Package identifier of the application.</summary>
    public string Identifier { get; set; } = AppState.DefaultIdentifier;
}

/// <summary>
/// Scripted player input for a headless host. Pointer, wheel, key and text events queue in order and
/// reach the interface on the next step, so several can happen within one frame.
/// </summary>
public sealed class ScriptedInput
{
    private readonly InputState s;
    internal ScriptedInput(InputState s) => this.s = s;
    public void SetAxis(string name, float value) => s.SetAxis(name, value);
    public void Press(string button) => s.Press(button);
    public void Release(string button) => s.Release(button);
    /// <summary>The device back key (a pad's back button).</summary>
    public void Back() => s.Back();
    public void Type(string text) => s.Type(text);
    /// <summary>A key press (Escape is also the back key).</summary>
    public void KeyDown(Key key, KeyModifiers mods = KeyModifiers.None) => s.KeyDown(key, mods);
    /// <summary>Wheel steps: positive y turned away from the player.</summary>
    public void Wheel(float dx, float dy) => s.Wheel(dx, dy);
    public void PointerDown(float x, float y) => s.PointerDown(new Vector2(x, y));
    public void PointerMove(float x, float y) => s.PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => s.PointerUp(new Vector2(x, y));
    /// <summary>The mouse leaves (false) or enters (true) the window.</summary>
    public void PointerInWindow(bool inside) => s.SetPointerInWindow(inside);
    /// <summary>A press and release at one point, both within the next frame.</summary>
    public void Click(float x, float y)
    {
        PointerDown(x, y);
        PointerUp(x, y);
    }
}

/// <summary>
/// Runs a world with no window: a fixed step per frame, scripted input, nothing waits on the wall
/// clock. A new host stands for a new process: every registered static is reset first.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public ScriptedInput Input { get; }
    public HostOptions Options { get; }

    public HeadlessHost(SceneList scenes, HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        World = HostSetup.CreateWorld(scenes, Options);
        Input = new ScriptedInput(World.Input);
        if (scenes.Count > 0)
        {
            int start = HostSetup.FirstSceneIndex(scenes, Options, out var problem);
            if (start < 0) throw new ArgumentException(problem);
            HostSetup.StartFirstScene(World, Options, start);
        }
    }

    public string ActiveSceneName => World.ActiveSceneName;
    public IReadOnlyList<string> LogLines => World.LogLines;

    public void LoadScene(string name) => World.LoadScene(name);
    public void LoadScene(int index) => World.LoadScene(index);

    /// <summary>Runs frames of dt unscaled seconds each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60)
    {
        Engine.World.Current = World;
        for (int i = 0; i < frames; i++) World.Tick(dt);
    }

    /// <summary>Runs whole frames of 1/60 s until at least this much unscaled time has passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds * 60.0 - 1e-9));

    /// <summary>Steps frames until done() holds; throws with <paramref name="what"/> after maxSeconds of game time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds, string? what = null)
    {
        Engine.World.Current = World;
        int max = (int)Math.Ceiling(maxSeconds * 60.0);
        for (int i = 0; i <= max; i++)
        {
            if (done()) return;
            // A request on the real network needs wall-clock time; give it a little per frame.
            if (World.Net.InFlightCount > 0 && World.Net.HasWallClockRequests) World.Net.WaitForAnswer(TimeSpan.FromMilliseconds(20));
            if (i < max) World.Tick(1f / 60);
        }
        throw new TimeoutException($"not reached within {maxSeconds} s: {what ?? "condition"} (frame {World.Time.FrameCount})");
    }

    /// <summary>
    /// Steps frames of 1/60 s until no request is in flight, waiting on the wall clock for answers
    /// from the real network; throws after <paramref name="maxWallSeconds"/> of wall-clock time.
    /// </summary>
    public void WaitForRequests(double maxWallSeconds)
    {
        Engine.World.Current = World;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (World.Net.InFlightCount > 0)
        {
            if (clock.Elapsed.TotalSeconds > maxWallSeconds)
                throw new TimeoutException($"{World.Net.InFlightCount} request(s) still in flight after {maxWallSeconds} s");
            if (World.Net.HasWallClockRequests) World.Net.WaitForAnswer(TimeSpan.FromMilliseconds(20));
            World.Tick(1f / 60);
        }
    }

    /// <summary>URLs the game opened (when the opener is the default recording one).</summary>
    public IReadOnlyList<string> OpenedUrls => (World.App.UrlOpener as RecordingUrlOpener)?.Opened ?? [];

    /// <summary>Any live object by name, active or not, in the loaded scene and the survivors.</summary>
    public GameObject? Find(string name) => World.Find(name, includeInactive: true);

    /// <summary>Clicks a UI element by name through the event system; throws if it cannot be clicked.</summary>
    public void Click(string name)
    {
        var go = Find(name) ?? throw new InvalidOperationException($"no object named \"{name}\"");
        if (!World.Ui.TryGetClickPoint(go, out var p, out var why))
            throw new InvalidOperationException($"\"{name}\" cannot be clicked: {why}");
        Input.PointerDown(p.X, p.Y);
        Step();
        Input.PointerUp(p.X, p.Y);
        Step();
    }

    public void Dispose()
    {
        World.DisposeServices();
        if (Engine.World.HasCurrent && Engine.World.Current == World) Engine.World.Current = null!;
    }
}

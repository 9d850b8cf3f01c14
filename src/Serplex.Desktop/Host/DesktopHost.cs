using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>
/// The game in a window: opens it, paints the art, feeds the player's keys, pad and mouse into the
/// world each frame, ticks the world with the measured frame time and draws it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    private const string Title = "Serplex";

    private readonly DesktopOptions options;
    private readonly HostLog log;
    // The signal that asked the game to close (SIGTERM, SIGINT), as the window's close button does.
    private volatile string? closeSignal;
    private readonly Art art = new();
    private readonly Fonts fonts = new();
    private readonly RaylibAudio audio = new();
    private Renderer? renderer;
    private World? world;
    private MatchRecorder? recorder;
    private ReplayViewer? viewer;
    private bool windowOpen;
    private bool pointerHeld;
    private Vector2 lastPointer = new(float.NaN);
    private readonly Action drawCallback;
    private bool captureThisFrame, screenshotSaved, drawing;

    public string DataDir { get; }

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        drawCallback = DrawFrame;
        DataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
        log = new HostLog(Path.Combine(DataDir, "logs"), options.Verbose, Console.Error);
    }

    /// <summary>Where the game keeps its files when no --data-dir is given.</summary>
    public static string DefaultDataDir() => DataFolders.Default();

    /// <summary>One of the game's own lines: to the terminal and the log file.</summary>
    public void Log(string line) => Log(LogSeverity.Info, LogCategory.Host, line);

    /// <summary>To the log file, and to the terminal from info up (everything with --verbose).</summary>
    public void Log(LogSeverity level, string category, string line) => log.Write(level, category, line);

    // A system without the signal keeps its default handling.
    private PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try { return PosixSignalRegistration.Create(signal, OnCloseSignal); }
        catch (PlatformNotSupportedException) { return null; }
    }

    // A second signal while the first is still being served ends the game at once, as signals do.
    private void OnCloseSignal(PosixSignalContext context)
    {
        if (closeSignal != null) return;
        closeSignal = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        context.Cancel = true;
    }

    /// <summary>Opens the window; null when it is open, else the exit code (after one line).</summary>
    private int? OpenWindow()
    {
        if (DisplayProbe.Problem() is string noDisplay)
        {
            Log(LogSeverity.Error, LogCategory.Host, noDisplay);
            return ExitCodes.NoDisplay;
        }
        WindowStart.RouteReports(line => Log(LogSeverity.Warning, LogCategory.Host, line));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RendererThreads.BeforeWindow();
        WindowStart.Open(() => Raylib.InitWindow(DefaultWidth, DefaultHeight, Title));
        if (!Raylib.IsWindowReady())
        {
            Log(LogSeverity.Error, LogCategory.Host, "no display: the game window could not be opened");
            return ExitCodes.NoDisplay;
        }
        windowOpen = true;
        WindowIcon.Apply();
        // Escape is the back key of the game's pages, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Fullscreen == true) Raylib.ToggleBorderlessWindowed();
        else FitWindowToScreen();
        return null;
    }

    /// <summary>Runs the game until the window closes (or the asked frames are done); the process exit code.</summary>
    public int Run(SceneList scenes, Action<World>? beforeFirstScene = null)
    {
        var hostOptions = new HostOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataDir = DataDir,
            // --mode goes straight into a match; a run measured from the start goes in through the menu.
            StartScene = options.Scene ?? (options.Mode != null && !options.BenchStart ? "GameScene" : null),
            // Offline play: the game sees no network, so it never starts a request.
            Reachability = options.Offline ? NetworkReachability.NotReachable : null,
            // What the browser opener prints is kept in the log file, not shown in the terminal.
            UrlOpener = new DesktopUrlOpener(Log, line => log.Write(LogSeverity.Debug, LogCategory.Host, line)),
            LogEntries = log.Write,
            BeforeFirstScene = beforeFirstScene,
            HasMouse = true,
        };
        int startScene = HostSetup.FirstSceneIndex(scenes, hostOptions, out var sceneProblem);
        if (startScene < 0)
        {
            Log(LogSeverity.Error, LogCategory.Host, sceneProblem!);
            return scenes.Count == 0 ? ExitCodes.Failed : ExitCodes.BadCommandLine;
        }
        MatchRecording? replay = null;
        if (options.Replay != null)
        {
            try { replay = MatchRecording.Read(options.Replay); }
            catch (InvalidDataException e)
            {
                Log(LogSeverity.Error, LogCategory.Host, e.Message);
                return ExitCodes.BadCommandLine;
            }
        }
        // The system's close requests end the game as the window's close button does: the loop
        // ends, the preferences are closed and the closing line is written.
        using var onTerm = OnSignal(PosixSignal.SIGTERM);
        using var onInt = OnSignal(PosixSignal.SIGINT);
        if (OpenWindow() is int refused) return refused;

        // Painted at the first start, loaded from the data folder after that.
        double artStarted = Raylib.GetTime();
        art.Load(Path.Combine(DataDir, "cache", "art"));
        var (artLoaded, artPainted) = art.CacheUse;
        Log(LogSeverity.Debug, LogCategory.Host, $"art: {artLoaded} pictures loaded, {artPainted} painted in {(Raylib.GetTime() - artStarted) * 1000:0} ms");
        // Tall accented capitals (Ĵ) overhang the line at small sizes; Raylib warns, the text is fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Log(LogSeverity.Debug, LogCategory.Host, fonts.Load());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string sound = audio.Open();
        Log(!audio.Ready ? LogSeverity.Warning : LogSeverity.Debug, LogCategory.Host, sound);
        renderer = new Renderer(art, fonts);

        hostOptions.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        hostOptions.Audio = audio;
        Log($"data folder: {Printable.Of(DataDir)}; seed {hostOptions.Seed}");
        if (replay != null) Watch(replay);
        else
        {
            if (WarmStart.Applies(scenes)) WarmUp(scenes);
            StartGame(scenes, hostOptions, startScene);
        }

        int frames = options.Frames > 0 ? options.Frames : (options.Screenshot != null ? 60 : 0);
        // In a frame-rate run the parts named to leave out are left out in every other block of frames.
        var bench = options.BenchFrames > 0 ? new BenchPilot(options.BenchFrames, hostOptions.Seed, renderer.Skip, options.BenchStart, options.Mode ?? "ai") : null;
        var frameLog = FrameLog.FromEnvironment();
        int exit = 0, frame = 0;
        double work = 0, started = Raylib.GetTime(), due = started, previous = started;
        // The host paces frames itself, sleeping out the rest of each one (never spinning on a core).
        Raylib.SetTargetFPS(0);
        while (!Raylib.WindowShouldClose() && closeSignal == null)
        {
            frame++;
            // Bytes the frame's work allocates, and whether it made objects (a longer snake's new segments).
            var counted = viewer?.World ?? world!;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread(), made0 = counted.ObjectsMade;
            double t0 = Raylib.GetTime();
            var began = frameLog != null ? DateTime.Now : default;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            int want = counted.App.TargetFrameRate > 0 ? counted.App.TargetFrameRate : 60;
            // A replay plays its recorded input: the player's keys drive only its controls.
            if (viewer == null) ReadInput(world!.Input, (float)Math.Max(0.0, t0 - previous));
            if (bench != null)
            {
                bench.Steer(world!.Input);
                renderer.Skip = bench.SkipNow;
            }
            // A replay keeps the screen size its match was played at.
            if (viewer == null)
            {
                world!.ScreenWidth = Raylib.GetScreenWidth();
                world.ScreenHeight = Raylib.GetScreenHeight();
            }

            bool last = (frames > 0 && frame >= frames) || (bench?.Done ?? false);
            // The engine caps the step of a long frame; the host passes the time as measured.
            float dt = (float)Math.Max(0.0, t0 - previous);
            previous = t0;
            // Minimised, the game goes on but nothing is drawn: nobody can see it.
            bool shown = !Raylib.IsWindowMinimized() || last;
            drawing = false;
            captureThisFrame = last && options.Screenshot != null;
            if (viewer != null)
            {
                if (!PlayReplay(dt, frame))
                {
                    if (options.Replay != null) break;
                    StartGame(scenes, hostOptions, 0);
                }
                if (captureThisFrame && !screenshotSaved) exit = 1;
                // The viewer presented its frame, which also took in the window's events.
                shown = false;
            }
            else
            {
                try
                {
                    world!.Tick(dt, shown ? drawCallback : null);
                    if (captureThisFrame && !screenshotSaved) exit = 1;
                }
                catch (Exception e)
                {
                    // A frame's fault is logged; the window goes on.
                    Log(LogSeverity.Error, LogCategory.Host, $"frame {frame}: {e}");
                }
                // "Watch again": the match just played, in place of the game until Escape.
                if (MatchRecorder.TakeWatchRequest() is { } watch && !last) WatchInstead(watch);
            }
            if (shown)
            {
                // Every shown frame presents, even one whose game step failed before it drew.
                if (!drawing) Raylib.BeginDrawing();
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            }
            else if (viewer == null) Raylib.PollInputEvents();
            log.Tick();
            double done = Raylib.GetTime();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            bool made = counted.ObjectsMade != made0 || counted != (viewer?.World ?? world!);
            work += done - t0;
            if (last) break;
            if ((viewer?.World ?? world!).App.QuitRequested) { Log("quit requested"); break; }

            due += 1.0 / want;
            // A late frame moves the schedule on instead of rushing the next ones.
            if (due < done) due = done;
            else Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor((due - done) * 1000.0)));
            bench?.Record(Raylib.GetTime() - t0, done - t0, bytes, made, counted.ActiveSceneName == WarmStart.MatchScene);
            frameLog?.Record(began, done - t0, Raylib.GetTime() - t0);
        }
        if (frameLog != null) Log(frameLog.Save());
        double wall = Raylib.GetTime() - started;
        if (closeSignal != null) Log($"{closeSignal}: closing as the window's close button does");
        if (bench != null)
            foreach (string line in bench.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.Mode ?? "ai").Split('\n')) Log(line);
        if (frame > 0 && wall > 0)
            Log($"closing after {frame} frames: {frame / wall:0} fps, {work / frame * 1000:0.0} ms of work per frame");
        else Log("closing");
        return exit;
    }

    // Practice matches nobody sees, behind a bar that fills: the player's first match then starts
    // without the long frames of code and pictures met for the first time.
    private void WarmUp(SceneList scenes)
    {
        double started = Raylib.GetTime();
        float shown = 0f;
        void Progress(float done)
        {
            shown = done;
            Raylib.BeginDrawing();
            DrawStartBar(shown);
            Raylib.EndDrawing();
        }
        void Draw(World practice)
        {
            // Drawn to the back buffer and covered by the bar before it is shown.
            Raylib.BeginDrawing();
            try { renderer!.Draw(practice); }
            catch (Exception e) { Log(LogSeverity.Debug, LogCategory.Host, $"warm start draw: {e.Message}"); }
            Rlgl.DrawRenderBatchActive();
            DrawStartBar(shown);
            Raylib.EndDrawing();
        }
        int frames;
        void Error(string line) => Log(LogSeverity.Debug, LogCategory.Host, $"warm start: {line}");
        try { frames = WarmStart.Play(scenes, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Draw, Progress, Error); }
        catch (Exception e)
        {
            // A practice that fails costs the first match its smoothness, nothing else.
            Log(LogSeverity.Warning, LogCategory.Host, $"warm start: {Printable.Of(e.Message)}");
            frames = 0;
        }
        renderer!.ForgetTexts();
        // The practice's garbage goes now, not in the middle of the first match.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log(LogSeverity.Debug, LogCategory.Host, $"warm start: {frames} frames of practice matches in {(Raylib.GetTime() - started) * 1000:0} ms");
    }

    private static readonly RlColor StartBack = Draw2D.ToRl(Serplex.Game.Scenes.Theme.PageBackground);
    private static readonly RlColor StartBar = Draw2D.ToRl(Serplex.Game.Scenes.Theme.Primary);

    // The start-up picture: the game's name over the dark of the first scene, and how far it is.
    private void DrawStartBar(float done)
    {
        Raylib.ClearBackground(StartBack);
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float size = MathF.Max(24f, sh * 0.1f);
        var title = fonts.Measure("SERPLEX", size);
        fonts.Draw("SERPLEX", new Vector2((sw - title.X) / 2f, sh * 0.5f - title.Y), size, StartBar);
        float w = MathF.Min(480f, sw * 0.6f), h = MathF.Max(4f, sh * 0.008f), x = (sw - w) / 2f, y = sh * 0.5f + size * 0.4f;
        Raylib.DrawRectangle((int)x, (int)y, (int)w, (int)h, Draw2D.Fade(StartBar, 0.25f));
        Raylib.DrawRectangle((int)x, (int)y, (int)(w * Math.Clamp(done, 0f, 1f)), (int)h, StartBar);
    }

    // The live game: a fresh world whose matches are recorded, from the given scene.
    private void StartGame(SceneList scenes, HostOptions hostOptions, int scene)
    {
        world = HostSetup.CreateWorld(scenes, hostOptions);
        // After the world is made: making it resets the game's statics, these with them.
        Serplex.Game.SerplexSettings.ConfigUrlOverride = options.ConfigUrl;
        Serplex.Game.SerplexSettings.MenuAdUrlOverride = options.MenuAdUrl;
        world.App.Clipboard = new RaylibClipboard();
        world.App.ScreenCapture = new RaylibScreenCapture();
        recorder = new MatchRecorder(world, DataDir);
        HostSetup.StartFirstScene(world, hostOptions, scene);
        // A later start (after a replay) comes back through the first scene, with nothing asked of it.
        hostOptions.StartScene = null;
        hostOptions.BeforeFirstScene = null;
    }

    private void Watch(MatchRecording recording)
    {
        viewer = new ReplayViewer(recording, renderer!, fonts);
        Log($"watching a recording of a {recording.Mode} match, {recording.Seconds:0} s");
    }

    // The replay takes the live game's place: the match in play is kept, the world closed (its
    // preferences with it), and the game starts afresh once the player leaves the replay.
    private void WatchInstead(string file)
    {
        MatchRecording recording;
        try
        {
            recorder?.Flush(TimeSpan.FromSeconds(3));
            recording = MatchRecording.Read(file);
        }
        catch (InvalidDataException e)
        {
            Log(LogSeverity.Warning, LogCategory.Host, e.Message);
            return;
        }
        recorder?.Dispose();
        recorder = null;
        world?.DisposeServices();
        world = null;
        Watch(recording);
    }

    private bool PlayReplay(float dt, int frame)
    {
        try
        {
            if (viewer!.Play(dt, captureThisFrame ? () => screenshotSaved = SaveScreenshot(options.Screenshot!) : null)) return true;
        }
        catch (Exception e)
        {
            Log(LogSeverity.Error, LogCategory.Host, $"replay frame {frame}: {e}");
        }
        viewer?.Dispose();
        viewer = null;
        return false;
    }

    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>Share of the screen a window may take, leaving room for the desktop's panels and the title bar.</summary>
    public const float ScreenShareWide = 0.9f, ScreenShareHigh = 0.85f;

    /// <summary>
    /// The window's size on a screen of this size: the default 16:9 window, shrunk to fit the part of
    /// the screen a window may use, never below the smallest window.
    /// </summary>
    public static (int Width, int Height) WindowSizeFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (DefaultWidth, DefaultHeight);
        float k = MathF.Min(1f, MathF.Min(screenWidth * ScreenShareWide / DefaultWidth, screenHeight * ScreenShareHigh / DefaultHeight));
        int w = Math.Max(MinWidth, (int)(DefaultWidth * k)), h = Math.Max(MinHeight, (int)(DefaultHeight * k));
        return (Math.Min(w, Math.Max(1, screenWidth)), Math.Min(h, Math.Max(1, screenHeight)));
    }

    // A small screen gets a window that fits it, in its middle.
    private static void FitWindowToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSizeFor(mw, mh);
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    // Made once: the world calls it every frame between LateUpdate and the end-of-frame work.
    private void DrawFrame()
    {
        // Drawing begins here, after the frame's game step, so the step's work is not inside the frame.
        Raylib.BeginDrawing();
        drawing = true;
        try { renderer!.Draw(world!); }
        catch (Exception e) { Log(LogSeverity.Error, LogCategory.Host, $"draw: {e.Message}"); }
        if (captureThisFrame) screenshotSaved = SaveScreenshot(options.Screenshot!);
    }

    private bool SaveScreenshot(string file)
    {
        string full = Path.GetFullPath(file);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Everything queued so far must reach the back buffer before it is read.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            Log(ok ? LogSeverity.Info : LogSeverity.Error, LogCategory.Host, ok ? $"screenshot: {Printable.Of(full)}" : $"screenshot: could not write {Printable.Of(full)}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log(LogSeverity.Error, LogCategory.Host, $"screenshot: could not write {Printable.Of(full)} ({Printable.Of(e.Message)})");
            return false;
        }
    }

    // Keys the interface reads, in the engine's terms; held ones repeat (Backspace, arrows).
    // Field-leaving keys of this frame, sent after its typed characters.
    private readonly Key[] leavingKeys = new Key[8];

    private static readonly (KeyboardKey Raylib, Key Key)[] UiKeys =
    [
        (KeyboardKey.Left, Engine.Key.Left), (KeyboardKey.Right, Engine.Key.Right),
        (KeyboardKey.Up, Engine.Key.Up), (KeyboardKey.Down, Engine.Key.Down),
        (KeyboardKey.Home, Engine.Key.Home), (KeyboardKey.End, Engine.Key.End),
        (KeyboardKey.Backspace, Engine.Key.Backspace), (KeyboardKey.Delete, Engine.Key.Delete),
        (KeyboardKey.Enter, Engine.Key.Enter), (KeyboardKey.KpEnter, Engine.Key.Enter),
        (KeyboardKey.Escape, Engine.Key.Escape), (KeyboardKey.Tab, Engine.Key.Tab),
        (KeyboardKey.A, Engine.Key.A), (KeyboardKey.C, Engine.Key.C),
        (KeyboardKey.V, Engine.Key.V), (KeyboardKey.X, Engine.Key.X),
        (KeyboardKey.R, Engine.Key.R),
    ];

    private readonly DeviceInput devices = new();

    private void ReadInput(InputState input, float dt)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        var d = new DeviceState
        {
            Left = Held(KeyboardKey.Left, KeyboardKey.A),
            Right = Held(KeyboardKey.Right, KeyboardKey.D),
            Up = Held(KeyboardKey.Up, KeyboardKey.W),
            Down = Held(KeyboardKey.Down, KeyboardKey.S),
            Space = Raylib.IsKeyDown(KeyboardKey.Space),
            P = Raylib.IsKeyDown(KeyboardKey.P),
            RightMouse = Raylib.IsMouseButtonDown(MouseButton.Right),
            MouseInWindow = Raylib.IsCursorOnScreen(),
            PadPresent = pad,
        };
        if (pad)
        {
            d.PadX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            d.PadY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            d.PadA = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            d.PadB = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            d.PadBack = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft);
            d.PadStart = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            d.PadRightTrigger = Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2);
            d.PadUp = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            d.PadDown = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            d.PadLeft = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            d.PadRight = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        }
        devices.Apply(d, input, dt);

        // Raylib keeps one queue of pressed keys and one of typed characters, but not their order
        // across the two; keys go first so a shortcut never lands after the letters typed with it,
        // except the keys that leave a field (Enter, Tab, Escape): a name typed quickly and then
        // entered keeps its last letter when both fall in one frame.
        var mods = (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : 0)
                 | (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Ctrl : 0);
        int leaving = 0;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (UiKey(k) is not Key key) continue;
            if (key is Engine.Key.Escape or Engine.Key.Enter or Engine.Key.Tab && leaving < leavingKeys.Length) leavingKeys[leaving++] = key;
            else input.KeyDown(key, mods);
        }
        foreach (var (rk, key) in UiKeys)
            if (key is not (Engine.Key.Escape or Engine.Key.Enter or Engine.Key.Tab or Engine.Key.R) && Raylib.IsKeyPressedRepeat(rk)) input.KeyDown(key, mods);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) input.Type(((char)c).ToString());
        for (int i = 0; i < leaving; i++) input.KeyDown(leavingKeys[i], mods);

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Wheel(wheel.X, wheel.Y);

        // NOTE: this Raylib keeps only the button's state at each poll, so a press and release that
        // both fall between two polls (a touchpad tap at a low frame rate) never reach us. Builds that
        // flag every transition show such a tap as "released" while the button reads up, or a release
        // and new press as "pressed" while it reads down; both are turned into the two events here.
        var p = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (p != lastPointer && !float.IsNaN(lastPointer.X)) input.PointerMove(p);
        if (!pointerHeld && !down && released) { input.PointerDown(p); input.PointerUp(p); }
        else if (pointerHeld && down && pressed) { input.PointerUp(p); input.PointerDown(p); }
        else if (down && !pointerHeld) input.PointerDown(p);
        else if (!down && pointerHeld) input.PointerUp(p);
        pointerHeld = down;
        lastPointer = p;
    }

    private static Key? UiKey(KeyboardKey k)
    {
        foreach (var (rk, key) in UiKeys) if (rk == k) return key;
        return null;
    }

    private static bool Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    /// <summary>The system clipboard, through the window.</summary>
    private sealed class RaylibClipboard : IClipboard
    {
        public string GetText() => Raylib.GetClipboardText_() ?? "";
        public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
    }

    public void Dispose()
    {
        // The match in play is kept; GPU and sound resources go before the window does.
        recorder?.Dispose();
        viewer?.Dispose();
        world?.DisposeServices();
        audio.Dispose();
        renderer?.Dispose();
        fonts.Dispose();
        art.Dispose();
        if (windowOpen) { Raylib.CloseWindow(); windowOpen = false; }
        if (world != null && World.HasCurrent && World.Current == world) World.Current = null!;
        log.Dispose();
    }
}

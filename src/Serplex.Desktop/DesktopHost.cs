using System.Numerics;
using Raylib_cs;
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Desktop;

/// <summary>
/// The game in a window: opens it, paints the art, feeds the player's keys, pad and mouse into the
/// world each frame, ticks the world with the measured frame time and draws it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    private const string Title = "Serplex";
    private const float GamepadDeadZone = 0.2f;

    private readonly DesktopOptions options;
    private readonly FileLog? fileLog;
    private readonly Art art = new();
    private readonly Fonts fonts = new();
    private readonly RaylibAudio audio = new();
    private Renderer? renderer;
    private World? world;
    private bool windowOpen;
    private bool jumpHeld, pointerHeld;
    private Vector2 lastPointer = new(float.NaN);
    private readonly Action drawCallback;
    private bool captureThisFrame, screenshotSaved;

    public string DataDir { get; }

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        drawCallback = DrawFrame;
        DataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
        try
        {
            Directory.CreateDirectory(DataDir);
            fileLog = new FileLog(Path.Combine(DataDir, "logs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log: cannot write in {DataDir} ({e.Message}), logging to the terminal only");
        }
    }

    /// <summary>Where the game keeps its files when no --data-dir is given.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "serplex");
    }

    public void Log(string line)
    {
        Console.Error.WriteLine(line);
        fileLog?.Write(line);
    }

    /// <summary>Runs the game until the window closes (or the asked frames are done); the process exit code.</summary>
    public int Run(SceneList scenes)
    {
        int startScene = 0;
        if (options.Scene != null)
        {
            startScene = scenes.IndexOf(options.Scene);
            if (startScene < 0)
            {
                Log($"unknown scene \"{options.Scene}\"; scenes: {string.Join(", ", scenes.Names)}");
                return 2;
            }
        }
        if (scenes.Count == 0) { Log("no scenes to run"); return 1; }
        if (DisplayProbe.Problem() is string noDisplay)
        {
            Log(noDisplay);
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log("no display: the game window could not be opened");
            return 3;
        }
        windowOpen = true;
        // Escape is the back key of the game's pages, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Fullscreen == true) Raylib.ToggleBorderlessWindowed();
        else FitWindowToScreen();

        art.Load();
        // Tall accented capitals (Ĵ) overhang the line at small sizes; Raylib warns, the text is fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Log(fonts.Load());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Log(audio.Open());
        renderer = new Renderer(art, fonts);

        EngineStatics.ResetAll();
        var hostOptions = new HostOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataDir = DataDir,
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Audio = audio,
            // Offline play: the game sees no network, so it never starts a request.
            Reachability = options.Offline ? NetworkReachability.NotReachable : null,
            UrlOpener = new DesktopUrlOpener(Log),
        };
        world = new World(scenes, hostOptions.Seed);
        World.Current = world;
        HostSetup.Configure(world, hostOptions);
        world.LogWritten += (line, _) => Log(line);
        Log($"data folder: {DataDir}; seed {hostOptions.Seed}");
        world.LoadSceneNow(startScene);

        int frames = options.Frames > 0 ? options.Frames : (options.Screenshot != null ? 60 : 0);
        // In a frame-rate run the parts named to leave out are left out in every other block of frames.
        var bench = options.BenchFrames > 0 ? new BenchPilot(options.BenchFrames, hostOptions.Seed, renderer.Skip) : null;
        int exit = 0, frame = 0;
        double work = 0, started = Raylib.GetTime(), due = started, previous = started;
        // The host paces frames itself, sleeping out the rest of each one (never spinning on a core).
        Raylib.SetTargetFPS(0);
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            double t0 = Raylib.GetTime();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            int want = world.App.TargetFrameRate > 0 ? world.App.TargetFrameRate : 60;
            ReadInput(world.Input);
            if (bench != null)
            {
                bench.Steer(world.Input);
                renderer.Skip = bench.SkipNow;
            }
            world.ScreenWidth = Raylib.GetScreenWidth();
            world.ScreenHeight = Raylib.GetScreenHeight();

            bool last = (frames > 0 && frame >= frames) || (bench?.Done ?? false);
            float dt = Math.Clamp((float)(t0 - previous), 0f, 0.25f);
            previous = t0;
            // Minimised, the game goes on but nothing is drawn: nobody can see it.
            bool drawing = !Raylib.IsWindowMinimized() || last;
            if (drawing) Raylib.BeginDrawing();
            try
            {
                captureThisFrame = last && options.Screenshot != null;
                world.Tick(dt, drawing ? drawCallback : null);
                if (captureThisFrame && !screenshotSaved) exit = 1;
            }
            catch (Exception e)
            {
                // A frame's fault is logged; the window goes on.
                Log($"frame {frame}: {e}");
            }
            if (drawing)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            }
            else Raylib.PollInputEvents();
            double done = Raylib.GetTime();
            work += done - t0;
            if (last) break;
            if (world.App.QuitRequested) { Log("quit requested"); break; }

            due += 1.0 / want;
            // A late frame moves the schedule on instead of rushing the next ones.
            if (due < done) due = done;
            else Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor((due - done) * 1000.0)));
            bench?.Record(Raylib.GetTime() - t0, done - t0);
        }
        double wall = Raylib.GetTime() - started;
        if (bench != null) Log(bench.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.Mode ?? "ai"));
        if (frame > 0 && wall > 0)
            Log($"closing after {frame} frames: {frame / wall:0} fps, {work / frame * 1000:0.0} ms of work per frame");
        else Log("closing");
        return exit;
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
        try { renderer!.Draw(world!); }
        catch (Exception e) { Log($"draw: {e.Message}"); }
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
            Log(ok ? $"screenshot: {full}" : $"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"screenshot: could not write {full} ({e.Message})");
            return false;
        }
    }

    private void ReadInput(InputState input)
    {
        float h = Key(KeyboardKey.Right, KeyboardKey.D) - Key(KeyboardKey.Left, KeyboardKey.A);
        float v = Key(KeyboardKey.Up, KeyboardKey.W) - Key(KeyboardKey.Down, KeyboardKey.S);
        bool padJump = false, padBack = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            float px = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float py = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY); // pad down is positive
            if (h == 0f && MathF.Abs(px) > GamepadDeadZone) h = px;
            if (v == 0f && MathF.Abs(py) > GamepadDeadZone) v = py;
            padJump = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2);
            padBack = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleLeft);
        }
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v);

        bool jump = Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsMouseButtonDown(MouseButton.Right) || padJump;
        if (jump != jumpHeld)
        {
            if (jump) input.Press("Jump"); else input.Release("Jump");
            jumpHeld = jump;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || padBack) input.Back();

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.Type(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Type("\b");

        var p = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !pointerHeld) input.PointerDown(p);
        else if (!down && pointerHeld) input.PointerUp(p);
        else if (p != lastPointer) input.PointerMove(p);
        pointerHeld = down;
        lastPointer = p;
    }

    private static float Key(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    public void Dispose()
    {
        // GPU and sound resources go before the window does.
        world?.DisposeServices();
        audio.Dispose();
        fonts.Dispose();
        art.Dispose();
        if (windowOpen) { Raylib.CloseWindow(); windowOpen = false; }
        if (world != null && World.HasCurrent && World.Current == world) World.Current = null!;
        fileLog?.Dispose();
    }
}

/*
 * Drives one window frame per Play call: the keys first, then a slice of a running seek or the
 * match frames the elapsed time has earned, then the picture with its controls. The match lives in
 * a ReplayRun that is only stepped forward, so going back disposes it and plays a new one from
 * frame 0. Playing, seeking and the search for a death all advance through Step, which turns bad
 * data into a message and a pause. Camera position and screen size are changed only while the
 * match is drawn and are put back before the next step.
 */
using System.Numerics;
using Raylib_cs;
using Serplex.Engine;
using Serplex.Game;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>
/// Watches a recorded match in the window: the match plays in a world of its own from the recorded
/// input, with its own keys (pause, speeds, seeking, the player's death, a camera that can follow any
/// snake or roam). Seeking plays the match again from its start with no drawing, which takes well
/// under a second for a minute of play. Nothing it does reaches the player's preferences.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>
    /// Keys 1 to 4 and Minus/Equal index into this array, so the order matters; the help line in
    /// DrawControls spells the speeds out by hand and must be changed with it.
    /// </summary>
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];
    private const float SeekSeconds = 10f;

    private readonly MatchRecording recording;
    private readonly Renderer renderer;
    private readonly Fonts fonts;
    private readonly List<Snake> snakes = new();
    private ReplayRun run;
    private int speedIndex = 1;
    private bool paused, free;
    /// <summary>
    /// Match frames owed to the clock; the fraction carries over, so at 0.5x a window frame of 1/60
    /// s adds 0.5 and the match steps every second time.
    /// </summary>
    private double due;
    /// <summary>
    /// Index into snakes, or -1 to leave the camera where the match puts it.
    /// </summary>
    private int follow = -1;
    private Vector3 freeAt;
    /// <summary>
    /// Why the replay failed or ended differently; it stays on screen until Restart clears it.
    /// </summary>
    private string? mismatch;
    private bool checkedEnd;
    private string note = "";
    /// <summary>
    /// Frame a running seek is heading for, -1 when there is none.
    /// </summary>
    private int seekTarget = -1;
    /// <summary>Wall-clock time a frame may spend seeking before it shows how far it got.</summary>
    private const double SeekBudgetSeconds = 0.06;
    private double noteUntil;

    public ReplayViewer(MatchRecording recording, Renderer renderer, Fonts fonts)
    {
        this.recording = recording;
        this.renderer = renderer;
        this.fonts = fonts;
        run = new ReplayRun(recording);
        if (recording.GameVersion != MatchRecording.CurrentGameVersion)
            Say($"Recorded by version {recording.GameVersion}: it may play differently in this one");
    }

    /// <summary>
    /// Read this afresh rather than keeping it: a seek backwards replaces the run it comes from.
    /// </summary>
    public World World => run.Host.World;
    public int Frame => run.Frame;
    public float Speed => Speeds[speedIndex];
    public bool Paused => paused;

    /// <summary>One window frame of <paramref name="dt"/> seconds: the keys, the match's frames, the picture.
    /// False once the player leaves (Escape).</summary>
    public bool Play(float dt, Action? beforePresent = null)
    {
        if (!HandleKeys()) return false;
        // A seek comes before the pause check, so it also works while paused, and normal playing
        // waits until it is over.
        if (seekTarget >= 0) SeekSome();
        else if (!paused && !run.AtEnd)
        {
            due += dt * Speed * 60.0;
            // A slow window never makes the replay run away: at most a few frames of catch-up.
            due = Math.Min(due, 16.0 * Speed);
            while (due >= 1.0 && Step()) due -= 1.0;
        }
        // The comparison with the recorded match is made once per run; checkedEnd stops it from
        // being repeated on every frame spent at the end.
        if (run.AtEnd && !checkedEnd)
        {
            checkedEnd = true;
            mismatch = run.Mismatch();
        }
        // Draw leaves the Raylib frame open, so beforePresent runs over the finished picture
        // before EndDrawing shows it.
        Draw();
        beforePresent?.Invoke();
        Raylib.EndDrawing();
        return true;
    }

    /// <summary>
    /// False ends the caller's loop. Setting checkedEnd on bad data keeps the check in Play from
    /// replacing the message with its own result.
    /// </summary>
    private bool Step()
    {
        try { return run.Step(); }
        catch (InvalidDataException e)
        {
            mismatch = e.Message;
            checkedEnd = true;
            paused = true;
            return false;
        }
    }

    private bool HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) return false;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) paused = !paused;
        for (int i = 0; i < Speeds.Length; i++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + i)) speedIndex = i;
        if (Raylib.IsKeyPressed(KeyboardKey.Minus)) speedIndex = Math.Max(0, speedIndex - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Equal)) speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
        // Presses during a seek add up from its target, not from the frame reached so far: at
        // frame 3000, Right twice aims at 3600 and then 4200.
        int from = seekTarget >= 0 ? seekTarget : run.Frame;
        if (Raylib.IsKeyPressed(KeyboardKey.Left)) StartSeek(from - (int)(SeekSeconds * 60));
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) StartSeek(from + (int)(SeekSeconds * 60));
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) StartSeek(0);
        if (Raylib.IsKeyPressed(KeyboardKey.D)) JumpToDeath();
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) NextSnake();
        if (Raylib.IsKeyPressed(KeyboardKey.F))
        {
            free = !free;
            // The free camera takes over from the present view, so switching to it does not jump.
            if (free && Engine.Camera.Main is { } cam) freeAt = cam.Transform.Position;
        }
        if (free)
        {
            float step = 900f * Raylib.GetFrameTime();
            if (Raylib.IsKeyDown(KeyboardKey.A)) freeAt.X -= step;
            if (Raylib.IsKeyDown(KeyboardKey.D) && !Raylib.IsKeyPressed(KeyboardKey.D)) freeAt.X += step;
            if (Raylib.IsKeyDown(KeyboardKey.W)) freeAt.Z += step;
            if (Raylib.IsKeyDown(KeyboardKey.S)) freeAt.Z -= step;
            freeAt.Y = Math.Clamp(freeAt.Y - Raylib.GetMouseWheelMove() * 60f, 150f, 2500f);
        }
        // A click on the time line seeks there.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            var bar = Bar();
            // The bar is only a few pixels high, so clicks up to 8 pixels above or below it count.
            // A click halfway along a 6000-frame match seeks to frame 3000.
            if (m.Y >= bar.Y - 8 && m.Y <= bar.Y + bar.Height + 8 && m.X >= bar.X && m.X <= bar.X + bar.Width)
                StartSeek((int)((m.X - bar.X) / bar.Width * run.FrameCount));
        }
        return true;
    }

    // A seek runs over several window frames, so a long match shows its progress instead of freezing.
    private void StartSeek(int frame)
    {
        frame = Math.Clamp(frame, 0, run.FrameCount);
        if (frame < run.Frame) Restart();
        seekTarget = frame;
        // Drops the time still owed, so the match does not run on past the target on landing.
        due = 0;
    }

    private void SeekSome()
    {
        double until = Raylib.GetTime() + SeekBudgetSeconds;
        // The clock is read between steps, so one slow step can overrun the budget. Time left in
        // it after arrival is not used.
        while (run.Frame < seekTarget && Raylib.GetTime() < until && Step()) { }
        if (run.Frame >= seekTarget || run.AtEnd) seekTarget = -1;
        else Say($"Seeking to {Clock(seekTarget)}: {100 * run.Frame / Math.Max(1, seekTarget)}%");
    }

    /// <summary>
    /// Clears the end check too, so the new run is compared again when it finishes.
    /// </summary>
    private void Restart()
    {
        run.Dispose();
        run = new ReplayRun(recording);
        checkedEnd = false;
        mismatch = null;
    }

    /// <summary>Plays the match again from its start up to <paramref name="frame"/> (no drawing).</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, run.FrameCount);
        if (frame < run.Frame) Restart();
        // Blocks until the frame is reached or a step fails, unlike StartSeek, which spreads the
        // work over window frames.
        while (run.Frame < frame && Step()) { }
        seekTarget = -1;
        due = 0;
    }

    /// <summary>To a second before the player's next death (from the start when none is ahead).</summary>
    public void JumpToDeath()
    {
        // Cancels a seek under way, which would otherwise carry on from wherever this jump lands.
        seekTarget = -1;
        int from = run.Frame;
        int at = FindDeath();
        // Nothing ahead, so search again from the start; from frame 0 the first search already
        // covered the whole match.
        if (at < 0 && from > 0)
        {
            SeekTo(0);
            at = FindDeath();
        }
        if (at < 0)
        {
            SeekTo(from);
            Say("The player's snake does not die in this match");
            return;
        }
        // The search has already played up to the death, so this restarts the run: a death at
        // frame 2000 lands on 1940, one at frame 40 on 0.
        SeekTo(Math.Max(0, at - 60));
        paused = true;
        Say("A second before the player's snake dies: Space plays on");
    }

    /// <summary>
    /// Searches by playing, so it moves the run: it stops on the frame found, or where stepping
    /// ended when it returns -1. An inactive snake counts as dead, but frame 0 is never reported.
    /// </summary>
    private int FindDeath()
    {
        while (true)
        {
            if (Snake.player is { } p && (p.dieing || !p.GameObject.ActiveInHierarchy) && run.Frame > 0) return run.Frame;
            if (!Step()) return -1;
        }
    }

    private void NextSnake()
    {
        snakes.Clear();
        World.FindObjectsOfType(snakes);
        snakes.RemoveAll(s => s.dieing || s.SnakeHead == null);
        free = false;
        // Goes round through -1: with three living snakes, Tab gives 0, 1, 2, then the player's
        // view again.
        follow = snakes.Count == 0 || follow + 1 >= snakes.Count ? -1 : follow + 1;
        Say(follow < 0 ? "Following the player" : $"Following {(snakes[follow].isPlayer ? "the player" : snakes[follow].playerName)}");
    }

    private void Say(string text)
    {
        note = text;
        noteUntil = Raylib.GetTime() + 2.5;
    }

    /// <summary>
    /// Shared by the drawing and the click test, so both agree on where the bar is. In a 1280x720
    /// window it starts at x 51.2 and is 1177.6 wide and 6 high.
    /// </summary>
    private static Rectangle Bar()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float margin = MathF.Max(24f, w * 0.04f);
        return new Rectangle(margin, h - ControlsHeight(h) * 0.42f, w - 2 * margin, MathF.Max(6f, h * 0.008f));
    }

    private static float ControlsHeight(float h) => Math.Clamp(h * 0.13f, 70f, 150f);

    private void Draw()
    {
        var world = World;
        var prev = World.Current;
        World.Current = world;
        var cam = Engine.Camera.Main;
        // The match's own camera position, put back after drawing so that watching from elsewhere
        // does not change what the next step starts from.
        var keep = cam?.Transform.Position ?? default;
        int sw = world.ScreenWidth, sh = world.ScreenHeight;
        Raylib.BeginDrawing();
        try
        {
            if (cam != null)
            {
                // The free camera wins over following. A followed snake that is dying or has lost
                // its head leaves the camera at the match's own position.
                if (free) cam.Transform.Position = freeAt;
                else if (follow >= 0 && follow < snakes.Count && snakes[follow] is { SnakeHead: { } head } s && !s.dieing)
                    cam.Transform.Position = new Vector3(head.Transform.Position.X, keep.Y, head.Transform.Position.Z);
            }
            // Drawn at the window's size; the match itself keeps the size it was played at.
            world.ScreenWidth = Raylib.GetScreenWidth();
            world.ScreenHeight = Raylib.GetScreenHeight();
            renderer.Draw(world);
        }
        finally
        {
            world.ScreenWidth = sw;
            world.ScreenHeight = sh;
            if (cam != null) cam.Transform.Position = keep;
            World.Current = prev;
        }
        DrawControls();
    }

    private void DrawControls()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float ch = ControlsHeight(h);
        float text = Math.Clamp(h * 0.026f, 15f, 30f);
        Raylib.DrawRectangle(0, (int)(h - ch), (int)w, (int)ch, new RlColor(10, 14, 30, 210));
        var bar = Bar();
        Raylib.DrawRectangleRec(bar, new RlColor(255, 255, 255, 60));
        float done = run.FrameCount > 0 ? (float)run.Frame / run.FrameCount : 0f;
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), new RlColor(80, 220, 140, 255));
        Raylib.DrawCircleV(new Vector2(bar.X + bar.Width * done, bar.Y + bar.Height / 2), bar.Height * 1.4f, RlColor.RayWhite);

        fonts.DrawOutlined(StatusLine(), new Vector2(bar.X, h - ch + ch * 0.12f), text * 1.15f, RlColor.RayWhite, RlColor.Black, Fonts.ThinOutline);
        string keys = "Space pause   1-4 speed 0.5x 1x 2x 4x   Left/Right 10 s   D the player's death   Tab follow a snake   F free camera (W A S D, wheel)   Esc back";
        fonts.Draw(keys, new Vector2(bar.X, bar.Y + bar.Height + ch * 0.12f), text * 0.8f, new RlColor(200, 210, 230, 255));

        // A mismatch hides any note, and unlike a note it does not expire.
        string? top = mismatch != null ? MismatchLine(mismatch) : Raylib.GetTime() < noteUntil ? note : null;
        if (top != null)
        {
            var size = fonts.Measure(top, text);
            float x = MathF.Max(8f, (w - size.X) / 2);
            Raylib.DrawRectangle((int)(x - 12), (int)(h * 0.03f - 8), (int)(size.X + 24), (int)(size.Y + 16), new RlColor(10, 14, 30, 220));
            fonts.Draw(top, new Vector2(x, h * 0.03f), text, mismatch != null ? new RlColor(255, 190, 90, 255) : RlColor.RayWhite);
        }
    }

    // The status line changes a few times a second at most: it is built again only then.
    private (string State, int Speed, int Second, int Length) statusShown = ("", -1, -1, -1);
    private string status = "";

    private string StatusLine()
    {
        string state = paused ? "Paused" : run.AtEnd ? "End" : "Playing";
        // Whole seconds, not frames, so frames 60 to 119 share one key and reuse the same text.
        var now = (state, speedIndex, run.Frame / 60, run.FrameCount / 60);
        if (now == statusShown) return status;
        statusShown = now;
        return status = $"Replay: {recording.Mode}   {state}   {Speed:0.#}x   {Clock(run.Frame)} / {Clock(run.FrameCount)}";
    }

    private (string? For, string Line) mismatchShown;

    private string MismatchLine(string why)
    {
        // The same string object is passed on each frame until a new message is set, so comparing
        // references is enough.
        if (ReferenceEquals(mismatchShown.For, why)) return mismatchShown.Line;
        // Messages with this prefix mean the data could not be played; any other means the outcome
        // differed, which is put down to the version when the versions differ.
        string line = why.StartsWith("recording:", StringComparison.Ordinal) ? "This recording cannot be played on: " + why["recording:".Length..].Trim()
            : recording.GameVersion != MatchRecording.CurrentGameVersion
                ? $"This recording (version {recording.GameVersion}) no longer plays the same in this version: {why}"
                : $"This replay did not end as the match did: {why}";
        mismatchShown = (why, line);
        return line;
    }

    /// <summary>
    /// Minutes are not split into hours: 3725 frames give 1:02, and an hour gives 60:00.
    /// </summary>
    private static string Clock(int frames)
    {
        int s = frames / 60;
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>
    /// Only the run is owned here; the renderer and fonts were handed in and are left alone.
    /// </summary>
    public void Dispose() => run.Dispose();
}

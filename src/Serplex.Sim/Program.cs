using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using System.Text;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Sim;

/// <summary>
/// Plays one match with no window, 1/60 s per frame, and prints one JSON line of match figures.
/// A finished match starts the next one, so long runs keep playing; the figures add up over them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (PrefsProbe.Handles(args, out int probe)) return probe;
        if (!SimOptions.TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine($"serplex-sim: {error}");
            Console.Error.WriteLine("usage: --mode ai|online|battle|challenge --frames N --seed S [--immortal] [--pilot idle|wander|hunt|careful] [--challenge-type 1|2|3] [--level L] [--soak] [--record FILE] [--data-dir DIR] [--json]");
            Console.Error.WriteLine("       --replay FILE [--json]");
            return 2;
        }
        MatchRecording? recording = null;
        if (o.Replay != null)
        {
            try { recording = MatchRecording.Read(o.Replay); }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine($"serplex-sim: {Printable.Line(e.Message)}");
                return 2;
            }
        }
        var run = new MatchRun(o, recording);
        SimResult result;
        try { result = run.Run(); }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"serplex-sim: {Printable.Line(e.Message)}");
            return 2;
        }
        Console.WriteLine(o.Json ? result.ToJson() : result.ToText());
        if (run.ReplayMismatch != null)
        {
            Console.Error.WriteLine($"serplex-sim: {run.ReplayMismatch}");
            return 1;
        }
        if (o.Record != null && run.Recorded != null)
        {
            try { File.WriteAllBytes(o.Record, run.Recorded); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"serplex-sim: cannot write {Printable.Of(o.Record, 200)}: {Printable.Line(e.Message)}");
                return 1;
            }
        }
        if (run.Soak == null) return 0;
        Console.WriteLine(run.SoakFailure == null ? $"soak passed: {run.Soak.Summary()}" : $"soak failed: {run.SoakFailure}");
        return run.SoakFailure == null ? 0 : 1;
    }
}

public sealed class SimOptions
{
    public string Mode = "ai";
    public int Frames = 3600;
    public int Seed = 1;
    public bool Immortal;
    public string Pilot = "wander";
    public bool Json;
    /// <summary>Stored as "challengeType" and "PlayerLevel" before the match starts; 0 leaves the store alone.</summary>
    public int ChallengeType, Level;

    public bool Soak;
    /// <summary>Save the run's recording here / play this recording instead of a pilot.</summary>
    public string? Record, Replay;
    /// <summary>Keep the preferences (and the match history) in a SQLite file in this folder.</summary>
    public string? DataDir;
    /// <summary>Frames left out of the bytes figure while the match settles.</summary>
    public int WarmupFrames = MatchRun.WarmupFrames;
    /// <summary>The network as the game sees it; null asks the machine (tests fix it: the machine's
    /// answer is asked again on a worker every two seconds of wall time).</summary>
    public NetworkReachability? Reachability;

    /// <summary>Reads the arguments; false with a one-line error for anything unknown or malformed.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out SimOptions o, out string error)
    {
        o = new SimOptions();
        error = "";
        var p = new OptionParser(args);
        while (p.Next())
        {
            switch (p.Name)
            {
                case "--mode": if (!p.TryValue(out o.Mode, out error)) return false; break;
                case "--frames": if (!p.TryInt(1, int.MaxValue, out o.Frames, out error)) return false; break;
                case "--seed": if (!p.TryInt(int.MinValue, int.MaxValue, out o.Seed, out error)) return false; break;
                case "--pilot": if (!p.TryValue(out o.Pilot, out error)) return false; break;
                case "--immortal" when !p.HasInlineValue: o.Immortal = true; break;
                case "--json" when !p.HasInlineValue: o.Json = true; break;
                case "--soak" when !p.HasInlineValue: o.Soak = true; break;
                case "--challenge-type": if (!p.TryInt(1, 3, out o.ChallengeType, out error)) return false; break;
                case "--level": if (!p.TryInt(1, int.MaxValue, out o.Level, out error)) return false; break;
                case "--record": if (!p.TryValue(out var rec, out error)) return false; o.Record = rec; break;
                case "--data-dir": if (!p.TryValue(out var dir, out error)) return false; o.DataDir = dir; break;
                case "--replay": if (!p.TryValue(out var rep, out error)) return false; o.Replay = rep; break;
                default: error = p.Unknown(); return false;
            }
        }
        if (o.Mode is not ("ai" or "online" or "battle" or "challenge")) { error = $"unknown mode \"{Printable.Of(o.Mode, 40)}\""; return false; }
        if (o.Pilot is not ("idle" or "wander" or "hunt" or "careful")) { error = $"unknown pilot \"{Printable.Of(o.Pilot, 40)}\""; return false; }
        if (o.Replay != null && (o.Record != null || o.Soak || o.DataDir != null)) { error = "--replay plays a recording as it is: no --record, --soak or --data-dir with it"; return false; }
        return true;
    }
}

public sealed class SimResult
{
    public string Mode = "";
    public int Seed, Frames;
    public int ComputerSnakesSpawned, ComputerSnakesAlive, FoodItems, PlayerPoints;
    public int PlayerDeaths, ComputerDeaths, ComputerRespawns, PlayerKills, ExceptionsLogged;
    public double AllocatedBytesPerFrame, MeanFrameMicroseconds, P99FrameMicroseconds;
    /// <summary>Counted frames in which the runtime compiled code on the game's thread (a loaded machine
    /// compiles later), and the bytes per frame of the others: the game's own allocations.</summary>
    public int CompilingFrames;
    public double AllocatedBytesPerSettledFrame;
    // How the matches ended: targets reached, result pages opened, coins paid by the result and
    // level-up pages, the stored progress at the end, and who won the first battle that finished.
    public int TargetReached, ResultPageOpened, CoinsPaid, StoredPlayerLevel, StoredChallengeType;
    public string? BattleWinner;
    /// <summary>Seconds each of the player's lives lasted until it died (the careful pilot only).</summary>
    public List<double>? PlayerLives;

    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append('{');
        b.Append("\"mode\":\"").Append(Mode).Append("\",");
        b.Append("\"seed\":").Append(Seed.ToString(c)).Append(',');
        b.Append("\"frames\":").Append(Frames.ToString(c)).Append(',');
        b.Append("\"computerSnakesSpawned\":").Append(ComputerSnakesSpawned.ToString(c)).Append(',');
        b.Append("\"computerSnakesAlive\":").Append(ComputerSnakesAlive.ToString(c)).Append(',');
        b.Append("\"foodItems\":").Append(FoodItems.ToString(c)).Append(',');
        b.Append("\"playerPoints\":").Append(PlayerPoints.ToString(c)).Append(',');
        b.Append("\"playerDeaths\":").Append(PlayerDeaths.ToString(c)).Append(',');
        b.Append("\"computerDeaths\":").Append(ComputerDeaths.ToString(c)).Append(',');
        b.Append("\"computerRespawns\":").Append(ComputerRespawns.ToString(c)).Append(',');
        b.Append("\"playerKills\":").Append(PlayerKills.ToString(c)).Append(',');
        b.Append("\"exceptionsLogged\":").Append(ExceptionsLogged.ToString(c)).Append(',');
        b.Append("\"allocatedBytesPerFrame\":").Append(AllocatedBytesPerFrame.ToString("0.##", c)).Append(',');
        b.Append("\"meanFrameMicroseconds\":").Append(MeanFrameMicroseconds.ToString("0.#", c)).Append(',');
        b.Append("\"p99FrameMicroseconds\":").Append(P99FrameMicroseconds.ToString("0.#", c)).Append(',');
        b.Append("\"targetReached\":").Append(TargetReached.ToString(c)).Append(',');
        b.Append("\"storedPlayerLevel\":").Append(StoredPlayerLevel.ToString(c)).Append(',');
        b.Append("\"storedChallengeType\":").Append(StoredChallengeType.ToString(c)).Append(',');
        b.Append("\"coinsPaid\":").Append(CoinsPaid.ToString(c)).Append(',');
        b.Append("\"battleWinner\":").Append(BattleWinner == null ? "null" : "\"" + BattleWinner + "\"").Append(',');
        b.Append("\"resultPageOpened\":").Append(ResultPageOpened.ToString(c));
        if (PlayerLives != null)
        {
            b.Append(",\"playerLifeSeconds\":[");
            for (int i = 0; i < PlayerLives.Count; i++) b.Append(i > 0 ? "," : "").Append(PlayerLives[i].ToString("0.#", c));
            b.Append(']');
        }
        b.Append('}');
        return b.ToString();
    }

    public string ToText() =>
        $"{Mode} seed {Seed}, {Frames} frames: {ComputerSnakesSpawned} computer snakes made, {ComputerSnakesAlive} alive, " +
        $"{FoodItems} food, player {PlayerPoints} points, {PlayerDeaths} player deaths, {ComputerDeaths} computer deaths, " +
        $"{ComputerRespawns} respawns, {PlayerKills} kills, {ExceptionsLogged} exceptions, " +
        $"{AllocatedBytesPerFrame:0.##} B/frame, {MeanFrameMicroseconds:0.#} us mean, {P99FrameMicroseconds:0.#} us p99, " +
        $"{TargetReached} targets reached, {ResultPageOpened} result pages, {CoinsPaid} coins paid, " +
        $"level {StoredPlayerLevel}, next challenge {StoredChallengeType}, battle won by {BattleWinner ?? "nobody"}";
}

/// <summary>One headless match run with its pilot (or a recording in its place) and its counters.</summary>
public sealed class MatchRun(SimOptions o, MatchRecording? replay = null)
{
    public const int WarmupFrames = 600;

    // What the driver does besides input, as a recording keeps it (the careful pilot's note adds its figures).
    private const byte CallImmortal = MatchRecorder.DriverImmortal, CallClaim = MatchRecorder.DriverClaim,
        CallNext = MatchRecorder.DriverNext, CallRetry = MatchRecorder.DriverRetry, CallCareful = MatchRecorder.DriverNote;

    private readonly List<Snake> snakes = new();
    private readonly Dictionary<Snake, int> longest = new();
    private readonly Dictionary<Snake, bool> wasDying = new();
    private readonly List<Food> foodScratch = new();
    private uint pilotState = (uint)o.Seed * 2654435761u + 1u;
    private Vector3 pilotAim = Vector3.UnitZ;
    private int pilotTimer;
    private GameManagerSerplex? seenSession;
    private int seenKills;
    private int seenSpawned = -1;
    private bool seenTarget, seenResult;
    private int coinsAtStart;
    private int pageShownFrames;
    private int frame, lifeStart = -1;
    private bool pilotBoost;
    private InputTape? tape;
    private GameManagerSerplex? madeImmortal;
    private SimResult? result;

    /// <summary>How long the pilot looks at a finished match's page before pressing on.</summary>
    private const int PageReadFrames = 120;

    /// <summary>The per-frame checks of a --soak run (null otherwise).</summary>
    public SoakCheck? Soak { get; } = o.Soak ? new SoakCheck(o.Mode) : null;
    /// <summary>The first broken rule of a soak run, or null.</summary>
    public string? SoakFailure { get; private set; }
    /// <summary>The recording of a --record run, once it has run.</summary>
    public byte[]? Recorded { get; private set; }
    /// <summary>How a replay ended other than the recording did, or null.</summary>
    public string? ReplayMismatch { get; private set; }

    public SimResult Run()
    {
        MatchStart? start = null;
        ReplayRun? replaying = replay != null ? new ReplayRun(replay, OnCall, SimScenes.Create()) : null;
        using var host = replaying?.Host ?? new HeadlessHost(SimScenes.Create(), new HostOptions
        {
            Seed = o.Seed,
            StartScene = "GameScene",
            DataDir = o.DataDir,
            Reachability = o.Reachability,
            BeforeFirstScene = w =>
            {
                if (o.ChallengeType != 0) PrefKeys.challengeType.Set(o.ChallengeType);
                if (o.Level != 0) PrefKeys.PlayerLevel.Set(o.Level);
                SerplexScenes.ApplyMode(o.Mode);
                // The careful pilot plays as a desktop player does: with the mouse.
                if (o.Pilot == "careful") GameManagerSerplex.joyStickType = Virtualjoystick.MouseLayout;
                coinsAtStart = StoreManager.GetCoins();
                if (o.Record != null)
                {
                    start = MatchStart.Capture(w);
                    tape = new InputTape();
                    tape.Attach(w.Input);
                    if (o.Pilot == "careful") tape.Call(CallCareful);
                }
            },
        });

        var r = result = new SimResult
        {
            Mode = replay?.Mode ?? o.Mode,
            Seed = replay?.Seed ?? o.Seed,
            Frames = replay?.End.Frames ?? o.Frames,
            PlayerLives = replay == null && o.Pilot == "careful" ? new() : null,
        };
        if (replaying != null) coinsAtStart = StoreManager.GetCoins();
        var times = new FrameTimes();
        long allocated = 0, settledAllocated = 0, compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        int allocFrames = 0, settledFrames = 0;
        double tickToUs = 1_000_000.0 / Stopwatch.Frequency;

        for (int f = 0; f < r.Frames; f++)
        {
            long a0, t0;
            if (replaying != null)
            {
                a0 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                if (!replaying.Step()) { r.Frames = f; break; }
            }
            else
            {
                var gm = GameManagerSerplex.instance;
                if (gm != null && o.Immortal)
                {
                    gm.IwontDie = true;
                    if (gm != madeImmortal) tape?.Call(CallImmortal);
                    madeImmortal = gm;
                }
                Steer(host, gm);
                PressPageButtons();

                a0 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                host.Step();
            }
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            times.Add((t1 - t0) * tickToUs);

            bool grew = Observe(r);
            if (Soak != null && (SoakFailure = Soak.AfterFrame(host, f)) != null)
            {
                r.Frames = f + 1;
                break;
            }
            if (f >= o.WarmupFrames && !grew)
            {
                allocated += a1 - a0;
                allocFrames++;
                if (compiled != compiledBefore) r.CompilingFrames++;
                else
                {
                    settledAllocated += a1 - a0;
                    settledFrames++;
                }
            }
            compiledBefore = compiled;
        }

        r.ComputerSnakesSpawned = Population.computerSnakesSpawned;
        r.ComputerRespawns = Population.computerRespawns;
        r.ExceptionsLogged = host.World.ExceptionCount;
        int alive = 0;
        foreach (var s in snakes)
            if (!s.isPlayer && !s.GameObject.IsDestroyed && s.GameObject.ActiveInHierarchy && !s.dieing) alive++;
        r.ComputerSnakesAlive = alive;
        foodScratch.Clear();
        host.World.FindObjectsOfType(foodScratch);
        foreach (var food in foodScratch) if (!food.isDestroyable) r.FoodItems++;
        r.PlayerPoints = Snake.player?.points ?? 0;
        r.CoinsPaid = StoreManager.GetCoins() - coinsAtStart;
        r.StoredPlayerLevel = PrefKeys.PlayerLevel.Get();
        r.StoredChallengeType = PrefKeys.challengeType.Get();

        r.AllocatedBytesPerFrame = allocFrames > 0 ? (double)allocated / allocFrames : 0;
        r.AllocatedBytesPerSettledFrame = settledFrames > 0 ? (double)settledAllocated / settledFrames : 0;
        r.MeanFrameMicroseconds = times.Mean;
        r.P99FrameMicroseconds = times.Percentile(0.99);

        if (replaying != null)
        {
            ReplayMismatch = replaying.Mismatch() is { } why
                ? (replay!.GameVersion == MatchRecording.CurrentGameVersion
                    ? $"the replay did not end as the recording did: {why}"
                    : $"the recording (game version {Printable.Of(replay.GameVersion, 40)}) no longer plays the same in version {MatchRecording.CurrentGameVersion}: {why}")
                : null;
        }
        else if (tape != null && start != null)
        {
            tape.Detach();
            Recorded = new MatchRecording
            {
                Seed = o.Seed,
                Start = start,
                End = MatchTotals.Measure(host.World, tape.Frames),
                BestSize = GameManagerSerplex.instance?.bestMassThisMatch ?? 0,
            }.Encode(tape.Bytes);
        }
        return r;
    }

    // The careful pilot's note, read back from a recording: its figures list each life.
    private void OnCall(byte code)
    {
        if (code == CallCareful && result != null) result.PlayerLives ??= new();
    }

    /// <summary>Counts deaths and kills; true when a snake grew past its longest body this frame.</summary>
    private bool Observe(SimResult r)
    {
        frame++;
        var gm = GameManagerSerplex.instance;
        if (gm != seenSession)
        {
            // A new match: the scene was reloaded and its snakes are new.
            seenSession = gm;
            seenKills = 0;
            snakes.Clear();
            longest.Clear();
            wasDying.Clear();
            seenSpawned = -1;
            seenTarget = seenResult = false;
            lifeStart = -1;
        }
        if (gm != null && gm.isTargetReached && !seenTarget)
        {
            seenTarget = true;
            r.TargetReached++;
        }
        if (ResultPage.mee is { } page && page.GameObject.ActiveSelf && !seenResult)
        {
            seenResult = true;
            r.ResultPageOpened++;
            if (GameManagerSerplex.isBattleMode && r.BattleWinner == null)
                r.BattleWinner = gm != null && gm.isBattleModeWin ? "player" : "computer";
        }
        if (gm != null && gm.enemiesKilledCount > seenKills)
        {
            r.PlayerKills += gm.enemiesKilledCount - seenKills;
            seenKills = gm.enemiesKilledCount;
        }
        if (seenSpawned != Population.computerSnakesSpawned || snakes.Count == 0)
        {
            seenSpawned = Population.computerSnakesSpawned;
            snakes.Clear();
            World.Current.FindObjectsOfType(snakes, includeInactive: true);
        }
        bool grew = false;
        foreach (var s in snakes)
        {
            if (s.GameObject.IsDestroyed) continue;
            int n = s.snakePieces.Count;
            if (!longest.TryGetValue(s, out int best) || n > best)
            {
                longest[s] = n;
                grew = true;
            }
            bool dying = s.dieing || !s.GameObject.ActiveInHierarchy;
            wasDying.TryGetValue(s, out bool was);
            if (dying && !was && s.points > 0)
            {
                if (s.isPlayer)
                {
                    r.PlayerDeaths++;
                    if (lifeStart >= 0) r.PlayerLives?.Add((frame - lifeStart) / 60.0);
                    lifeStart = -1;
                }
                else r.ComputerDeaths++;
            }
            // A life starts when the snake may move: at once, after a challenge's intro, or after a continue.
            if (s.isPlayer && !dying && lifeStart < 0 && gm != null && gm.isStartGamePlay && !gm.IsOpenResultPageCalled) lifeStart = frame;
            wasDying[s] = dying;
        }
        return grew;
    }

    // A finished match leads into the next one: retry on the result page, next on the target popup,
    // claim on the level-up popup.
    private void PressPageButtons()
    {
        Action? press = null;
        byte code = 0;
        if (LevelUpPop.mee is { } up && up.GameObject.ActiveSelf) (press, code) = (up.claimClick, CallClaim);
        else if (TargetCompletePop.mee is { } next && next.GameObject.ActiveSelf) (press, code) = (next.nextClick, CallNext);
        else if (ResultPage.mee is { } page && page.GameObject.ActiveSelf) (press, code) = (page.retryClick, CallRetry);
        if (press == null)
        {
            pageShownFrames = 0;
            return;
        }
        if (++pageShownFrames == PageReadFrames)
        {
            tape?.Call(code);
            press();
        }
    }

    private void Steer(HeadlessHost host, GameManagerSerplex? gm)
    {
        var me = gm?.MysnakeComponent;
        if (o.Pilot == "idle" || me == null || me.SnakeHead == null) return;
        var head = me.SnakeHead.Transform.Position;
        if (--pilotTimer <= 0)
        {
            pilotTimer = 20;
            if (o.Pilot == "wander" && (Next() & 7) == 0)
            {
                float a = (Next() & 0xFFFF) / 65536f * MathF.Tau;
                pilotAim = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            }
            else if (o.Pilot == "hunt")
            {
                pilotAim = HuntAim(me, head);
            }
        }
        if (o.Pilot == "careful")
        {
            CarefulSteer(host, me, head);
            return;
        }
        host.Input.SetAxis("Horizontal", pilotAim.X);
        host.Input.SetAxis("Vertical", pilotAim.Z);
    }

    // ---- the careful pilot: a newcomer who plays with the mouse ----
    /// <summary>How far ahead (world units) the careful pilot looks for bodies in its way.</summary>
    private const float LookAhead = 110f;
    private const float FoodReach = 260f;

    // Every few frames: toward the nearest food, pushed away from bodies ahead; the pointer is put
    // where that heading points, a little beyond the dead zone, and the button held only to escape.
    private void CarefulSteer(HeadlessHost host, Snake me, Vector3 head)
    {
        var cam = Camera.Main;
        var gm = GameManagerSerplex.instance;
        if (cam == null || gm == null) return;
        if (me.dieing || gm.IsOpenResultPageCalled || gm.isPlayerBlasted || !me.GameObject.ActiveInHierarchy)
        {
            // No pointer presses while pages are up: they would land on their buttons.
            if (World.Current.Input.PointerHeld) host.Input.PointerUp(0f, 0f);
            return;
        }
        if (pilotTimer % 4 == 0) (pilotAim, pilotBoost) = CarefulAim(me, head);
        var target = cam.WorldToScreenPoint(head + pilotAim * 60f);
        host.Input.PointerMove(target.X, target.Y);
        bool held = World.Current.Input.PointerHeld;
        if (pilotBoost && !held) host.Input.PointerDown(target.X, target.Y);
        else if (!pilotBoost && held) host.Input.PointerUp(target.X, target.Y);
    }

    private (Vector3 Aim, bool Boost) CarefulAim(Snake me, Vector3 head)
    {
        var forward = me.SnakeHead!.Transform.Forward;
        forward.Y = 0f;
        Vector3 push = Vector3.Zero;
        float closest = float.MaxValue;
        float reach = LookAhead * MathF.Max(1f, me.referenceScale);
        foreach (var s in snakes)
        {
            if (s == me || s.GameObject.IsDestroyed || !s.GameObject.ActiveInHierarchy || s.dieing || s.SnakeHead == null) continue;
            Avoid(s.SnakeHead.Transform.Position, 1.5f);
            var pieces = s.snakePieces;
            for (int i = 0; i < pieces.Count; i++) Avoid(pieces[i].Position, 1f);
        }

        void Avoid(Vector3 p, float weight)
        {
            var d = p - head;
            d.Y = 0f;
            float dist = d.Length();
            if (dist > reach || dist < 1e-3f) return;
            float ahead = Vector3.Dot(d / dist, forward);
            if (ahead < -0.3f) return;
            // Close and in front counts most.
            float w = weight * (1f + ahead) * (reach - dist) / reach;
            push -= d / dist * w;
            if (ahead > 0.5f) closest = MathF.Min(closest, dist);
        }

        Vector3 food = Vector3.Zero;
        float best = FoodReach * FoodReach;
        foodScratch.Clear();
        World.Current.FindObjectsOfType(foodScratch);
        foreach (var f in foodScratch)
        {
            var d = f.Transform.Position - head;
            d.Y = 0f;
            float sq = d.LengthSquared();
            // Food right behind costs a wide turn: the pilot prefers what is ahead.
            if (Vector3.Dot(d, forward) < 0f) sq *= 2f;
            if (sq < best) { best = sq; food = d; }
        }
        var aim = food.LengthSquared() > 0f ? Vector3.Normalize(food) : forward;
        // Keep off the edge band, where every snake turns back to the middle.
        var pop = Population.instance;
        if (pop != null)
        {
            const float margin = 70f;
            if (head.X > pop.RangeX - margin) aim.X -= 1.5f;
            if (head.X < -pop.RangeX + margin) aim.X += 1.5f;
            if (head.Z > pop.RangeZ - margin) aim.Z -= 1.5f;
            if (head.Z < -pop.RangeZ + margin) aim.Z += 1.5f;
        }
        if (push != Vector3.Zero) aim += push * 3f;
        aim.Y = 0f;
        if (aim.LengthSquared() < 1e-6f) aim = forward;
        return (Vector3.Normalize(aim), closest < 35f * MathF.Max(1f, me.referenceScale));
    }

    // Toward the nearest smaller snake's head, else the nearest food.
    private Vector3 HuntAim(Snake me, Vector3 head)
    {
        float best = float.MaxValue;
        Vector3 aim = pilotAim;
        foreach (var s in snakes)
        {
            if (s == me || s.dieing || s.SnakeHead == null || !s.GameObject.ActiveInHierarchy || s.points >= me.points) continue;
            var d = s.SnakeHead.Transform.Position - head;
            float sq = d.X * d.X + d.Z * d.Z;
            if (sq < best) { best = sq; aim = d; }
        }
        if (best > 300f * 300f)
        {
            foodScratch.Clear();
            World.Current.FindObjectsOfType(foodScratch);
            foreach (var food in foodScratch)
            {
                var d = food.Transform.Position - head;
                float sq = d.X * d.X + d.Z * d.Z;
                if (sq < best) { best = sq; aim = d; }
            }
        }
        aim.Y = 0f;
        return aim.LengthSquared() > 0f ? Vector3.Normalize(aim) : pilotAim;
    }

    private uint Next()
    {
        pilotState ^= pilotState << 13;
        pilotState ^= pilotState >> 17;
        pilotState ^= pilotState << 5;
        return pilotState;
    }
}

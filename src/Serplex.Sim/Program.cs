using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
        SimOptions o;
        try { o = SimOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: --mode ai|online|battle|challenge --frames N --seed S [--immortal] [--pilot idle|wander|hunt] [--challenge-type 1|2|3] [--level L] [--json]");
            return 2;
        }
        var result = new MatchRun(o).Run();
        Console.WriteLine(o.Json ? result.ToJson() : result.ToText());
        return 0;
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

    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--mode": o.Mode = Next(); break;
                case "--frames": o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--immortal": o.Immortal = true; break;
                case "--pilot": o.Pilot = Next(); break;
                case "--json": o.Json = true; break;
                case "--challenge-type": o.ChallengeType = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--level": o.Level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (o.Mode is not ("ai" or "online" or "battle" or "challenge")) throw new ArgumentException($"unknown mode {o.Mode}");
        if (o.Pilot is not ("idle" or "wander" or "hunt")) throw new ArgumentException($"unknown pilot {o.Pilot}");
        if (o.Frames < 1) throw new ArgumentException("--frames must be at least 1");
        if (o.ChallengeType is not (0 or 1 or 2 or 3)) throw new ArgumentException("--challenge-type must be 1, 2 or 3");
        if (o.Level < 0) throw new ArgumentException("--level must be at least 1");
        return o;
    }
}

public sealed class SimResult
{
    public string Mode = "";
    public int Seed, Frames;
    public int ComputerSnakesSpawned, ComputerSnakesAlive, FoodItems, PlayerPoints;
    public int PlayerDeaths, ComputerDeaths, ComputerRespawns, PlayerKills, ExceptionsLogged;
    public double AllocatedBytesPerFrame, MeanFrameMicroseconds, P99FrameMicroseconds;
    // How the matches ended: targets reached, result pages opened, coins paid by the result and
    // level-up pages, the stored progress at the end, and who won the first battle that finished.
    public int TargetReached, ResultPageOpened, CoinsPaid, StoredPlayerLevel, StoredChallengeType;
    public string? BattleWinner;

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

/// <summary>One headless match run with its pilot and its counters.</summary>
public sealed class MatchRun(SimOptions o)
{
    private const int WarmupFrames = 600;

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

    /// <summary>How long the pilot looks at a finished match's page before pressing on.</summary>
    private const int PageReadFrames = 120;

    public SimResult Run()
    {
        using var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            Seed = o.Seed,
            StartScene = "GameScene",
            BeforeFirstScene = _ =>
            {
                if (o.ChallengeType != 0) PlayerPrefs.SetInt(PrefKeys.challengeType, o.ChallengeType);
                if (o.Level != 0) PlayerPrefs.SetInt(PrefKeys.PlayerLevel, o.Level);
                SerplexScenes.ApplyMode(o.Mode);
                coinsAtStart = StoreManager.GetCoins();
            },
        });

        var r = new SimResult { Mode = o.Mode, Seed = o.Seed, Frames = o.Frames };
        var ticks = new long[o.Frames];
        long allocated = 0;
        int allocFrames = 0;
        double tickToUs = 1_000_000.0 / Stopwatch.Frequency;

        for (int f = 0; f < o.Frames; f++)
        {
            var gm = GameManagerSerplex.instance;
            if (gm != null && o.Immortal) gm.IwontDie = true;
            Steer(host, gm);
            PressPageButtons();

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            ticks[f] = t1 - t0;

            bool grew = Observe(r);
            if (f >= WarmupFrames && !grew)
            {
                allocated += a1 - a0;
                allocFrames++;
            }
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
        r.StoredPlayerLevel = PlayerPrefs.GetInt(PrefKeys.PlayerLevel, PrefKeys.PlayerLevelDefault);
        r.StoredChallengeType = PlayerPrefs.GetInt(PrefKeys.challengeType, PrefKeys.challengeTypeDefault);

        r.AllocatedBytesPerFrame = allocFrames > 0 ? (double)allocated / allocFrames : 0;
        Array.Sort(ticks);
        double sum = 0;
        foreach (var t in ticks) sum += t;
        r.MeanFrameMicroseconds = sum / ticks.Length * tickToUs;
        r.P99FrameMicroseconds = ticks[Math.Min(ticks.Length - 1, (int)(ticks.Length * 0.99))] * tickToUs;
        return r;
    }

    /// <summary>Counts deaths and kills; true when a snake grew past its longest body this frame.</summary>
    private bool Observe(SimResult r)
    {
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
                if (s.isPlayer) r.PlayerDeaths++;
                else r.ComputerDeaths++;
            }
            wasDying[s] = dying;
        }
        return grew;
    }

    // A finished match leads into the next one: retry on the result page, next on the target popup,
    // claim on the level-up popup.
    private void PressPageButtons()
    {
        Action? press = null;
        if (LevelUpPop.mee is { } up && up.GameObject.ActiveSelf) press = up.claimClick;
        else if (TargetCompletePop.mee is { } next && next.GameObject.ActiveSelf) press = next.nextClick;
        else if (ResultPage.mee is { } result && result.GameObject.ActiveSelf) press = result.retryClick;
        if (press == null)
        {
            pageShownFrames = 0;
            return;
        }
        if (++pageShownFrames == PageReadFrames) press();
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
        host.Input.SetAxis("Horizontal", pilotAim.X);
        host.Input.SetAxis("Vertical", pilotAim.Z);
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

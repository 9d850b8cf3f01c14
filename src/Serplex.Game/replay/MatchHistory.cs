using System.Globalization;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Every finished match, kept in the preferences beside the game's own keys:
/// <list type="bullet">
/// <item>"history.count": matches stored so far (the next entry's number);</item>
/// <item>"history.N" for N = number mod <see cref="Kept"/>: one entry as a line of fields split by '|'
/// (format mark "1", finish time in unix seconds, mode, challenge type, level, size, best size,
/// kills, rank, seconds, cause of death, replay file name);</item>
/// <item>"history.seconds", "history.kills" and "history.best.MODE": the totals over every match,
/// older entries included.</item>
/// </list>
/// An entry and the totals are written in the match's own batch, so a match is stored whole or not at all.
/// </summary>
public static class MatchHistory
{
    public const int Kept = 500;
    public static readonly string[] Modes = ["ai", "online", "battle", "challenge"];

    /// <summary>Stores a finished match (call inside the match's batch).</summary>
    public static void Add(MatchEntry e)
    {
        int n = Count;
        PrefKeys.HistoryEntry(n % Kept).Set(Format(e));
        PrefKeys.historyCount.Set(n == int.MaxValue ? n : n + 1);
        PrefKeys.historySeconds.Set(SaturatingAdd(PrefKeys.historySeconds.Get(), (int)MathF.Round(e.Seconds)));
        PrefKeys.historyKills.Set(SaturatingAdd(PrefKeys.historyKills.Get(), e.Kills));
        var best = PrefKeys.HistoryBest(e.Mode);
        if (e.BestSize > best.Get()) best.Set(e.BestSize);
    }

    /// <summary>The session's match as it ends now.</summary>
    public static MatchEntry Of(GameManagerSerplex gm, int level) => new(
        DateTime.UtcNow, CurrentMode, GameManagerSerplex.challengeModeType, level,
        Math.Max(0, GameManagerSerplex.myPlayerMass), Math.Max(0, Math.Max(gm.bestMassThisMatch, GameManagerSerplex.myPlayerMass)),
        gm.enemiesKilledCount, gm.myPlayerRank, gm.matchTime, gm.playerDeathCause, MatchRecorder.CurrentFile ?? "");

    public static string CurrentMode =>
        GameManagerSerplex.isBattleMode ? "battle" : GameManagerSerplex.challengeModeType != 0 ? "challenge" :
        GameManagerSerplex.isForceOfflineMode ? "online" : "ai";

    /// <summary>Matches stored in all (older ones count in the totals but have no entry any more).</summary>
    public static int Count => Math.Max(0, PrefKeys.historyCount.Get());
    public static int SecondsPlayed => PrefKeys.historySeconds.Get();
    public static int Kills => PrefKeys.historyKills.Get();
    public static int BestSize(string mode) => PrefKeys.HistoryBest(mode).Get();

    /// <summary>The kept entries, oldest first; an entry that cannot be read is left out.</summary>
    public static List<MatchEntry> Recent(int max = Kept)
    {
        int n = Count;
        var list = new List<MatchEntry>();
        for (int i = Math.Max(0, n - Math.Min(max, Kept)); i < n; i++)
            if (Parse(PrefKeys.HistoryEntry(i % Kept).Get()) is { } e) list.Add(e);
        return list;
    }

    private static string Format(MatchEntry e)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join('|', "1", new DateTimeOffset(e.FinishedUtc).ToUnixTimeSeconds().ToString(c), e.Mode,
            e.ChallengeType.ToString(c), e.Level.ToString(c), e.Size.ToString(c), e.BestSize.ToString(c), e.Kills.ToString(c),
            e.Rank.ToString(c), e.Seconds.ToString("0.##", c), Clean(e.Cause), Clean(e.Replay));
    }

    // A field never holds the separator or a line break, whatever a snake's name holds.
    private static string Clean(string s) => s.Replace('|', '/').Replace('\n', ' ').Replace('\r', ' ');

    public static MatchEntry? Parse(string line)
    {
        var f = line.Split('|');
        if (f.Length != 12 || f[0] != "1") return null;
        var c = CultureInfo.InvariantCulture;
        const NumberStyles I = NumberStyles.Integer;
        if (!long.TryParse(f[1], I, c, out long unix) || unix < 0 || unix > 253402300799L) return null;
        if (Array.IndexOf(Modes, f[2]) < 0) return null;
        if (!int.TryParse(f[3], I, c, out int type) || !int.TryParse(f[4], I, c, out int level) ||
            !int.TryParse(f[5], I, c, out int size) || !int.TryParse(f[6], I, c, out int best) ||
            !int.TryParse(f[7], I, c, out int kills) || !int.TryParse(f[8], I, c, out int rank) ||
            !float.TryParse(f[9], NumberStyles.Float, c, out float seconds) || !float.IsFinite(seconds))
            return null;
        return new MatchEntry(DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime, f[2], type, level, size, best, kills, rank,
            seconds, f[10], f[11]);
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

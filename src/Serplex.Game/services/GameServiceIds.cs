/*
 * Looks up game service ids in the current settings on each access and keeps no copy.
 */
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Identifiers issued by the game service (settings).</summary>
public static class GameServiceIds
{
    private static string[] Ids => SerplexSettings.Current.AchievementIds;
    /// <summary>
    /// n counts from 1, the array from 0: with 4 ids, Id(4) reads Ids[3], while Id(5) gives an
    /// empty string instead of an index error.
    /// </summary>
    private static string Id(int n) => n - 1 < Ids.Length ? Ids[n - 1] : "";

    public static string achievement_1 => Id(1);
    public static string achievement_2 => Id(2);
    public static string achievement_3 => Id(3);
    public static string achievement_4 => Id(4);
    public static string achievement_5 => Id(5);
    public static string achievement_6 => Id(6);
    public static string achievement_7 => Id(7);
    public static string achievement_8 => Id(8);
    public static string achievement_9 => Id(9);
    public static string achievement_10 => Id(10);
    public static string leaderboard_best_score => SerplexSettings.Current.LeaderboardId;
}

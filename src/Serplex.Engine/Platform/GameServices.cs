namespace Serplex.Engine.Platform;

/// <summary>Sign-in, achievements and leaderboards of a game-services provider. The game only
/// keeps hooks for these; the stand-in records what it was asked.</summary>
public interface IGameServices
{
    void SignIn(Action<bool> done);
    void UnlockAchievement(string id);
    void ReportScore(long score, string leaderboardId);
    void ShowAchievements();
    void ShowLeaderboard();
}

public sealed class RecordingGameServices : IGameServices
{
    public List<string> Calls { get; } = new();
    public bool SignInSucceeds { get; set; }

    public void SignIn(Action<bool> done)
    {
        Calls.Add("SignIn");
        done(SignInSucceeds);
    }

    public void UnlockAchievement(string id) => Calls.Add("UnlockAchievement " + id);
    public void ReportScore(long score, string leaderboardId) => Calls.Add($"ReportScore {score} {leaderboardId}");
    public void ShowAchievements() => Calls.Add("ShowAchievements");
    public void ShowLeaderboard() => Calls.Add("ShowLeaderboard");
}

/*
 * Keeps a saved flag that sign-in has succeeded once and looks up which achievement position
 * belongs to a level. CheckAutoSignIn reads the flag and SignInCallback sets it, while SignIn
 * itself only logs and does not lead to the callback. The remaining calls write a log line or do
 * nothing.
 */
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Sign-in bookkeeping and the level-to-achievement lookup; nothing is sent to a service.</summary>
public class PlayServicesController : Behaviour
{
    public static PlayServicesController? instance;

    public List<int> UnlockAchievementsInLvls = new();
    public string[] AchievementIds = new string[10];
    public bool IsCheckedSignIn;

    static PlayServicesController() => EngineStatics.Register(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        AchievementIds =
        [
            GameServiceIds.achievement_1, GameServiceIds.achievement_2, GameServiceIds.achievement_3, GameServiceIds.achievement_4,
            GameServiceIds.achievement_5, GameServiceIds.achievement_6, GameServiceIds.achievement_7, GameServiceIds.achievement_8,
            GameServiceIds.achievement_9, GameServiceIds.achievement_10,
        ];
    }

    public void CheckAutoSignIn()
    {
        // One check for each component: the flag is set below whichever way the check goes, so a
        // failed sign-in is not tried again from here.
        if (IsCheckedSignIn) return;
        if (PrefKeys.IsGoogleAuthenticate.IsFalse) SignIn();
        else Debug.LogDebug(LogCategory.Services, "------ already signed in once");
        IsCheckedSignIn = true;
    }

    public void SignIn() => Debug.LogDebug(LogCategory.Services, "------ SignIn");

    public void SignInCallback(bool success)
    {
        if (success)
        {
            Debug.LogDebug(LogCategory.Services, " Signed in!");
            // Set on success only; a failure leaves the saved value alone, so an earlier success
            // still counts.
            PrefKeys.IsGoogleAuthenticate.Set(true);
        }
        else Debug.LogDebug(LogCategory.Services, " Sign-in failed");
    }

    public void Check_UnlockAchievement(int LvlNo)
    {
        Debug.LogDebug(LogCategory.Services, "------ Check_UnlockAchievement level=" + LvlNo);
        // The position is that of the first match: with levels 5, 10 and 20, level 10 gives 1. A
        // level not in the list gives -1 and no second log line.
        int k = UnlockAchievementsInLvls.IndexOf(LvlNo);
        if (k >= 0) Debug.LogDebug(LogCategory.Services, "------ achievement position " + k);
    }

    public void ShowLeaderBoards() => Debug.LogDebug(LogCategory.Services, "ShowLeaderBoards called");
    public void ShowAchievements() => Debug.LogDebug(LogCategory.Services, "ShowAchievements called");
    public void SubmitScoreToLB(int score) { }
}

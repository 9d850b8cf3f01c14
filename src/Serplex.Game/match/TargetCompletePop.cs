using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The popup of a reached time or size target: on to the next challenge, home, or a video for coins.</summary>
public class TargetCompletePop : Behaviour
{
    public static TargetCompletePop? mee;

    static TargetCompletePop()
    {
        EngineStatics.Register(() => mee = null);
    }

    public GameObject? nextBtn, homeBtn;
    public Text? challengeResultTxt;
    public GameObject? popUp;
    public GameObject? WatchVideoBtn;

    protected override void Awake()
    {
        mee = this;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        var gm = GameManagerSerplex.instance;
        string? result = GameManagerSerplex.challengeModeType switch
        {
            1 => "Time : " + GameManagerSerplex.MinutesSeconds(gm?.currentPlayTime ?? 0f),
            2 => "Size : " + GameManagerSerplex.myPlayerMass,
            3 => "Kills : " + (gm?.enemiesKilledCount ?? 0),
            _ => null,
        };
        if (result != null) UiFx.SetText(challengeResultTxt, result);
        ShowWithEntry(this, popUp, WatchVideoBtn);
        ResultPage.ReportMatchEnd(this);
    }

    /// <summary>
    /// Shows a challenge popup: its sound, the panel springing up from below, the video button
    /// growing in half a second later.
    /// </summary>
    internal static void ShowWithEntry(Behaviour page, GameObject? popUp, GameObject? watchVideoBtn)
    {
        AudioClipManager.Instance?.Play(InGameSounds.ChallengeComplete);
        page.GameObject.SetActive(true);
        page.Transform.LocalPosition = Vector3.Zero;
        if (popUp != null)
        {
            var at = popUp.Transform.LocalPosition;
            Tween.MoveLocalFrom(popUp, new Vector3(at.X, -1000f, at.Z), 0.5f).SetEase(Ease.Spring);
        }
        if (watchVideoBtn != null)
        {
            // Without the advertising glue there is no video to offer.
            watchVideoBtn.SetActive(HomeScreen.instance != null);
            UiFx.PopIn(watchVideoBtn, 0.4f, 0.5f, scaledTime: true);
        }
    }

    public void OpenRewardVideo() => ResultPage.PlayVideoAfterContinue();

    public void nextClick() => playChallengeMode();

    /// <summary>The next challenge starts at once: the stored type has already moved on.</summary>
    public void playChallengeMode()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        GameManagerSerplex.isOfflineMode = true;
        GameManagerSerplex.isForceOfflineMode = false;
        GameManagerSerplex.challengeModeType = PrefKeys.challengeType.Get();
        SceneManager.LoadScene("GameScene");
    }

    public void homeBtnClick() => SceneExits.Home();

    public void watchVideoBtnClick() => ResultPage.WatchVideoForCoins();
}

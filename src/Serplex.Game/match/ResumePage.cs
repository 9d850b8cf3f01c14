using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The one continue of a match: a ring fills over five seconds while the count runs from 5 to 0;
/// a rewarded video brings the snake back where it died, a decline or the time-out ends the match.
/// </summary>
public class ResumePage : Behaviour
{
    public static ResumePage? instance;

    static ResumePage()
    {
        EngineStatics.Register(() => instance = null);
    }

    public GameObject? popUp;
    public Image? BG;
    public GameObject? Continue;
    public Image? timerRing;
    public Text? timeCount;
    public GameObject? Heart;
    public bool IsWatchToContinueClicked;

    /// <summary>Seconds before the ring starts, and the seconds it takes to fill.</summary>
    public const float RingDelay = 1f, RingTime = 5f;

    private bool countdownDone;
    private Vector3 heartScale = Vector3.One;
    // The backdrop fades up to its own dim, so the arena where the snake died stays in view.
    private float bgAlpha = 1f;

    protected override void Awake()
    {
        instance = this;
        if (Heart != null) heartScale = Heart.Transform.LocalScale;
        if (BG != null) bgAlpha = BG.Color.A;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        BGSoundManager.Instance.PauseSound();
        GameObject.SetActive(true);
        UiFx.SetText(timeCount, "5");
        if (timerRing != null) timerRing.FillAmount = 0f;
        IsWatchToContinueClicked = false;
        countdownDone = false;
        // Without the advertising glue there is no video to pay for the continue.
        var button = Continue?.GetComponent<Button>();
        if (button != null) button.Interactable = HomeScreen.instance != null;

        if (BG != null)
        {
            BG.Color = BG.Color.WithAlpha(0f);
            Tween.Alpha(BG.GameObject, bgAlpha, 0.4f);
        }
        if (popUp != null)
        {
            popUp.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
            Tween.MoveLocalFrom(popUp, new Vector3(0f, -1000f, 0f), 0.5f).SetDelay(0.4f).SetEase(Ease.Spring);
        }
        Tween.Cancel(GameObject);
        Tween.Value(GameObject, 0f, 1f, RingTime, FillBar).SetDelay(RingDelay);
        if (Heart != null)
        {
            Tween.Cancel(Heart);
            Heart.Transform.LocalScale = heartScale;
            Tween.ScaleFrom(Heart, new Vector3(0.9f, 0.9f, heartScale.Z), 0.5f).SetLoopPingPong();
        }
    }

    public void FillBar(float value)
    {
        if (timerRing != null) timerRing.FillAmount = value;
        UiFx.SetText(timeCount, UiFx.Number(5 - (int)(value * 5f)));
        if (value < 1f || countdownDone) return;
        countdownDone = true;
        Debug.LogDebug(LogCategory.Match, "---Open GameOverpage");
        Invoke(nameof(OpenGameOverPage), IsWatchToContinueClicked ? 2f : 1f);
    }

    public void ContinueClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        // The reward comes back through ContinueClickcallback; while the video shows, the clock stands still.
        var glue = HomeScreen.instance;
        if (glue == null) return;
        glue.ShowRewardedAd();
        PrefKeys.Rewardvideo.Set(PrefKeys.RewardContinue);
    }

    public void ContinueClickcallback()
    {
        Debug.LogDebug(LogCategory.Match, "ContinueClick");
        // A reward that arrives once the page has gone (the match already ended) continues nothing.
        if (!GameObject.ActiveInHierarchy || GameManagerSerplex.instance?.IsOpenResultPageCalled == true) return;
        IsWatchToContinueClicked = true;
        Tween.Cancel(GameObject);
        CancelInvoke(nameof(OpenGameOverPage));
        GameManagerSerplex.instance?.ResetGame();
        BGSoundManager.Instance.ResumeSound();
        GameObject.SetActive(false);
    }

    /// <summary>Declining ends the match the normal way; the page stays behind the result page.</summary>
    public void NoThanksClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        Debug.LogDebug(LogCategory.Match, "NoThanksClick");
        Tween.Cancel(GameObject);
        GameManagerSerplex.instance?.openResultPage();
    }

    /// <summary>The time ran out: the match ends the normal way.</summary>
    public void OpenGameOverPage()
    {
        GameManagerSerplex.instance?.openResultPage();
        HomeScreen.instance?.GAEventEnd("Game Over");
        Close();
    }

    public void Close() => GameObject.SetActive(false);

    public void animateWatchBtn() => Debug.LogDebug(LogCategory.Match, "------ animate watch button");
}

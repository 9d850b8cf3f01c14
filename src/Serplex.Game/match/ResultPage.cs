using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The end of a match: size, kills and coins (a battle's win or loss too); pays the coins once per opening.</summary>
public class ResultPage : Behaviour
{
    public static ResultPage? mee;

    static ResultPage()
    {
        EngineStatics.Register(() => mee = null);
    }

    public Text? sizeCount;
    public Text? enemiesCollectedCount;
    public Text? coinsTxt;
    public Text? BattleModeDesc;
    /// <summary>How the match ended and how long it lasted: "Ran into NAME · 01:23".</summary>
    public Text? causeLine;
    /// <summary>Where the cause line sits: under the title, or under a battle's outcome line.</summary>
    public float causeLineY = -135f, causeLineYInBattle = -152f;
    public GameObject? popUp;
    public GameObject? nextBtn, rateBtn, shareBtn, retryBtn, shareNew, moreGamesImg, WatchVideoBtn;
    public GameObject? titleTryAgain, titleYouWin;
    public int coinsCollected;

    /// <summary>A battle win pays this; anything else pays per kill.</summary>
    public const int BattleWinCoins = 5000, CoinsPerKill = 50;

    protected override void Awake()
    {
        mee = this;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        var gm = GameManagerSerplex.instance;
        int kills = gm?.enemiesKilledCount ?? 0;
        GameObject.SetActive(true);
        GameObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        UiFx.SetText(sizeCount, UiFx.Number(GameManagerSerplex.myPlayerMass));
        UiFx.SetText(enemiesCollectedCount, UiFx.Number(kills));

        gm?.battleModeUI?.SetActive(false);
        // Nothing of the match's own display stays over the page.
        gm?.miniMap?.SetActive(false);
        ShowCause(gm);
        bool win = GameManagerSerplex.isBattleMode && gm != null && gm.isBattleModeWin;
        titleTryAgain?.SetActive(!win);
        titleYouWin?.SetActive(win);
        coinsCollected = win ? BattleWinCoins : kills * CoinsPerKill;
        if (GameManagerSerplex.isBattleMode) UiFx.SetText(BattleModeDesc, win ? "You Win" : "Better Luck Next Time");
        else BattleModeDesc?.GameObject.SetActive(false);

        // Videos, rating and sharing need the advertising glue and the ad scheduler.
        WatchVideoBtn?.SetActive(HomeScreen.instance != null);
        rateBtn?.SetActive(AdManager.instance != null);
        shareBtn?.SetActive(AdManager.instance != null);

        UiFx.SetText(coinsTxt, UiFx.Number(coinsCollected));
        StoreManager.AddCoins(coinsCollected);

        if (popUp != null)
        {
            var at = popUp.Transform.LocalPosition;
            Tween.MoveLocalFrom(popUp, new System.Numerics.Vector3(at.X, 1000f, at.Z), 0.5f).SetEase(Ease.Spring);
        }

        ReportMatchEnd(this, "--------------------- ResultPageOpen 111111111111");
    }

    /// <summary>The cause of death (when the snake died) and the time the match lasted.</summary>
    private void ShowCause(GameManagerSerplex? gm)
    {
        if (causeLine == null) return;
        string time = GameManagerSerplex.MinutesSeconds(gm?.matchTime ?? 0f);
        string cause = gm == null ? "" : gm.IsPauseYesClicked ? "You left the match" : gm.playerDeathCause;
        causeLine.Value = cause.Length > 0 ? cause + "  \u00B7  " + time : "Time " + time;
        if (causeLine.Transform is RectTransform rt)
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, GameManagerSerplex.isBattleMode ? causeLineYInBattle : causeLineY);
    }

    /// <summary>
    /// An end-of-match page tells the ad scheduler it opened; after a continue it also schedules its
    /// own <c>OpenRewardVideo</c>, the video that pays for the continue.
    /// </summary>
    internal static void ReportMatchEnd(Behaviour page, string? continueLine = null)
    {
        var ads = AdManager.instance;
        if (ads == null) return;
        if (GameManagerSerplex.ShowVideoInResultPage)
        {
            if (continueLine != null) Debug.LogDebug(LogCategory.Match, continueLine);
            page.Invoke("OpenRewardVideo", ads.LcAdDelay);
        }
        ads.RunActions(AdManager.PageType.LC, GameManagerSerplex.levelNumber, 0);
    }

    /// <summary>The price of the continue taken earlier in this match: a video that pays nothing.</summary>
    public void OpenRewardVideo() => PlayVideoAfterContinue();

    internal static void PlayVideoAfterContinue()
    {
        AdManager.instance?.ShowRewardVideoWithCallback(static rewarded =>
        {
            if (rewarded) Debug.LogDebug(LogCategory.Match, "Watched video after resume");
        });
    }

    public void playClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        GC.Collect();
        SceneExits.MenuOrSkinPage();
    }

    // Enter (or a pad's A) plays again, as "Play Again" does, unless the focus ring is on another button.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) && retryBtn != null && retryBtn.ActiveInHierarchy && World.Current.Ui.Focused == null && World.Current.Ui.Focus.Selected == null) retryClick();
    }

    /// <summary>The mode statics are untouched, so the same kind of match is played again.</summary>
    public void retryClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        GC.Collect();
        SceneManager.LoadScene("GameScene");
    }

    public void RateClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        AdManager.instance?.ShowRatePopUp();
    }

    public void shareClick()
    {
        AudioClipManager.Instance?.Play(InGameSounds.Button);
        AdManager.instance?.FacebookShare(0);
    }

    public void watchVideoBtnClick() => WatchVideoForCoins();

    /// <summary>A rewarded video that pays coins, when the advertising glue is there to show one.</summary>
    internal static void WatchVideoForCoins()
    {
        Debug.LogDebug(LogCategory.Match, "watchVideoBtnClick");
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var glue = HomeScreen.instance;
        if (glue == null) return;
        glue.ShowRewardedAd();
        PrefKeys.Rewardvideo.Set(PrefKeys.RewardCoins);
    }

    public void moreGamesIconClick() { }
}

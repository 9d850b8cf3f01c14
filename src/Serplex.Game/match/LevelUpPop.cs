using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The new player level after a kill challenge: claim 100 coins, go home without them, or watch a video for more.</summary>
public class LevelUpPop : Behaviour
{
    public static LevelUpPop? mee;

    static LevelUpPop()
    {
        EngineStatics.Register(() => mee = null);
    }

    public GameObject? claimBtn, homeBtn;
    public Text? RewardValueTxt;
    public GameObject? popUp;
    public GameObject? WatchVideoBtn;

    /// <summary>The claim pays the same at every level.</summary>
    public const int ClaimCoins = 100;

    protected override void Awake()
    {
        mee = this;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        GameManagerSerplex.SetText(RewardValueTxt, "100");
        TargetCompletePop.ShowWithEntry(this, popUp, WatchVideoBtn);
        Debug.Log("------ result page levelNumber=" + GameManagerSerplex.levelNumber);
        ResultPage.ReportMatchEnd(this);
    }

    public void OpenRewardVideo() => ResultPage.PlayVideoAfterContinue();

    public void claimClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        StoreManager.AddCoins(ClaimCoins);
        SceneExits.MenuOrSkinPage();
    }

    public void homeBtnClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        Debug.Log("homeBtnClick");
        SceneExits.LoadMenu();
    }

    public void watchVideoBtnClick()
    {
        Debug.Log("watchVideoBtnClick");
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        ResultPage.RequestCoinsVideo();
    }
}

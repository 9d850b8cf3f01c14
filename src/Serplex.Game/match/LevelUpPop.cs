using Serplex.Engine;
using Serplex.Game.Scenes;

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
    /// <summary>The new level, shown in the popup's badge.</summary>
    public Text? LevelTxt;

    /// <summary>The claim pays the same at every level.</summary>
    public const int ClaimCoins = 100;

    protected override void Awake()
    {
        mee = this;
        GameObject.SetActive(false);
    }

    public void Open()
    {
        UiFx.SetText(RewardValueTxt, "100");
        UiFx.SetText(LevelTxt, UiFx.Number(PrefKeys.PlayerLevel.Get()));
        TargetCompletePop.ShowWithEntry(this, popUp, WatchVideoBtn);
        Debug.LogDebug(LogCategory.Match, "------ result page levelNumber=" + GameManagerSerplex.levelNumber);
        ResultPage.ReportMatchEnd(this);
    }

    public void OpenRewardVideo() => ResultPage.PlayVideoAfterContinue();

    public void claimClick()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        StoreManager.AddCoins(ClaimCoins);
        SceneExits.MenuOrSkinPage();
    }

    public void homeBtnClick() => SceneExits.Home();

    public void watchVideoBtnClick() => ResultPage.WatchVideoForCoins();
}

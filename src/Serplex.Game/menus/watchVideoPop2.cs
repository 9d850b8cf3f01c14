using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The offer shown instead of a match every few matches: watch a video and start the chosen mode
/// with a big snake, or play on at normal size. The mode was already set by the play button.
/// </summary>
public class watchVideoPop2 : Behaviour
{
    public static watchVideoPop2? mee;

    static watchVideoPop2() => EngineStatics.Register(() => mee = null);

    public GameObject? popUp, yesBtn, noBtn;

    protected override void Awake()
    {
        mee = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (mee == this) mee = null;
    }

    public void open()
    {
        AudioClipManager.Instance?.Play(2);
        GameObject.SetActive(true);
        UiFx.SlideIn(popUp, Vector3.Zero, new Vector3(0f, -1000f, 0f), 0.5f);
        UiFx.PopIn(yesBtn, 0.4f, 0.3f);
        CancelInvoke(nameof(animateYesBtn));
        Invoke(nameof(animateYesBtn), 1f, unscaled: true);
        UiFx.PopIn(noBtn, 0.3f, 0.5f);
        BackButton.Opened(GameObject);
    }

    /// <summary>A gentle pulse of the Yes button.</summary>
    public void animateYesBtn()
    {
        if (yesBtn == null) return;
        Tween.ScaleFrom(yesBtn, new Vector3(1.03f, 1.03f, 1f), 0.5f).SetEase(Ease.Linear).SetLoopPingPong().SetIgnoreTimeScale();
    }

    public void yesClick()
    {
        MenuFx.Click();
        if (HomeScreen.instance == null) return;
        HomeScreen.instance.ShowRewardedAd();
        PrefKeys.Rewardvideo.Set(PrefKeys.RewardBigStart);
    }

    public void noClick() => SceneManager.LoadScene("GameScene");

    public void close() => BackButton.CloseIfOnTop(GameObject, () => menuPageHandler.mee?.open());
}

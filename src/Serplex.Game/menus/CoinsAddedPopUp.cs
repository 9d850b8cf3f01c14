/*
 * Shows a reward panel and keeps it in step with the back-key stack. Open fills the texts, springs
 * the panel in and registers it with BackButton; Close hides it and takes it off again. The video
 * button closes the panel through the same path.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>Confirms coins that came in, with the reason's thank-you line.</summary>
public class CoinsAddedPopUp : Behaviour
{
    public static CoinsAddedPopUp? instance;

    public GameObject? PopUp;
    public GameObject? CloseBtn;
    public Text? Desc;
    public Text? RewardDesc;
    public bool IsShowing { get; private set; }

    static CoinsAddedPopUp() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        PopUp?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer popup may already have taken the static, and destroying the old one must not
        // clear it.
        if (instance == this) instance = null;
    }

    public void Open(int coins, int rewardDescType)
    {
        IsShowing = true;
        // Type 4 blanks the line, while an unknown type gives null and leaves the previous text
        // standing.
        string? thanks = rewardDescType switch
        {
            1 => "Thank you for Watching!",
            2 => "Thank you for Sharing!",
            3 => "Thank you for Rating!",
            4 => "",
            _ => null,
        };
        if (thanks != null && Desc != null) Desc.Value = thanks;
        if (RewardDesc != null) RewardDesc.Value = "Your reward " + coins + " Coins";
        if (PopUp != null)
        {
            PopUp.SetActive(true);
            // The tween is given only its starting point, so the resting place must be set first.
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveLocalFrom(PopUp, new Vector3(0f, 1000f, 0f), 0.4f).SetEase(Ease.Spring);
        }
        UiFx.PopIn(CloseBtn, 0.5f, 2.5f, scaledTime: true);
        if (PopUp != null) BackButton.Opened(PopUp);
    }

    public void Close()
    {
        IsShowing = false;
        PopUp?.SetActive(false);
        // Dropped removes the panel from any depth of the stack, so this close works even under
        // another page.
        if (PopUp != null) BackButton.Dropped(PopUp);
    }

    public void WatchVideoClick()
    {
        if (HomeScreen.instance == null) return;
        HomeScreen.instance.ShowRewardedAd();
        Close();
        PrefKeys.Rewardvideo.Set(PrefKeys.RewardCoinsAgain);
    }
}

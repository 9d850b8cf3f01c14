using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>The first-run gift of the first scene: its claim pays the gift and start-up goes on to the menu.</summary>
public class WelcomeGiftPage : Behaviour
{
    public static WelcomeGiftPage? instance;

    public GameObject? PopUp;
    public Button? ClaimBtn;
    public bool IsShowing { get; private set; }

    static WelcomeGiftPage() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        if (PopUp != null) PopUp.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open()
    {
        IsShowing = true;
        if (ClaimBtn != null) ClaimBtn.Interactable = true;
        if (PopUp == null) return;
        PopUp.SetActive(true);
        PopUp.Transform.LocalPosition = Vector3.Zero;
        Tween.MoveLocalFrom(PopUp, new Vector3(0f, 1000f, 0f), 0.4f).SetEase(Ease.Spring);
    }

    public void claimBtnClick()
    {
        if (!IsShowing) return;
        var ad = AdManager.instance;
        int gift = ad != null ? ad.WelcomeGiftReward : SerplexSettings.Current.WelcomeGiftReward;
        // Paid and marked as given in one change: closing the game on the page keeps the gift, and it
        // is never paid without the mark nor marked without the pay.
        PlayerPrefs.Batch(() =>
        {
            if (CallbacksController.instance != null)
                CallbacksController.instance.AddCoins(gift, AdManager.RewardDescType.WelcomeGift, AdManager.RewardType.WelcomeGift);
            else
                StoreManager.AddCoins(gift);
            PrefKeys.IsGotWelcomeGift.Mark();
        });
        if (ClaimBtn != null) ClaimBtn.Interactable = false;
        Close();
    }

    public void Close()
    {
        IsShowing = false;
        PopUp?.SetActive(false);
        AdManager.instance?.LoadFirstScene();
    }
}

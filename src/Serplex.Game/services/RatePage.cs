using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>Five stars: four or five send the player to the store page and pay the rating coins.</summary>
public class RatePage : PromptPage
{
    public static RatePage? instance;
    /// <summary>Raised when the player has rated (with any number of stars).</summary>
    public static event Action? RateSuccessCallBack;

    public GameObject[] FillStars = new GameObject[5];
    public GameObject? RateBtn;
    public GameObject? ThankYouBtn;

    static RatePage() => EngineStatics.Register(() => { instance = null; RateSuccessCallBack = null; });

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open()
    {
        foreach (var s in FillStars) s?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        Show(AdManager.instance?.RateDesc ?? "");
    }

    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        for (int i = 0; i < StarCount && i < FillStars.Length; i++) FillStars[i]?.SetActive(true);
        (StarCount > 3 ? RateBtn : ThankYouBtn)?.SetActive(true);
    }

    public void ThankYouClick()
    {
        PrefKeys.IsRated.Set(true);
        RateSuccessCallBack?.Invoke();
        Close();
    }

    /// <summary>Opens the store page; only once it has opened is the game rated and the rating paid,
    /// so a desktop with no browser keeps the offer.</summary>
    public void RateClick()
    {
        int coins = AdManager.instance?.RateCoins ?? 0;
        Links.Open(Links.StoreLink(Application.Identifier), Links.StorePage, opened =>
        {
            if (!opened) return;
            PrefKeys.IsRated.Set(true);
            PromptParts.PayLater(coins, AdManager.RewardDescType.Rating);
            RateSuccessCallBack?.Invoke();
        });
        Close();
    }
}

/*
 * Turns an earned reward into coins. VideoRewardCallback reads the reward type and amount from
 * AdManager and, for the Coins type, calls AddCoins, which credits StoreManager and then opens the
 * popup. The static instance field holds the controller that woke last.
 */
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Pays rewards: credits the wallet and shows how much came in.</summary>
public class CallbacksController : Behaviour
{
    public static CallbacksController? instance;

    static CallbacksController() => EngineStatics.Register(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer controller may already have taken the field, so only the current holder clears
        // it.
        if (instance == this) instance = null;
    }

    public void AddCoins(int coins, AdManager.RewardDescType rewardDescType, AdManager.RewardType rewardType)
    {
        StoreManager.AddCoins(coins);
        // The welcome gift and the watch-again video pay without the popup.
        if (rewardType is AdManager.RewardType.WelcomeGift or AdManager.RewardType.WatchVideoAgain) return;
        // The coins are credited by now, so a missing popup costs only the display, not the
        // reward.
        CoinsAddedPopUp.instance?.Open(coins, (int)rewardDescType);
    }

    public void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded) return;
        var ad = AdManager.instance;
        if (ad == null) return;
        switch (ad.VideoRewardType)
        {
            case AdManager.RewardType.Coins:
                Debug.LogDebug(LogCategory.Services, "------ Give coins as reward");
                AddCoins(ad.VideoRewardCoins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.Coins);
                break;
            case AdManager.RewardType.DoubleCoins:
                Debug.LogDebug(LogCategory.Services, "------ Double coins reward");
                break;
            case AdManager.RewardType.Resume:
                Debug.LogDebug(LogCategory.Services, "------ Resume reward");
                break;
        }
    }
}

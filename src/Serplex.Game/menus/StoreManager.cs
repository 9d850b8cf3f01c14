using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The coin wallet: the only code that changes "STORECOINS". The balance lives in the store alone.</summary>
public static class StoreManager
{
    /// <summary>The balance last read or written; re-read on every operation.</summary>
    public static int Coins;

    public static readonly string KEY_COINS = PrefKeys.STORECOINS.Name;
    public static readonly string Best_Score = PrefKeys.BestScore.Name;
    public static readonly string Video_Coins = PrefKeys.VideoCoins.Name;
    public static readonly string SelectedSpinner = PrefKeys.spinner.Name;
    public static readonly string joyStickType = PrefKeys.joystickType.Name;

    static StoreManager()
    {
        EngineStatics.Register(() => Coins = 0);
    }

    /// <summary>Adds to the balance; a sum past the largest balance stops there instead of wrapping round.</summary>
    public static void AddCoins(int coinscount)
    {
        Coins = Saturated((long)PrefKeys.STORECOINS.Get() + coinscount);
        PrefKeys.STORECOINS.Set(Coins);
    }

    /// <summary>Takes coins without looking at the balance: the buyer checks first.</summary>
    public static void ReduceCoins(int coinscount)
    {
        Coins = Saturated((long)PrefKeys.STORECOINS.Get() - coinscount);
        PrefKeys.STORECOINS.Set(Coins);
    }

    /// <summary>A purchase: the price is taken and the item marked owned as one change, never one without the other.</summary>
    public static void Buy(int price, Action markOwned) => PlayerPrefs.Batch(() =>
    {
        ReduceCoins(price);
        markOwned();
    });

    private static int Saturated(long coins) => (int)Math.Clamp(coins, int.MinValue, int.MaxValue);

    public static int GetCoins()
    {
        Coins = PrefKeys.STORECOINS.Get();
        return Coins;
    }
}

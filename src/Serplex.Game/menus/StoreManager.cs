using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The coin wallet: the only code that changes "STORECOINS". The balance lives in the store alone.</summary>
public static class StoreManager
{
    /// <summary>The balance last read or written; re-read on every operation.</summary>
    public static int Coins;

    public const string KEY_COINS = PrefKeys.STORECOINS;
    public const string Best_Score = PrefKeys.BestScore;
    public const string Video_Coins = PrefKeys.VideoCoins;
    public const string SelectedSpinner = PrefKeys.spinner;
    public const string joyStickType = PrefKeys.joystickType;

    static StoreManager()
    {
        EngineStatics.Register(() => Coins = 0);
    }

    /// <summary>Adds to the balance; a sum past the largest balance stops there instead of wrapping round.</summary>
    public static void AddCoins(int coinscount)
    {
        Coins = Saturated((long)PlayerPrefs.GetInt(KEY_COINS, 0) + coinscount);
        PlayerPrefs.SetInt(KEY_COINS, Coins);
    }

    /// <summary>Takes coins without looking at the balance: the buyer checks first.</summary>
    public static void ReduceCoins(int coinscount)
    {
        Coins = Saturated((long)PlayerPrefs.GetInt(KEY_COINS, 0) - coinscount);
        PlayerPrefs.SetInt(KEY_COINS, Coins);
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
        Coins = PlayerPrefs.GetInt(KEY_COINS, 0);
        return Coins;
    }
}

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

    public static void AddCoins(int coinscount)
    {
        Coins = PlayerPrefs.GetInt(KEY_COINS, 0);
        Coins += coinscount;
        PlayerPrefs.SetInt(KEY_COINS, Coins);
    }

    /// <summary>Takes coins without looking at the balance: the buyer checks first.</summary>
    public static void ReduceCoins(int coinscount)
    {
        Coins = PlayerPrefs.GetInt(KEY_COINS, 0);
        Coins -= coinscount;
        PlayerPrefs.SetInt(KEY_COINS, Coins);
    }

    public static int GetCoins()
    {
        Coins = PlayerPrefs.GetInt(KEY_COINS, 0);
        return Coins;
    }
}

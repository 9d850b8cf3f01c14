using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Every key the game keeps in the preferences store, with the form it is stored in and the default
/// its readers pass. Booleans come in three forms, fixed per key: 1/0, "true"/"false", or presence.
/// </summary>
public static class PrefKeys
{
    // ---- wallet and progress ----
    /// <summary>int; 0 (the menu seeds 100 when absent). Only <see cref="StoreManager"/> changes it.</summary>
    public const string STORECOINS = "STORECOINS";
    /// <summary>string; "". The player's nickname.</summary>
    public const string myName = "myName";
    /// <summary>int; 1. Raised by one per completed kill challenge.</summary>
    public const string PlayerLevel = "PlayerLevel";
    public const int PlayerLevelDefault = 1;
    /// <summary>int; 1. Next challenge: 1 time, 2 size, 3 kills.</summary>
    public const string challengeType = "challengeType";
    public const int challengeTypeDefault = 1;
    /// <summary>int; 0 at match end (the menu passes the last final size). Only ever raised.</summary>
    public const string BestScore = "BestScore";

    // ---- skins and controls ----
    /// <summary>int; 0. Selected skin.</summary>
    public const string spinner = "spinner";
    /// <summary>float; 1000. Never written.</summary>
    public const string VideoCoins = "VideoCoins";
    public const float VideoCoinsDefault = 1000f;
    /// <summary>int; 0 (3 written at the first start on a desktop with a mouse). 0 left hand, 1 right hand, 2 floating, 3 mouse.</summary>
    public const string joystickType = "joystickType";
    /// <summary>int 1/0; 0. The minimap in every match, not only in battles.</summary>
    public const string minimapEveryMode = "minimapEveryMode";
    /// <summary>int 1/0; absent means on (and 1 is written).</summary>
    public const string mkey = "mkey";
    /// <summary>int 1/0; absent means on (and 1 is written).</summary>
    public const string skey = "skey";

    /// <summary>string "true"/"false"; "false". Skin 0 is always owned and has no key.</summary>
    public static string SkinKey(int skin) => "s" + skin;

    // ---- match counters ----
    /// <summary>int; 0. Finished matches, mirrored in <see cref="GameManagerSerplex.levelNumber"/>.</summary>
    public const string playedCount = "playedCount";
    /// <summary>int; 0. Matches since the menu's last watch-video offer (offered at exactly 4).</summary>
    public const string playedCountForVideo = "playedCountForVideo";
    /// <summary>int; 0. Matches since the skin page last opened by itself.</summary>
    public const string playedCountForUpgrade = "playedCountForUpgrade";
    /// <summary>int; 1. Cycles 1, 2, 3: a match that reads more than 2 offers the continue.</summary>
    public const string playedCountForResume = "playedCountForResume";
    public const int playedCountForResumeDefault = 1;
    /// <summary>int; 0. Which reward the next finished rewarded video pays.</summary>
    public const string Rewardvideo = "Rewardvideo";

    /// <summary>Values of <see cref="Rewardvideo"/>.</summary>
    public const int RewardContinue = 1, RewardBigStart = 2, RewardCoins = 3, RewardCoinsAgain = 4;

    // ---- first runs, notifications, prompts ----
    /// <summary>presence ("true"): the first-run help has been shown.</summary>
    public const string HelpFirstTime = "HelpFirstTime";
    /// <summary>presence ("true"); value readers pass "false".</summary>
    public const string IsGotWelcomeGift = "IsGotWelcomeGift";
    /// <summary>string; absent. Date and time of the last notification scheduling.</summary>
    public const string NotificationTime = "NotificationTime";
    /// <summary>presence ("false"): notifications have been scheduled before.</summary>
    public const string firstTime = "firstTime";
    /// <summary>int; 0.</summary>
    public const string LastUsedNotificationID = "LastUsedNotificationID";
    /// <summary>string "true"/"false"; "false".</summary>
    public const string IsRated = "IsRated", IsFBShared = "IsFBShared";
    /// <summary>string "true"/"false"; "false". Followed on that channel.</summary>
    public const string YoutubeUsed = "YoutubeUsed", TwitterUsed = "TwitterUsed", FacebookUsed = "FacebookUsed", InstagramUsed = "InstagramUsed";
    /// <summary>int; 0. Next follow button, 0 to 3.</summary>
    public const string ScocialBtnType = "ScocialBtnType";
    /// <summary>string "true"/"false"; "false".</summary>
    public const string IsGoogleAuthenticate = "IsGoogleAuthenticate";
    /// <summary>int; -1.</summary>
    public const string LastShownMGIndex = "LastShownMGIndex";
    public const int LastShownMGIndexDefault = -1;
    /// <summary>int; 0. Starts of the in-app review component.</summary>
    public const string Launching = "Launching";

    // ---- screenshot sharing ----
    /// <summary>string; absent. This installation's owner secret for its uploaded screenshot (<see cref="Game.OwnerSecret"/>): never logged or shown.</summary>
    public const string OwnerSecret = "OwnerSecret";
    /// <summary>string; "". The share-page link of the last screenshot uploaded, cleared when it is deleted.</summary>
    public const string LastShareLink = "LastShareLink";

    /// <summary>A "true"/"false" flag: anything but "true" is not set.</summary>
    public static bool IsTrue(string key) => PlayerPrefs.GetString(key, "false") == "true";

    public static void SetFlag(string key, bool value) => PlayerPrefs.SetString(key, value ? "true" : "false");
}

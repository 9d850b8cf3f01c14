namespace Serplex.Game;

/// <summary>
/// Every key the game keeps in the preferences store, with the form it is stored in and the default
/// its readers pass. Nothing else in the game spells a key's name: readers and writers go through
/// these, and the classes that name keys of their own (<see cref="StoreManager.KEY_COINS"/>,
/// <see cref="SETTINGUTILS.musicKEY"/>, <see cref="NotificationController.keyy"/>) take the names from here.
/// </summary>
public static class PrefKeys
{
    // ---- wallet and progress ----
    /// <summary>The menu seeds 100 when absent. Only <see cref="StoreManager"/> changes it.</summary>
    public static readonly PrefKey.Int STORECOINS = new("STORECOINS");
    /// <summary>The player's nickname.</summary>
    public static readonly PrefKey.Text myName = new("myName");
    /// <summary>Raised by one per completed kill challenge.</summary>
    public static readonly PrefKey.Int PlayerLevel = new("PlayerLevel", 1);
    /// <summary>Next challenge: 1 time, 2 size, 3 kills.</summary>
    public static readonly PrefKey.Int challengeType = new("challengeType", 1);
    /// <summary>0 at match end; the menu passes the last final size. Only ever raised.</summary>
    public static readonly PrefKey.Int BestScore = new("BestScore");

    // ---- skins and controls ----
    /// <summary>Selected skin.</summary>
    public static readonly PrefKey.Int spinner = new("spinner");
    /// <summary>Never written.</summary>
    public static readonly PrefKey.Float VideoCoins = new("VideoCoins", 1000f);
    /// <summary>0 left hand, 1 right hand, 2 floating, 3 mouse (written at the first start on a desktop with a mouse).</summary>
    public static readonly PrefKey.Int joystickType = new("joystickType");
    /// <summary>The minimap in every match, not only in battles.</summary>
    public static readonly PrefKey.Switch minimapEveryMode = new("minimapEveryMode", defaultOn: false);
    /// <summary>Music; absent means on (and 1 is written).</summary>
    public static readonly PrefKey.Switch mkey = new("mkey", defaultOn: true);
    /// <summary>Sound effects; absent means on (and 1 is written).</summary>
    public static readonly PrefKey.Switch skey = new("skey", defaultOn: true);

    /// <summary>Skin unlocked, for skins 1 to <see cref="upgradePage.totalSnakes"/> - 1; skin 0 is always owned and has no key.</summary>
    public static PrefKey.Flag Skin(int skin) =>
        skin >= 1 && skin < skins.Length ? skins[skin] : throw new ArgumentOutOfRangeException(nameof(skin), skin, "skin 0 has no key");

    private static readonly PrefKey.Flag[] skins = MakeSkins();

    private static PrefKey.Flag[] MakeSkins()
    {
        var s = new PrefKey.Flag[upgradePage.totalSnakes];
        for (int i = 1; i < s.Length; i++) s[i] = new("s" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }

    // ---- match counters ----
    /// <summary>Finished matches, mirrored in <see cref="GameManagerSerplex.levelNumber"/>.</summary>
    public static readonly PrefKey.Int playedCount = new("playedCount");
    /// <summary>Matches since the menu's last watch-video offer (offered at exactly 4).</summary>
    public static readonly PrefKey.Int playedCountForVideo = new("playedCountForVideo");
    /// <summary>Matches since the skin page last opened by itself.</summary>
    public static readonly PrefKey.Int playedCountForUpgrade = new("playedCountForUpgrade");
    /// <summary>Cycles 1, 2, 3: a match that reads more than 2 offers the continue.</summary>
    public static readonly PrefKey.Int playedCountForResume = new("playedCountForResume", 1);
    /// <summary>Which reward the next finished rewarded video pays.</summary>
    public static readonly PrefKey.Int Rewardvideo = new("Rewardvideo");

    /// <summary>Values of <see cref="Rewardvideo"/>.</summary>
    public const int RewardContinue = 1, RewardBigStart = 2, RewardCoins = 3, RewardCoinsAgain = 4;

    // ---- first runs, notifications, prompts ----
    /// <summary>The first-run help has been shown.</summary>
    public static readonly PrefKey.Presence HelpFirstTime = new("HelpFirstTime", "true");
    /// <summary>The welcome gift has been given; its value reader compares with "true".</summary>
    public static readonly PrefKey.Presence IsGotWelcomeGift = new("IsGotWelcomeGift", "true");
    /// <summary>Date and time of the last notification scheduling.</summary>
    public static readonly PrefKey.Text NotificationTime = new("NotificationTime", null);
    /// <summary>Notifications have been scheduled before.</summary>
    public static readonly PrefKey.Presence firstTime = new("firstTime", "false");
    /// <summary>Index of the next notification text and reward.</summary>
    public static readonly PrefKey.Int LastUsedNotificationID = new("LastUsedNotificationID");
    public static readonly PrefKey.Flag IsRated = new("IsRated");
    public static readonly PrefKey.Flag IsFBShared = new("IsFBShared");
    /// <summary>Followed on that channel.</summary>
    public static readonly PrefKey.Flag YoutubeUsed = new("YoutubeUsed"), TwitterUsed = new("TwitterUsed"),
        FacebookUsed = new("FacebookUsed"), InstagramUsed = new("InstagramUsed");
    /// <summary>Next follow button, 0 to 3.</summary>
    public static readonly PrefKey.Int ScocialBtnType = new("ScocialBtnType");
    public static readonly PrefKey.Flag IsGoogleAuthenticate = new("IsGoogleAuthenticate");
    /// <summary>Index of the last cross-promotion entry shown.</summary>
    public static readonly PrefKey.Int LastShownMGIndex = new("LastShownMGIndex", -1);
    /// <summary>Starts of the in-app review component.</summary>
    public static readonly PrefKey.Int Launching = new("Launching");

    // ---- screenshot sharing ----
    /// <summary>This installation's owner secret for its uploaded screenshot (<see cref="Game.OwnerSecret"/>): never logged or shown.</summary>
    public static readonly PrefKey.Text OwnerSecret = new("OwnerSecret");
    /// <summary>The share-page link of the last screenshot uploaded, cleared when it is deleted.</summary>
    public static readonly PrefKey.Text LastShareLink = new("LastShareLink");

    // ---- match history (see MatchHistory) ----
    /// <summary>Every history key starts so; a replay's start leaves them out.</summary>
    public const string HistoryPrefix = "history.";
    /// <summary>Matches stored so far (the next entry's number).</summary>
    public static readonly PrefKey.Int historyCount = new(HistoryPrefix + "count");
    /// <summary>Seconds and kills over every match stored, older entries included.</summary>
    public static readonly PrefKey.Int historySeconds = new(HistoryPrefix + "seconds"), historyKills = new(HistoryPrefix + "kills");

    /// <summary>One kept history entry, for slots 0 to <see cref="MatchHistory.Kept"/> - 1.</summary>
    public static PrefKey.Text HistoryEntry(int slot) => historyEntries[slot];

    /// <summary>The best size over every match of a mode of <see cref="MatchHistory.Modes"/>.</summary>
    public static PrefKey.Int HistoryBest(string mode)
    {
        int i = Array.IndexOf(MatchHistory.Modes, mode);
        return i >= 0 ? historyBest[i] : throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a mode the history keeps");
    }

    private static readonly PrefKey.Text[] historyEntries =
        [.. Enumerable.Range(0, MatchHistory.Kept).Select(i => new PrefKey.Text(HistoryPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
    private static readonly PrefKey.Int[] historyBest = [.. MatchHistory.Modes.Select(m => new PrefKey.Int(HistoryPrefix + "best." + m))];

    /// <summary>The follow channels' keys, by follow button type.</summary>
    public static readonly IReadOnlyList<PrefKey.Flag> FollowedChannels = [FacebookUsed, YoutubeUsed, TwitterUsed, InstagramUsed];

    /// <summary>Every key, skins included, in the order above.</summary>
    public static readonly IReadOnlyList<PrefKey> All =
    [
        STORECOINS, myName, PlayerLevel, challengeType, BestScore,
        spinner, VideoCoins, joystickType, minimapEveryMode, mkey, skey,
        .. skins[1..],
        playedCount, playedCountForVideo, playedCountForUpgrade, playedCountForResume, Rewardvideo,
        HelpFirstTime, IsGotWelcomeGift, NotificationTime, firstTime, LastUsedNotificationID,
        IsRated, IsFBShared, YoutubeUsed, TwitterUsed, FacebookUsed, InstagramUsed, ScocialBtnType,
        IsGoogleAuthenticate, LastShownMGIndex, Launching,
        OwnerSecret, LastShareLink,
        historyCount, historySeconds, historyKills, .. historyBest, .. historyEntries,
    ];
}

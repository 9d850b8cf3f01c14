using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The scheduler of the first scene, alive for the whole run: holds what the remote documents tune,
/// keeps the ad rotations and their gaps, opens the rating and sharing prompts, pays delayed coins
/// and hands the first scene over to the menu.
/// </summary>
[ExecutionOrder(-100)]
public class AdManager : Behaviour
{
    public enum PageType { Menu = 0, LvlSelection = 1, Upgrade = 2, InGame = 3, LC = 4, LF = 5, PreLF = 6 }
    public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4 }
    public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5 }
    public enum GameCategory { Driving = 0, Simulation = 1, Action = 2, Racing = 3, Casual = 4, Tapping = 5, Match3 = 6, Other = 7 }

    public delegate void RewardVideoCallback(bool rewarded);

    /// <summary>Seconds the first scene waits for the menu picture before it opens the menu anyway.</summary>
    public const float MenuWait = 8f;

    public static AdManager? instance;

    // ---- what the remote documents tune (defaults are the settings) ----
    public string AllCommonUrl = "";
    public string MenuAdUrl = "";
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public int RateCoins;
    public int ShareCoins;
    public List<int> RotationAdsList = new() { 1, 2, 3 };
    public List<int> RotationVideoAdsList = new() { 1, 2, 3 };
    public string RateDesc = "";
    public string ShareDesc = "";
    public float LcAdDelay;
    public float LfAdDelay;
    public float PreLfAdDelay;
    public float LsAdDelay;
    public int AdDelay = 90;
    public float LastAdShownTime;
    public string ShareUrl = "";
    public int[] AdInPages = { 1, 0, 0, 4, 0, 6 };
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();
    public List<Picture?> MgImgList = new();
    public string MenuAdImgLink = "";
    public string MenuAdLinkTo = "";
    public string MgLink = "";
    public string ExitLink = "";
    public Picture? menuAdImg;
    public float menuAdDelay = 1f;
    public float PopUpDelayTime = 1f;
    public bool IsMenuLoaded;
    public bool IsMenuAdOpened;
    /// <summary>The menu picture may still arrive: false once its document or its download has
    /// failed, or named none. Only while it holds does the first scene wait for it.</summary>
    public bool MenuPictureExpected = true;

    private bool NoMenuPictureToCome => !MenuPictureExpected && menuAdImg == null;
    public GameObject? Loading;

    // ---- rotation and rewards ----
    public GameCategory Game_Category = GameCategory.Action;
    public int WelcomeGiftReward = 500;
    /// <summary>
    /// Position in RotationAdsList; -1 means none has been chosen, and ShowAd then passes over the
    /// rotation.
    /// </summary>
    public int AdIndexAtRAdsList = -1;
    public int AdIndexAtVideoRAdsList = -1;
    /// <summary>
    /// Steps taken in the current advance. It is handed to NextIndex by reference and must be set
    /// to 0 before each advance, or the search for a filled slot ends early.
    /// </summary>
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;
    public int VideoRewardCoins;
    public RewardType VideoRewardType;
    /// <summary>
    /// Used once: VideoWatchedSuccessfully clears it when it calls it, and while it is set the
    /// stored coin reward is bypassed.
    /// </summary>
    public RewardVideoCallback? RewardSuccessEvent;

    private Action<string, int>? sceneLoaded;

    static AdManager() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        var s = SerplexSettings.Current;
        AllCommonUrl = s.AllCommonUrl;
        MenuAdUrl = s.MenuAdUrl;
        ShareUrl = s.ShareUrl;
        WelcomeGiftReward = s.WelcomeGiftReward;
        Game_Category = s.GameCategory;
        // Makes the first interstitial due at time 0, as -90 + 90 = 0. If AdDelay is raised to 120
        // afterwards, the first one is due at 30 seconds.
        LastAdShownTime = -AdDelay;
    }

    protected override void OnEnable()
    {
        // The delegate is kept in a field so that OnDisable removes the same one that was added
        // here.
        sceneLoaded ??= OnSceneLoaded;
        GameObject.World.SceneLoaded += sceneLoaded;
    }

    protected override void OnDisable()
    {
        if (sceneLoaded != null) GameObject.World.SceneLoaded -= sceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Loading?.SetActive(true);
        StartCoroutine(LoadFirstSceneOnceRead());
        GameObject.Name = "AdManager";
        SetInitialAdIndex();
        // Made behind the loading screen: the first share must not pay for the system's random source.
        OwnerSecret.Get();
    }

    // ------------------------------------------------------------------ network and hand-off
    public static bool isWifi_OR_Data_Availble()
    {
        var r = Application.InternetReachability;
        return r is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    // A slow or locked preferences file is waited for (the loading screen says so) before anything
    // reads the player's values to decide; the store bounds the wait.
    private IEnumerator LoadFirstSceneOnceRead()
    {
        while (PlayerPrefs.Load == PrefsLoad.Reading) yield return null;
        LoadFirstScene();
    }

    public void LoadFirstScene()
    {
        Loading?.SetActive(false);
        // Without a gift page there is nothing to claim; start-up goes on to the menu and the gift waits for a later run.
        // Nor is it offered while the saved values are unknown: they may well say it was given.
        if (PrefKeys.IsGotWelcomeGift.Exists || WelcomeGiftPage.instance == null || PlayerPrefs.Load != PrefsLoad.Ready)
        {
            if (IsMenuLoaded) return;
            Loading?.SetActive(true);
            StartCoroutine(OpenMenuScene(menuAdImg != null ? 0f : MenuWait, false));
            return;
        }
        WelcomeGiftPage.instance.Open();
    }

    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        // The wait is for a picture that can still come: once none can, the menu opens at once.
        if (waitTime > 0f && !NoMenuPictureToCome)
        {
            double until = Time.TimeAsDouble + waitTime;
            yield return new WaitUntil(() => Time.TimeAsDouble >= until || NoMenuPictureToCome);
        }
        else yield return new WaitForSeconds(0f); // nothing to wait for: the next frame
        if (IsMenuLoaded) yield break;
        Debug.LogDebug(LogCategory.Ads, "------ open menu scene" + (IsFromXml ? " (menu picture arrived)" : ""));
        IsMenuLoaded = true;
        SceneManager.LoadScene(1);
    }

    private void OnSceneLoaded(string name, int index)
    {
        // Index 1 is the scene that OpenMenuScene loads; other scenes leave the loading picture
        // and the menu picture alone.
        if (index != 1) return;
        Loading?.SetActive(false);
        if (AdInPages[0] == 1 && menuAdImg != null && !IsMenuAdOpened)
        {
            MenuAdPage.instance?.Open();
            // Set whether or not a MenuAdPage exists, so later returns to the menu do not try
            // again.
            IsMenuAdOpened = true;
        }
    }

    // ------------------------------------------------------------------ pages report themselves
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Debug.LogDebug(LogCategory.Ads, "----- RunActions pageType=" + CurrentPage);
        switch (CurrentPage)
        {
            case PageType.Menu:
                PlayServicesController.instance?.CheckAutoSignIn();
                if (AdInPages[1] == 2 || AdInPages[2] == 3) RequestAd();
                RequestRewardVideo();
                break;
            case PageType.LvlSelection:
                RequestRewardVideo();
                if (AdInPages[1] == 2) Invoke(nameof(ShowAd), LsAdDelay);
                break;
            case PageType.Upgrade:
                RequestRewardVideo();
                if (AdInPages[2] == 3) Invoke(nameof(ShowAd), LsAdDelay);
                break;
            case PageType.InGame:
                RequestRewardVideo();
                if (AdInPages[3] == 4 || AdInPages[4] == 5 || AdInPages[5] == 6) RequestAd();
                break;
            case PageType.LC:
                CheckAndDisplayPopUp(LvlNo);
                if (AdInPages[3] == 4) Invoke(nameof(ShowAd), LcAdDelay);
                UnlockAchievements(LvlNo);
                if (score > 0) SubmitScore(score);
                break;
            case PageType.LF:
                if (AdInPages[5] == 6) Invoke(nameof(ShowAd), LfAdDelay);
                break;
            case PageType.PreLF:
                if (AdInPages[4] == 5) Invoke(nameof(ShowAd), PreLfAdDelay);
                break;
        }
    }

    // ------------------------------------------------------------------ rotation interstitial
    public void RequestAd()
    {
        Debug.LogDebug(LogCategory.Ads, "-------Gameconcontroller RequestAd");
        if (!isWifi_OR_Data_Availble()) return;
        CancelInvoke(nameof(RequestAdWithDelay));
        float now = Time.Now;
        float allowed = LastAdShownTime + AdDelay;
        if (now < allowed) Invoke(nameof(RequestAdWithDelay), (allowed - now) / 2f);
        else RequestAdWithDelay();
    }

    public void RequestAdWithDelay()
    {
        if (RotationAdsList.Contains(3)) AdController.instance?.EnableInterstitial3();
    }

    public void ShowAd()
    {
        float now = Time.Now;
        Debug.LogDebug(LogCategory.Ads, $"------ ShowAd index={AdIndexAtRAdsList} time={now}");
        if (AdIndexAtRAdsList >= 0 && RotationAdsList.Count > 0 && now >= LastAdShownTime + AdDelay)
        {
            LogNetwork(RotationAdsList[AdIndexAtRAdsList], "interstitial");
            LastAdShownTime = now;
            RotationAdCheckCount = 0;
            setNextInterstitialAdIndex();
        }
        else
        {
            Debug.LogDebug(LogCategory.Ads, "------- Wait for addelay or Ads Not Activated");
        }
    }

    private static void LogNetwork(int code, string what)
    {
        Debug.LogDebug(LogCategory.Ads, code switch
        {
            1 => $"----------- network 1 {what}",
            2 => $"----------- network 2 {what}",
            3 => $"----------- network 3 {what}",
            _ => "----------- Ads Not Activated",
        });
    }

    // ------------------------------------------------------------------ rotation video
    public void RequestRewardVideo()
    {
        // A list that holds 2 twice calls the controller twice, and its flag absorbs the second
        // call.
        foreach (int code in RotationVideoAdsList)
            if (code == 2) AdController.instance?.RequestRewardedVideo2();
        if (RotationVideoAdsList.Contains(3)) AdController.instance?.EnableRewardedVideo3();
    }

    /// <summary>
    /// Stores the reward before anything else, because CallbacksController reads both fields back
    /// when the video is reported as watched. Unlike ShowAd it has no time gap, and the reward is
    /// stored even when the rotation is empty.
    /// </summary>
    public void ShowRewardVideo(int coins, RewardType type)
    {
        VideoRewardCoins = coins;
        VideoRewardType = type;
        if (AdIndexAtVideoRAdsList >= 0 && RotationVideoAdsList.Count > 0)
        {
            LogNetwork(RotationVideoAdsList[AdIndexAtVideoRAdsList], "rewarded video");
            RotationVideoAdCheckCount = 0;
            setNextVideoAdIndex();
        }
    }

    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        // The coins and type from the last ShowRewardVideo are passed on unchanged; the callback
        // takes precedence over them.
        RewardSuccessEvent = SuccessCallback;
        ShowRewardVideo(VideoRewardCoins, VideoRewardType);
    }

    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        if (RewardSuccessEvent != null)
        {
            // Copied and cleared before the call, so a callback that registers a new one does not
            // have it wiped on return. It also runs with false, so it must check its argument.
            var cb = RewardSuccessEvent;
            RewardSuccessEvent = null;
            cb(isRewarded);
            return;
        }
        CallbacksController.instance?.VideoRewardCallback(isRewarded);
    }

    // ------------------------------------------------------------------ rotation positions
    public void SetInitialAdIndex()
    {
        Debug.LogDebug(LogCategory.Ads, "---- SetInitialAdIndex");
        AdIndexAtRAdsList = -1;
        AdIndexAtVideoRAdsList = -1;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    public void setNextInterstitialAdIndex() => AdIndexAtRAdsList = NextIndex(RotationAdsList, AdIndexAtRAdsList, ref RotationAdCheckCount);

    public void setNextVideoAdIndex() => AdIndexAtVideoRAdsList = NextIndex(RotationVideoAdsList, AdIndexAtVideoRAdsList, ref RotationVideoAdCheckCount);

    // At most three steps per advance, skipping empty (0) slots.
    private static int NextIndex(List<int> list, int index, ref int checks)
    {
        // An empty list keeps the position as it is, so a rotation that starts empty stays at -1
        // and the show methods skip it.
        if (list.Count == 0) return index;
        do
        {
            // For {1, 0, 3} at index 0, the first step reaches the empty slot 1, the second
            // reaches 3 and stops at index 2; the next advance wraps to 0. For {0, 0, 0} from -1,
            // the count ends the loop at index 2, still on an empty slot.
            checks++;
            index++;
            if (index >= list.Count) index = 0;
        }
        while (list[index] == 0 && checks < 3);
        return index;
    }

    // ------------------------------------------------------------------ delayed coins
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        yield return new WaitForSeconds(waitTime);
        // The controller is looked up after the wait; if none exists at that moment, no coins are
        // added.
        CallbacksController.instance?.AddCoins(coins, TypeofDesc, RewardType.Coins);
    }

    // ------------------------------------------------------------------ prompts
    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        bool online = isWifi_OR_Data_Availble();
        if (online && RatingPopInLevels.Contains(LvlNo) && PrefKeys.IsRated.IsFalse)
        {
            Invoke(nameof(ShowRatePopUp), PopUpDelayTime);
            return true;
        }
        if (online && SharingPopInLevels.Contains(LvlNo) && PrefKeys.IsFBShared.IsFalse)
        {
            Invoke(nameof(ShowSharePopUp), PopUpDelayTime);
            return true;
        }
        return false;
    }

    /// <summary>Rating and sharing prompts that opened, in order.</summary>
    public event Action<string>? PromptOpened;

    public void ShowRatePopUp()
    {
        Debug.LogDebug(LogCategory.Ads, "------ ShowRatePopUp");
        RatePage.instance?.Open();
        PromptOpened?.Invoke("rate");
    }

    public void ShowSharePopUp()
    {
        Debug.LogDebug(LogCategory.Ads, "------ ShowSharePopUp");
        SharePage.instance?.Open();
        PromptOpened?.Invoke("share");
    }

    // ---- follow channels: each marks its key and pays once ----
    public void FBLike(int coins) => Followed(0, coins);
    public void YoutubeSubscribe(int coins) => Followed(1, coins);
    public void TwitterFollow(int coins) => Followed(2, coins);
    public void InstagramFollow(int coins) => Followed(3, coins);

    private void Followed(int channel, int coins)
    {
        SocialBtnsController.UsedKeys[channel].Set(true);
        if (coins > 0) StartCoroutine(AddCoinsWithDelay(2f, coins, RewardDescType.Sharing));
    }

    public void ShowSocialBtns() => SocialBtnsController.instance?.Open();
    public void HideSocialBtns() => SocialBtnsController.instance?.Close();

    /// <summary>Shares the link; true when it was handed on (the share sheet of a desktop is the
    /// clipboard), and only then are coins paid. A failure is toasted.</summary>
    public bool FacebookShare(int rewardCoins)
    {
        bool shared = ShareLink(SharingLink());
        if (shared && rewardCoins > 0) StartCoroutine(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
        return shared;
    }

    private bool ShareLink(string link)
    {
        try
        {
            WebViewController.CallActivity("FBShare", link);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogError("share: " + e.Message);
        }
        if (link.Length > 0 && GameObject.World.Platform.Clipboard.GetText() == link) return true;
        ShowToast("Could not copy the link: nothing was shared");
        return false;
    }

    /// <summary>
    /// What the share buttons share: <see cref="ShareUrl"/> when it names a page of its own; the share
    /// page alone names no picture (its server answers "bad identifier"), so then the player's last
    /// uploaded screenshot, or the game's own page before there is one.
    /// </summary>
    public string SharingLink()
    {
        if (WebRequest.ParseHttpUrl(ShareUrl) is { } own && !NeedsPicture(own)) return ShareUrl.Trim();
        string last = PrefKeys.LastShareLink.Get();
        if (WebRequest.ParseHttpUrl(last) != null) return last;
        // The game's own page on the store's web shelf.
        return Links.ForDesktop(Links.StoreLink(Application.Identifier), SerplexSettings.Current.StorePageUrl) ?? "";
    }

    private static bool NeedsPicture(Uri u) =>
        u.AbsolutePath.EndsWith(SharePagePath, StringComparison.OrdinalIgnoreCase) && !u.Query.Contains("imgid=", StringComparison.Ordinal);

    /// <summary>The share page's path; it shows the picture its "imgid" names.</summary>
    public const string SharePagePath = "/snakefb/forAllLevels.php";

    /// <summary>The share link of an uploaded screenshot: copied for the player to paste.</summary>
    public void shareCaptureImgFB(string link)
    {
        WebViewController.CallActivity("FBShare", link);
    }

    /// <summary>
    /// This and the forwards below do nothing while their target has no instance, so callers need
    /// no check of their own.
    /// </summary>
    public void ShowToast(string msg) => WebViewController.instance?.ShowToastMsg(msg);

    // ------------------------------------------------------------------ game services and cross-promotion
    public void SubmitScore(int score) => PlayServicesController.instance?.SubmitScoreToLB(score);
    public void UnlockAchievements(int LvlNo) => PlayServicesController.instance?.Check_UnlockAchievement(LvlNo);
    public void ShowLeaderBoards() => PlayServicesController.instance?.ShowLeaderBoards();
    public void ShowAchievements() => PlayServicesController.instance?.ShowAchievements();
    public void ShowMoreGames() => WebViewController.instance?.ShowMoreGames();
    public void ShowLCMoreGames() => LCMoreGames.instance?.Open();
    public void HideLCMoreGames() => LCMoreGames.instance?.Close();
}

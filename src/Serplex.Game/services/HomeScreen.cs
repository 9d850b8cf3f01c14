/*
 * Drives interstitial, rewarded and banner advertisements through the platform's ad service. Start
 * keeps one instance across scenes, subscribes to the service's events and initialises it;
 * OnInitialized then requests the first ads. From there the events keep ads loaded: a failed load
 * is retried after a growing delay, and an ad that closes or cannot be displayed triggers the next
 * load. A rewarded video stops time and sound until it is hidden or its reward arrives, and
 * PayReward uses the saved Rewardvideo value to decide what to give.
 */
using Serplex.Engine;
using Serplex.Engine.Platform;

namespace Serplex.Game;

/// <summary>
/// What actually shows advertisements: interstitials when the match pages ask, rewarded videos for
/// the watch-video buttons (paying what the button stored under "Rewardvideo"), and the banner.
/// </summary>
public class HomeScreen : Behaviour
{
    /// <summary>Seconds the interstitial gate stays shut after launch and after each request.</summary>
    public const float InterstitialGap = 40f;
    /// <summary>Coins a watch-video button's video pays.</summary>
    public const int VideoCoins = 500;
    /// <summary>What a watch-video button says when there is no video to show.</summary>
    public const string NoVideoToast = "No video available right now. Try again later.";

    public static HomeScreen? instance;

    /// <summary>
    /// Gate for ShowInterstitial. It starts shut, Booltrue opens it, and a request that passes
    /// shuts it again.
    /// </summary>
    public bool Showad;
    /// <summary>
    /// Failed loads in a row: OnLoadFailed raises it, OnLoaded sets it back to 0, and RetryDelay
    /// turns it into a wait.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public bool isBannerShowing;

    private IAdService? ads;
    private string sdkKey = "", interstitialUnit = "", rewardedUnit = "", bannerUnit = "";

    static HomeScreen() => EngineStatics.Register(() => instance = null);

    protected override void Start()
    {
        // A second copy leaves before it touches the service. If it subscribed too, one reward
        // event would reach both copies and coins would be paid twice.
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);

        var s = SerplexSettings.Current;
        sdkKey = s.AdSdkKey;
        interstitialUnit = s.InterstitialUnitId;
        rewardedUnit = s.RewardedUnitId;
        bannerUnit = s.BannerUnitId;
        ads = GameObject.World.Platform.Ads;
        // The unit ids and the ads field are set before this because OnInitialized uses them. The
        // handlers are attached before Initialize so that an event raised during that call is not
        // missed.
        Subscribe(ads, true);
        Debug.LogDebug(LogCategory.Ads, "------ ads: initialising with key " + SerplexSettings.Mask(sdkKey));
        ads.Initialize(sdkKey);
        // Covers a service that is ready already and may not raise Initialized again. If the event
        // comes as well, the initialized flag makes the second call do nothing.
        if (ads.IsInitialized) OnInitialized();

        Invoke(nameof(Booltrue), InterstitialGap);
        InvokeRepeating(nameof(ShowBanner), 10f, 90f);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Start never subscribed and does not own the field, so it has
        // nothing to undo. The real instance detaches, or the service would go on calling a
        // destroyed object.
        if (instance != this) return;
        if (ads != null) Subscribe(ads, false);
        instance = null;
    }

    private void Subscribe(IAdService a, bool on)
    {
        // Both branches must name the same handlers: one added here but not below would stay
        // attached after OnDestroy.
        if (on)
        {
            a.Initialized += OnInitialized;
            a.Loaded += OnLoaded;
            a.LoadFailed += OnLoadFailed;
            a.DisplayFailed += OnDisplayFailed;
            a.Displayed += OnDisplayed;
            a.Hidden += OnHidden;
            a.RewardReceived += OnRewardReceived;
        }
        else
        {
            a.Initialized -= OnInitialized;
            a.Loaded -= OnLoaded;
            a.LoadFailed -= OnLoadFailed;
            a.DisplayFailed -= OnDisplayFailed;
            a.Displayed -= OnDisplayed;
            a.Hidden -= OnHidden;
            a.RewardReceived -= OnRewardReceived;
        }
    }

    private bool initialized;

    private void OnInitialized()
    {
        if (initialized || ads == null) return;
        initialized = true;
        LoadInterstitial();
        LoadRewardedAd();
        ads.CreateBanner(bannerUnit, Color.Clear);
    }

    // ------------------------------------------------------------------ loads and back-off
    public void LoadInterstitial() => ads?.Load(AdFormat.Interstitial, interstitialUnit);

    public void LoadRewardedAd() => ads?.Load(AdFormat.Rewarded, rewardedUnit);

    /// <summary>Seconds before the next try after this many failures in a row: 2, 4, ... 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    private void OnLoaded(AdFormat f, string unit)
    {
        if (f == AdFormat.Interstitial) interstitialRetryAttempt = 0;
        else if (f == AdFormat.Rewarded) rewardedRetryAttempt = 0;
    }

    private void OnLoadFailed(AdFormat f, string unit, int code)
    {
        if (f == AdFormat.Interstitial)
        {
            // Raised before the delay is worked out, so the first failure waits 2^1 = 2 seconds,
            // and the sixth and later ones 2^6 = 64.
            interstitialRetryAttempt++;
            Debug.LogDebug(LogCategory.Ads, "Interstitial failed to load with error code: " + code);
            Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
        }
        else if (f == AdFormat.Rewarded)
        {
            rewardedRetryAttempt++;
            Debug.LogDebug(LogCategory.Ads, "Rewarded ad failed to load with error code: " + code);
            Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
        }
    }

    private void OnDisplayFailed(AdFormat f, string unit, int code)
    {
        Debug.LogDebug(LogCategory.Ads, $"{f} failed to display with error code: {code}");
        // A display failure asks for a new ad at once, without a delay; if that load fails too,
        // OnLoadFailed takes over with its back-off.
        if (f == AdFormat.Interstitial) LoadInterstitial();
        else if (f == AdFormat.Rewarded) LoadRewardedAd();
    }

    private void OnDisplayed(AdFormat f, string unit)
    {
        if (f != AdFormat.Rewarded) return;
        // The game stands still and is silent while the video plays.
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
    }

    private void OnHidden(AdFormat f, string unit)
    {
        if (f == AdFormat.Interstitial) LoadInterstitial();
        else if (f == AdFormat.Rewarded)
        {
            Time.TimeScale = 1f;
            AudioListener.Volume = 1f;
            LoadRewardedAd();
        }
    }

    // ------------------------------------------------------------------ interstitial gate
    public void Booltrue()
    {
        Debug.LogDebug(LogCategory.Ads, "Showad");
        Showad = true;
    }

    public void ShowInterstitial()
    {
        if (!Showad) return;
        // The gate shuts before the ready check, so a request that finds no loaded ad uses up its
        // turn too and the next one waits out InterstitialGap.
        Showad = false;
        Invoke(nameof(Booltrue), InterstitialGap);
        if (ads != null && ads.IsReady(AdFormat.Interstitial, interstitialUnit)) ads.Show(AdFormat.Interstitial, interstitialUnit);
    }

    // ------------------------------------------------------------------ rewarded video
    /// <summary>Shows a loaded video; with none (offline, still loading) the player is told so instead of nothing happening.</summary>
    public void ShowRewardedAd()
    {
        if (ads != null && ads.IsReady(AdFormat.Rewarded, rewardedUnit)) ads.Show(AdFormat.Rewarded, rewardedUnit);
        else AdManager.instance?.ShowToast(NoVideoToast);
    }

    private void OnRewardReceived(string unit, string label, int amount)
    {
        // Time and sound come back before the reward is paid, because paying can continue a match
        // or load GameScene, and neither should begin frozen and silent.
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        LoadRewardedAd();
        PayReward();
    }

    /// <summary>Pays what the watch-video button stored under "Rewardvideo".</summary>
    public void PayReward()
    {
        int kind = PrefKeys.Rewardvideo.Get();
        switch (kind)
        {
            case PrefKeys.RewardContinue:
                // The stored request is used up before it is acted on, so it does not linger for
                // the next reward event.
                PrefKeys.Rewardvideo.Set(0);
                MatchRecorder.Note(MatchRecorder.ContinueReward);
                if (ResumePage.instance != null) ResumePage.instance.ContinueClickcallback();
                else Debug.LogDebug(LogCategory.Ads, "------ no match to continue");
                break;
            case PrefKeys.RewardBigStart:
                PrefKeys.Rewardvideo.Set(0);
                // Set before the load so that the flag is already true when the new scene starts.
                GameManagerSerplex.startWithBigSize = true;
                SceneManager.LoadScene("GameScene");
                break;
            case PrefKeys.RewardCoins:
                StoreManager.AddCoins(VideoCoins);
                CoinsAddedPopUp.instance?.Open(VideoCoins, (int)AdManager.RewardDescType.Other);
                break;
            case PrefKeys.RewardCoinsAgain:
                StoreManager.AddCoins(VideoCoins);
                break;
        }
    }

    // ------------------------------------------------------------------ banner
    public void ShowBanner()
    {
        Debug.LogDebug(LogCategory.Ads, "Show Banner");
        ads?.ShowBanner(bannerUnit);
    }

    public void HideBanner() => ads?.HideBanner(bannerUnit);

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) HideBanner();
        else ShowBanner();
        isBannerShowing = !isBannerShowing;
    }

    // Analytics hooks.
    public void GAEventStart(string name) { }
    public void GAEventEnd(string name) { }
}

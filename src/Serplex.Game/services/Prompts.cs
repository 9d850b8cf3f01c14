using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>What the prompts share.</summary>
internal static class PromptParts
{
    /// <summary>Starts delayed coins on the scheduler, which outlives the page that earned them.</summary>
    public static void PayLater(int coins, AdManager.RewardDescType why)
    {
        var ad = AdManager.instance;
        // No AdManager or no coins to give means no payment, so callers can pass 0 for a missing
        // amount.
        if (ad == null || coins <= 0) return;
        ad.StartCoroutine(ad.AddCoinsWithDelay(2f, coins, why));
    }
}

/// <summary>A prompt of the services: its backdrop and panel stay hidden until it opens with its text.</summary>
public abstract class PromptPage : Behaviour
{
    /// <summary>Backdrop and panel: hidden until opened.</summary>
    public GameObject? Page;
    /// <summary>
    /// Only moved, never switched on or off here; Show and Close switch Page.
    /// </summary>
    public GameObject? PopUp;
    public Text? Desc;
    public bool IsShowing { get; private set; }

    protected override void Awake() => Page?.SetActive(false);

    /// <summary>Shows the page, with the remote text when there is one, and slides the panel in.</summary>
    protected void Show(string desc)
    {
        IsShowing = true;
        Page?.SetActive(true);
        if (desc.Length > 0 && Desc != null) Desc.Value = Scenes.ShownText.Cap(desc, Scenes.ShownText.DescriptionChars);
        UiFx.SlideIn(PopUp, Vector3.Zero, UiFx.Above, 0.4f);
    }

    public void Close()
    {
        IsShowing = false;
        Page?.SetActive(false);
    }
}

/// <summary>Five stars: four or five send the player to the store page and pay the rating coins.</summary>
public class RatePage : PromptPage
{
    public static RatePage? instance;
    /// <summary>Raised when the player has rated (with any number of stars).</summary>
    public static event Action? RateSuccessCallBack;

    public GameObject[] FillStars = new GameObject[5];
    public GameObject? RateBtn;
    public GameObject? ThankYouBtn;

    /// <summary>
    /// The event is static too and is emptied with the slot, or listeners from before the reset
    /// would still be called.
    /// </summary>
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
        // Clears the stars and both buttons, so a choice made at an earlier opening does not show
        // again.
        foreach (var s in FillStars) s?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        Show(AdManager.instance?.RateDesc ?? "");
    }

    /// <summary>
    /// Lights the first StarCount stars and offers exactly one way on: 4 or 5 bring up RateBtn, 3
    /// or fewer ThankYouBtn. Both are hidden first because the player may change the choice.
    /// </summary>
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

/// <summary>Asks the player to share the game's link, for coins.</summary>
public class SharePage : PromptPage
{
    public static SharePage? instance;

    public GameObject? CloseBtn;

    static SharePage() => EngineStatics.Register(() => instance = null);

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
        Show(AdManager.instance?.ShareDesc ?? "");
        // The way out comes a moment after the offer.
        UiFx.PopIn(CloseBtn, 0.5f, 2.5f);
    }

    /// <summary>Shares the link; the shared flag and the coins only when the link was really handed on.</summary>
    public void ShareClick()
    {
        if (AdManager.instance?.FacebookShare(0) == true)
        {
            PrefKeys.IsFBShared.Set(true);
            PromptParts.PayLater(AdManager.instance.ShareCoins, AdManager.RewardDescType.Sharing);
        }
        Close();
    }
}

/// <summary>One follow button at a time, each channel paying once.</summary>
public class SocialBtnsController : Behaviour
{
    /// <summary>The channels' keys, by channel index (0 Facebook, 1 YouTube, 2 Twitter, 3 Instagram).</summary>
    public static IReadOnlyList<PrefKey.Flag> UsedKeys => PrefKeys.FollowedChannels;

    public static SocialBtnsController? instance;

    /// <summary>What Open shows and Close hides.</summary>
    public GameObject? Panel;
    public GameObject? FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn;
    public Text? FBCoinsTxt, YoutubeCoinsTxt, TwitterCoinsTxt, InstagramCoinsTxt;
    public int FBRewardCoins, YoutubeRewardCoins, TwitterRewardCoins, InstagramRewardCoins;
    public int BtnType;
    /// <summary>
    /// True while at least one channel's used flag still reads "false".
    /// </summary>
    public bool IsFoundPossibility;
    public bool IsShowing { get; private set; }

    static SocialBtnsController() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        Panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Shown again with its holder.
    protected override void OnEnable()
    {
        // Each reopening runs GetBtnDisplay again, so the player may see a different channel than
        // before.
        if (IsShowing) Open();
    }

    /// <summary>
    /// Built anew on each read, in the same order as UsedKeys; BtnType indexes both, so the two
    /// orders must stay equal.
    /// </summary>
    private GameObject?[] Buttons => [FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn];

    public void Open()
    {
        IsShowing = true;
        Panel?.SetActive(true);
        SetCoins(FBCoinsTxt, FBRewardCoins);
        SetCoins(YoutubeCoinsTxt, YoutubeRewardCoins);
        SetCoins(TwitterCoinsTxt, TwitterRewardCoins);
        SetCoins(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = PrefKeys.ScocialBtnType.Get();
        hideAllBtns();
        GetBtnDisplay();
    }

    private static void SetCoins(Text? t, int coins)
    {
        if (t != null) t.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        IsShowing = false;
        Panel?.SetActive(false);
    }

    public void hideAllBtns()
    {
        foreach (var b in Buttons) b?.SetActive(false);
    }

    public void GetBtnDisplay()
    {
        hideAllBtns();
        IsFoundPossibility = UsedKeys.Any(k => k.IsFalse);
        if (!IsFoundPossibility) return;
        BtnType = PrefKeys.ScocialBtnType.Get();
        while (true)
        {
            if (BtnType is >= 0 and <= 3 && UsedKeys[BtnType].IsFalse)
            {
                Buttons[BtnType]?.SetActive(true);
                PrefKeys.ScocialBtnType.Set(BtnType + 1);
                return;
            }
            BtnType++;
            if (BtnType >= 4 || BtnType < 0) BtnType = 0;
            PrefKeys.ScocialBtnType.Set(BtnType);
        }
    }

    /// <summary>
    /// The follow call comes before the new choice. Since the saved index already points past this
    /// channel, the other free ones are tried first, and this one returns only if its flag is still
    /// unset and no other is free.
    /// </summary>
    public void FacebookBtnClick() { AdManager.instance?.FBLike(FBRewardCoins); GetBtnDisplay(); }
    public void YoutubeBtnClick() { AdManager.instance?.YoutubeSubscribe(YoutubeRewardCoins); GetBtnDisplay(); }
    public void TwitterBtnClick() { AdManager.instance?.TwitterFollow(TwitterRewardCoins); GetBtnDisplay(); }
    public void InstagramBtnClick() { AdManager.instance?.InstagramFollow(InstagramRewardCoins); GetBtnDisplay(); }
}

/// <summary>A rate button that stays off once the player has rated.</summary>
public class RateBtnHandler : Behaviour
{
    private Action? rated;

    protected override void OnEnable()
    {
        rated ??= OnRated;
        RatePage.RateSuccessCallBack += rated;
    }

    protected override void OnDisable()
    {
        // The event is static and would keep calling a disabled or destroyed button if the handler
        // stayed on it.
        if (rated != null) RatePage.RateSuccessCallBack -= rated;
    }

    private void OnRated()
    {
        Debug.LogDebug(LogCategory.Services, "------ rated: rate button off");
        if (GetComponent<Button>() is { } b) b.Interactable = false;
    }

    protected override void Start()
    {
        var b = GetComponent<Button>();
        if (b == null) return;
        if (PrefKeys.IsRated.Get())
        {
            b.Interactable = false;
            return;
        }
        b.Interactable = true;
        b.OnClick.AddListener(() => AdManager.instance?.ShowRatePopUp());
    }
}

/// <summary>
/// The platform's own review dialog, asked for on every second start. It comes on the menu with
/// nothing else open, never over a match or the loading screen.
/// </summary>
public class MyReviewManager : Behaviour
{
    public static MyReviewManager? instance;

    static MyReviewManager() => EngineStatics.Register(() => instance = null);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        StartCoroutine(CountLaunch());
    }

    // A start is counted on the saved count only (one read from a file not read yet would start
    // over), so the count waits for the saved values, however late they come.
    private IEnumerator CountLaunch()
    {
        while (PlayerPrefs.Load != PrefsLoad.Ready) yield return null;
        int n = PrefKeys.Launching.Get() + 1;
        PrefKeys.Launching.Set(n);
        if (n % 2 == 0) yield return RequestReview();
    }

    /// <summary>
    /// Asks at once, whatever the start count says.
    /// </summary>
    public void ShowTheReview() => StartCoroutine(RequestReview());

    private IEnumerator RequestReview()
    {
        while (!menuPageHandler.QuietMenu()) yield return null;
        var review = GameObject.World.Platform.Review;
        bool answered = false;
        Engine.Platform.ReviewInfo? info = null;
        string? error = null;
        review.RequestReviewFlow((i, e) => { info = i; error = e; answered = true; });
        while (!answered) yield return null;
        if (error != null || info == null) yield break;
        bool done = false;
        review.LaunchReviewFlow(info, () => done = true);
        while (!done) yield return null;
    }
}

/// <summary>The achievements button of the menu.</summary>
public class ShowAchHandler : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() =>
    {
        Debug.LogDebug(LogCategory.Services, "--- Show Achievements click");
        AdManager.instance?.ShowAchievements();
    });
}

/// <summary>The leaderboard button of the menu.</summary>
public class ShowLBHandler : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() =>
    {
        Debug.LogDebug(LogCategory.Services, "--- Show Leaderboards click");
        AdManager.instance?.ShowLeaderBoards();
    });
}

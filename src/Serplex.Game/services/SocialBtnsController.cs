/*
 * Offers the player one social channel at a time out of those not yet marked as followed. Open
 * fills in the reward texts and lets GetBtnDisplay pick a button; a click calls AdManager with
 * that channel's reward and picks again. The pick rotates through a saved index, so it carries on
 * from where the last one stopped. The followed flags are only read here, never set.
 */
using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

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
        // IsShowing outlives a deactivated holder, as only Close clears it. Going through Open
        // also picks again, so a different channel may appear.
        if (IsShowing) Open();
    }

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

    /// <summary>
    /// Shows the first unfollowed channel from the saved index on, and saves the index after it.
    /// With 1 saved and YouTube followed, Twitter (2) is shown and 3 is saved. With all four
    /// followed, no button is left showing.
    /// </summary>
    public void GetBtnDisplay()
    {
        hideAllBtns();
        IsFoundPossibility = UsedKeys.Any(k => k.IsFalse);
        // The loop below ends only because at least one flag is still false.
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
            // After Instagram the saved index is 4; it becomes 5 here and wraps to 0.
            if (BtnType >= 4 || BtnType < 0) BtnType = 0;
            PrefKeys.ScocialBtnType.Set(BtnType);
        }
    }

    /// <summary>
    /// The next pick follows whatever the outcome; a channel still unfollowed can come round again.
    /// </summary>
    public void FacebookBtnClick() { AdManager.instance?.FBLike(FBRewardCoins); GetBtnDisplay(); }
    public void YoutubeBtnClick() { AdManager.instance?.YoutubeSubscribe(YoutubeRewardCoins); GetBtnDisplay(); }
    public void TwitterBtnClick() { AdManager.instance?.TwitterFollow(TwitterRewardCoins); GetBtnDisplay(); }
    public void InstagramBtnClick() { AdManager.instance?.InstagramFollow(InstagramRewardCoins); GetBtnDisplay(); }
}

using System.Globalization;
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Platform;

namespace Serplex.Game;

/// <summary>
/// Puts what the platform stand-ins hold on screen, above every scene: the house-ad card and the
/// banner, the reminder card, the review dialog, the web views and toasts. It also answers the back
/// key for whatever service card is on top, before any scene sees the key.
/// </summary>
[ExecutionOrder(-1000)]
public class ServiceOverlays : Behaviour
{
    /// <summary>What the house ads promote, in turn: (headline, line). Only what the player can open now is shown.</summary>
    public static readonly (string Title, string Line)[] HousePromos =
    [
        ("Battle mode", "Last snake alive wins. Can you outlast the arena?"),
        ("Fifteen skins", "Stripes, spots and rings: dress your snake in the shop."),
        ("Challenges", "Survive, grow and hunt to climb the levels."),
        ("Level up", "Every challenge you finish raises your level and pays coins."),
    ];

    /// <summary>Seconds an interstitial stays before its close button comes.</summary>
    public const float AdCloseAfter = 1.5f;

    private const string MatchScene = "GameScene";

    public static ServiceOverlays? instance;

    public GameObject? AdCard;
    public GameObject? AdCloseBtn;
    public Text? AdTitle, AdLine, AdCount, AdKind;
    public Image? AdRing;
    public GameObject? Banner;
    public GameObject? NoteCard;
    public Text? NoteText;
    public GameObject? ReviewCard;
    public GameObject? WebCard;
    public Text? WebTitle, WebUrl;
    public GameObject? WebExitBtn;
    public GameObject? ToastBox;
    public Text? ToastText;

    private AdCard? shownAd;
    private int promo;
    private WebViewKind shownWeb;
    private string? shownNoteId;
    private string? shownToast;
    private int shownSeconds = -1;
    private readonly HashSet<string> dismissedNotes = new(StringComparer.Ordinal);
    private bool holdingMatch;
    private float heldScale = 1f;

    static ServiceOverlays() => EngineStatics.Register(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private PlatformServices P => GameObject.World.Platform;

    protected override void Update()
    {
        ShowAd();
        ShowNote();
        ReviewCard?.SetActive(P.Review is ReviewDialog { IsShowing: true });
        ShowWeb();
        ShowToast();
        HoldMatch(CardOverMatch());
        if (Input.BackPressed && BackKey()) Input.UseBack();
    }

    // ------------------------------------------------------------------ pausing the match
    /// <summary>A card of the platform is up that would stop the app on a phone.</summary>
    public bool CardOverMatch() =>
        P.Ads.Current != null
        || P.Review is ReviewDialog { IsShowing: true }
        || RatePage.instance is { IsShowing: true }
        || SharePage.instance is { IsShowing: true }
        || SocialBtnsController.instance is { IsShowing: true }
        || (NoteCard != null && NoteCard.ActiveSelf);

    /// <summary>Any of the services' cards on screen, the menu picture and the web views included.</summary>
    public bool AnyCardShowing() =>
        CardOverMatch() || MenuAdPage.instance is { IsShowing: true } || (WebCard != null && WebCard.ActiveSelf);

    // As the phone's own dialog pauses the app: the match stands still under the card and goes on
    // as it was when the card goes. A clock someone else stopped is left to them.
    private void HoldMatch(bool card)
    {
        if (card && !holdingMatch && Time.TimeScale > 0f && SceneManager.ActiveSceneName == MatchScene)
        {
            holdingMatch = true;
            heldScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else if (holdingMatch && (!card || SceneManager.ActiveSceneName != MatchScene))
        {
            holdingMatch = false;
            if (Time.TimeScale == 0f) Time.TimeScale = heldScale;
        }
    }

    // ------------------------------------------------------------------ ads
    private void ShowAd()
    {
        var card = P.Ads.Current;
        if (card != shownAd)
        {
            shownAd = card;
            if (card != null)
            {
                var (title, line) = NextPromo();
                if (AdTitle != null) AdTitle.Value = title;
                if (AdLine != null) AdLine.Value = line;
                if (AdKind != null) AdKind.Value = card.Format == AdFormat.Rewarded ? "Watch to the end for your reward" : "Advertisement";
            }
        }
        AdCard?.SetActive(card != null);
        Banner?.SetActive(card == null && P.Ads.IsBannerShowing && Time.FrameCount > bannerOutUntil);
        if (card == null) return;
        int left = (int)MathF.Ceiling(card.SecondsLeft);
        if (AdCount != null && left != shownSeconds) AdCount.Value = left.ToString(CultureInfo.InvariantCulture);
        shownSeconds = left;
        if (AdRing != null) AdRing.FillAmount = card.Progress;
        AdCloseBtn?.SetActive(AdClosable(card));
    }

    private int bannerOutUntil = -1;

    /// <summary>Leaves the banner out of the coming picture (a screenshot): it is the platform's strip,
    /// not part of the match. <see cref="BannerBack"/> ends that; so does the frame after next, in
    /// case the capture never comes.</summary>
    public void LeaveBannerOut()
    {
        bannerOutUntil = Time.FrameCount + 1;
        Banner?.SetActive(false);
    }

    public void BannerBack() => bannerOutUntil = -1;

    // An interstitial can be left after a moment; a video at any time (it then pays nothing).
    private static bool AdClosable(AdCard card) =>
        card.Format != AdFormat.Interstitial || card.Seconds - card.SecondsLeft >= AdCloseAfter || card.Completed;

    /// <summary>The close of the ad card: a video closed before its end pays nothing.</summary>
    public void CloseAd()
    {
        if (P.Ads.Current is { } card && AdClosable(card)) P.Ads.Close();
    }

    // Battle opens only after a match of the third challenge; until then it is not offered.
    private (string Title, string Line) NextPromo()
    {
        for (int i = 0; i < HousePromos.Length; i++)
        {
            var p = HousePromos[promo++ % HousePromos.Length];
            if (p.Title != "Battle mode" || GameManagerSerplex.challengeModeType > 2) return p;
        }
        return HousePromos[1];
    }

    public void ClickAd() => P.Ads.Click();

    // ------------------------------------------------------------------ reminders
    private DeliveredNotification? TopNote()
    {
        if (P.Notifications is not LocalNotificationService local) return null;
        // By index: this runs every frame, and an interface enumerator would allocate.
        var tray = local.Tray;
        for (int i = 0; i < tray.Count; i++)
            if (!dismissedNotes.Contains(tray[i].Id)) return tray[i];
        return null;
    }

    private void ShowNote()
    {
        var n = TopNote();
        NoteCard?.SetActive(n != null);
        if (n == null || n.Id == shownNoteId) return;
        shownNoteId = n.Id;
        if (NoteText != null) NoteText.Value = Scenes.ShownText.Cap(n.Body, Scenes.ShownText.DescriptionChars);
    }

    /// <summary>Tapping the reminder opens it (its coins, if any, are paid by the game's handler).</summary>
    public void OpenNote()
    {
        if (TopNote() is { } n && P.Notifications is LocalNotificationService local) local.Open(n);
    }

    /// <summary>Hides the reminder for this run; it stays in the tray.</summary>
    public void DismissNote()
    {
        if (TopNote() is { } n) dismissedNotes.Add(n.Id);
    }

    // ------------------------------------------------------------------ review
    public void Review(int stars)
    {
        if (P.Review is ReviewDialog d) d.Submit(stars);
    }

    public void ReviewLater()
    {
        if (P.Review is ReviewDialog d) d.Dismiss();
    }

    // ------------------------------------------------------------------ web views
    private void ShowWeb()
    {
        var a = P.WebView as WebViewActivity;
        var kind = a?.Showing ?? WebViewKind.None;
        WebCard?.SetActive(kind != WebViewKind.None);
        if (kind != shownWeb)
        {
            // The exit view offers one of the other games on its way out.
            if (shownWeb == WebViewKind.Exit) AdManager.instance?.HideLCMoreGames();
            if (kind == WebViewKind.Exit) AdManager.instance?.ShowLCMoreGames();
            shownWeb = kind;
            if (WebTitle != null) WebTitle.Value = kind == WebViewKind.Exit ? "Leaving already?" : "More games";
            WebExitBtn?.SetActive(kind == WebViewKind.Exit);
        }
        if (kind != WebViewKind.None && WebUrl != null && !ReferenceEquals(a!.ShowingUrl, shownUrl))
        {
            shownUrl = a.ShowingUrl;
            WebUrl.Value = shownUrl.Length > 0 ? Scenes.ShownText.Cap(shownUrl, Scenes.ShownText.AddressChars, tail: 24) : "(no page address yet)";
        }
    }

    private string? shownUrl;

    /// <summary>"Open in browser": the view's address, or a toast when it cannot open.</summary>
    public void WebOpenInBrowser()
    {
        if (P.WebView is WebViewActivity { Showing: not WebViewKind.None } a) Links.Open(a.ShowingUrl, "this page");
    }
    public void WebExit() => (P.WebView as WebViewActivity)?.PressExit();
    public void WebClose() => (P.WebView as WebViewActivity)?.PressClose();

    // ------------------------------------------------------------------ toasts
    private void ShowToast()
    {
        string? last = (P.WebView as WebViewActivity)?.LatestToast;
        ToastBox?.SetActive(last != null);
        if (last == null || ReferenceEquals(last, shownToast)) return;
        shownToast = last;
        string shown = ToastLines(last);
        if (ToastText != null) ToastText.Value = shown;
        int lines = 1;
        foreach (char c in shown) if (c == '\n') lines++;
        // One line keeps the small pill; a link gets the room to be read whole.
        var size = new Vector2(lines > 1 ? ToastWideWidth : ToastWidth, ToastPad + lines * ToastLineHeight);
        if (ToastBox?.Transform is RectTransform box) box.SizeDelta = size;
        if (ToastText?.Transform is RectTransform label) label.SizeDelta = size - new Vector2(30f, 4f);
    }

    /// <summary>Toast box sizes in reference pixels: the one-line pill, the wide box, its margin and a line.</summary>
    public const float ToastWidth = 820f, ToastWideWidth = 1040f, ToastPad = 28f, ToastLineHeight = 24f;

    /// <summary>Most letters on a line of a toast.</summary>
    public const int ToastChars = 72;

    /// <summary>
    /// A toast as it is shown: words on lines of at most <see cref="ToastChars"/> letters, a longer
    /// word (a link) broken before its "?" and "&amp;" marks, so a share link can be read whole. The
    /// text keeps every letter; a line that still does not fit the window is shortened in its
    /// middle when drawn.
    /// </summary>
    public static string ToastLines(string text)
    {
        if (text.Length <= ToastChars) return text;
        // (text, joins the piece before it without a space)
        var pieces = new List<(string Text, bool Glued)>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Length <= ToastChars) { pieces.Add((word, false)); continue; }
            int from = 0;
            for (int i = 1; i < word.Length; i++)
                if (word[i] is '?' or '&') { pieces.Add((word[from..i], from > 0)); from = i; }
            pieces.Add((word[from..], from > 0));
        }
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var (piece, glued) in pieces)
        {
            if (line.Length > 0 && line.Length + piece.Length + (glued ? 0 : 1) > ToastChars)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0 && !glued) line.Append(' ');
            line.Append(piece);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    // ------------------------------------------------------------------ back key
    /// <summary>Closes the service card on top, if any; true when the key was used.</summary>
    private bool BackKey()
    {
        if (P.Ads.Current != null) { CloseAd(); return true; }
        if (P.Review is ReviewDialog { IsShowing: true }) { ReviewLater(); return true; }
        if (NoteCard != null && NoteCard.ActiveSelf) { DismissNote(); return true; }
        if (RatePage.instance is { IsShowing: true } rate) { rate.Close(); return true; }
        if (SharePage.instance is { IsShowing: true } share)
        {
            // The way out only counts once its button is there.
            if (BackClose.Usable(share.CloseBtn)) share.Close();
            return true;
        }
        if (SocialBtnsController.instance is { IsShowing: true } social) { social.Close(); return true; }
        if (MenuAdPage.instance is { IsShowing: true } menuAd)
        {
            if (BackClose.Usable(menuAd.CloseBtn)) menuAd.Close();
            return true;
        }
        if (captureShare.instance is { IsShowing: true } capture) { capture.close(); return true; }
        return false;
    }

}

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
    /// <summary>What the house ads promote, in turn: (headline, line).</summary>
    public static readonly (string Title, string Line)[] HousePromos =
    [
        ("Battle mode", "Last snake alive wins. Can you outlast the arena?"),
        ("Fifteen skins", "Stripes, spots and rings: dress your snake in the shop."),
        ("Challenges", "Survive, grow and hunt to climb the levels."),
        ("Go online", "Grow to become the biggest snake!"),
    ];

    public static ServiceOverlays? instance;

    public GameObject? AdCard;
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
        if (Input.BackPressed && BackKey()) Input.UseBack();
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
                var (title, line) = HousePromos[promo++ % HousePromos.Length];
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

    /// <summary>The close of the ad card: a video closed before its end pays nothing.</summary>
    public void CloseAd() => P.Ads.Close();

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
        if (NoteText != null) NoteText.Value = n.Body;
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
        if (kind != WebViewKind.None && WebUrl != null)
            WebUrl.Value = a!.ShowingUrl.Length > 0 ? a.ShowingUrl : "(no page address yet)";
    }

    public void WebOpenInBrowser() => (P.WebView as WebViewActivity)?.PressOpenInBrowser();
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
    public const float ToastWidth = 820f, ToastWideWidth = 1040f, ToastPad = 32f, ToastLineHeight = 24f;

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
        if (RatePage.instance is { IsShowing: true } rate) { rate.Close(); return true; }
        if (SharePage.instance is { IsShowing: true } share)
        {
            // The way out only counts once its button is there.
            if (Usable(share.CloseBtn)) share.Close();
            return true;
        }
        if (SocialBtnsController.instance is { IsShowing: true } social) { social.Close(); return true; }
        if (MenuAdPage.instance is { IsShowing: true } menuAd)
        {
            if (Usable(menuAd.CloseBtn)) menuAd.Close();
            return true;
        }
        if (captureShare.instance is { IsShowing: true } capture) { capture.close(); return true; }
        return false;
    }

    private static bool Usable(GameObject? closeBtn) =>
        closeBtn != null && closeBtn.ActiveInHierarchy && closeBtn.Transform.LocalScale.X > 0.5f;
}

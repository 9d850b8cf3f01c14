namespace Serplex.Engine.Platform;

/// <summary>
/// The web-view activity: the game calls its static methods by name with text arguments, and it
/// calls back by method name with one text argument (see <see cref="Callback"/>).
/// </summary>
public interface IWebViewActivity
{
    /// <summary>Calls a static method of the activity; an unknown name throws, as a missing method would.</summary>
    void CallStatic(string method, params string[] args);
    /// <summary>Raised when the activity calls back into the game: method name and its text.</summary>
    event Action<string, string>? Callback;
}

public enum WebViewKind { None, MoreGames, Exit }

/// <summary>
/// Stand-in for the activity: the more-games and exit views are in-game overlays showing the page
/// address, with "Open in browser" and, for the exit view, "Exit"; toasts are in-game toasts;
/// "FBShare" puts the link on the clipboard and toasts it.
/// </summary>
public sealed class WebViewActivity : IWebViewActivity
{
    /// <summary>Seconds a toast stays (unscaled).</summary>
    public const float ToastSeconds = 2.5f;

    private readonly Func<string, UrlOpening> openUrl;
    private readonly IClipboard clipboard;
    private readonly List<(string Text, double Until)> toasts = new();
    private double now;

    public WebViewActivity(Func<string, UrlOpening> openUrl, IClipboard clipboard)
    {
        this.openUrl = openUrl;
        this.clipboard = clipboard;
    }

    public event Action<string, string>? Callback;

    public bool ToastTarget { get; private set; }
    public WebViewKind Showing { get; private set; }
    /// <summary>Address of the view on screen.</summary>
    public string ShowingUrl { get; private set; } = "";
    public string PreloadedExitUrl { get; private set; } = "";
    public string PreloadedMoreGamesUrl { get; private set; } = "";
    /// <summary>Every call, as "method(arg, ...)" (for tests and logs).</summary>
    public List<string> Calls { get; } = new();
    /// <summary>Toasts on screen now.</summary>
    public IEnumerable<string> Toasts => toasts.Where(t => t.Until > now).Select(t => t.Text);

    /// <summary>The newest toast on screen now, or null (read every frame: no allocation).</summary>
    public string? LatestToast
    {
        get
        {
            for (int i = toasts.Count - 1; i >= 0; i--)
                if (toasts[i].Until > now) return toasts[i].Text;
            return null;
        }
    }
    /// <summary>Every toast shown in this run.</summary>
    public List<string> ToastLog { get; } = new();

    public void CallStatic(string method, params string[] args)
    {
        args ??= [];
        Calls.Add($"{method}({string.Join(", ", args)})");
        string Arg(int i) => i < args.Length ? args[i] ?? "" : throw new ArgumentException($"{method} needs {i + 1} argument(s)");
        switch (method)
        {
            case "SetToastObj": ToastTarget = true; break;
            case "ShowToastMessage": Toast(Arg(0)); break;
            case "LoadDummyExitView": PreloadedExitUrl = Arg(0); break;
            case "LoadDummyMoreGamesView": PreloadedMoreGamesUrl = Arg(0); break;
            case "showMoreGamesView": Show(WebViewKind.MoreGames, Arg(0)); break;
            case "showExitView": Show(WebViewKind.Exit, Arg(0)); break;
            case "hideWebView": Showing = WebViewKind.None; ShowingUrl = ""; break;
            case "FBShare":
                clipboard.SetText(Arg(0));
                Toast("Link copied: " + Arg(0));
                break;
            default: throw new MissingMethodException("WebViewActivity", method);
        }
    }

    private void Show(WebViewKind kind, string url)
    {
        Showing = kind;
        ShowingUrl = url;
    }

    private void Toast(string text)
    {
        toasts.Add((text, now + ToastSeconds));
        ToastLog.Add(text);
    }

    // ---- what the overlay's buttons do ----
    /// <summary>"Open in browser": the page address goes to the system's browser (checked there).
    /// Null when no view is showing.</summary>
    public UrlOpening? PressOpenInBrowser() => Showing != WebViewKind.None ? openUrl(ShowingUrl) : null;

    /// <summary>"Exit" of the exit view.</summary>
    public void PressExit()
    {
        if (Showing != WebViewKind.Exit) return;
        Callback?.Invoke("ExitApp", "");
    }

    /// <summary>The overlay closes itself and tells the game.</summary>
    public void PressClose()
    {
        if (Showing == WebViewKind.None) return;
        Showing = WebViewKind.None;
        ShowingUrl = "";
        Callback?.Invoke("apphideWebView", "");
    }

    /// <summary>A game tile of the more-games view: the activity asks the game to open its store page.</summary>
    public void PressGame(string packageId)
    {
        if (Showing == WebViewKind.MoreGames) Callback?.Invoke("OpenLink", packageId);
    }

    public void Advance(double unscaledNow)
    {
        now = unscaledNow;
        if (toasts.Count > 16) toasts.RemoveAll(t => t.Until <= now);
    }
}

/*
 * Passes the game's requests to the platform's web view as method names with string arguments, and
 * takes its answers back through one callback. Awake subscribes to that callback and OnDestroy
 * unsubscribes. Two flags record which view was asked for, and the back action decides by them
 * what to hide or show. The links come from AdManager, with an empty string sent when it is
 * absent.
 */
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>The game's side of the web-view activity: the more-games and exit views, toasts and link sharing.</summary>
public class WebViewController : Behaviour
{
    public static WebViewController? instance;

    public bool showWebView;
    public bool showExitView;

    /// <summary>
    /// Kept so that OnDestroy removes the same delegate Awake added; null if Awake never ran.
    /// </summary>
    private Action<string, string>? callback;

    static WebViewController() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        callback = OnActivityCallback;
        GameObject.World.Platform.WebView.Callback += callback;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (callback != null) GameObject.World.Platform.WebView.Callback -= callback;
    }

    protected override void Start() => CallActivity("SetToastObj");

    /// <summary>Calls a static method of the activity.</summary>
    public static void CallActivity(string method, params string[] args) => World.Current.Platform.WebView.CallStatic(method, args);

    /// <summary>
    /// Called once the menu-ad document has set both links, so the views are loaded with the new
    /// addresses.
    /// </summary>
    public void LoadDummyUrls()
    {
        var ad = AdManager.instance;
        CallActivity("LoadDummyExitView", ad?.ExitLink ?? "");
        CallActivity("LoadDummyMoreGamesView", ad?.MgLink ?? "");
    }

    public void ShowMoreGames()
    {
        showWebView = true;
        CallActivity("showMoreGamesView", AdManager.instance?.MgLink ?? "", Application.Identifier);
    }

    /// <summary>
    /// Hides the more-games view first, then the exit view; with neither flag set it asks for the
    /// exit view. So from a clean start one press opens the exit view and the next hides it.
    /// </summary>
    public void BackPressedAction()
    {
        if (showWebView)
        {
            CallActivity("hideWebView");
            showWebView = false;
        }
        else if (showExitView)
        {
            CallActivity("hideWebView");
            showExitView = false;
        }
        else
        {
            CallActivity("showExitView", AdManager.instance?.ExitLink ?? "", Application.Identifier);
            showExitView = true;
        }
    }

    public void ShowToastMsg(string msg)
    {
        Debug.LogDebug(LogCategory.Services, "----------- callToShowToastMsg");
        CallActivity("ShowToastMessage", msg);
    }

    // ---- called back by the activity, by name ----
    private void OnActivityCallback(string method, string arg)
    {
        switch (method)
        {
            // The method names double as the strings the activity sends, so renaming one of these
            // methods changes which callback is matched.
            case nameof(ExitApp): ExitApp(arg); break;
            case nameof(apphideWebView): apphideWebView(arg); break;
            case nameof(OpenLink): OpenLink(arg); break;
            default: Debug.LogError("web view: no callback named " + method); break;
        }
    }

    public void ExitApp(string str)
    {
        Debug.LogDebug(LogCategory.Services, "----------ExitApp---");
        Application.Quit();
    }

    /// <summary>
    /// The activity reports its view hidden; clearing both flags makes the next back press open the
    /// exit view instead of hiding nothing.
    /// </summary>
    public void apphideWebView(string str)
    {
        Debug.LogDebug(LogCategory.Services, "---------- apphideWebView");
        showWebView = false;
        showExitView = false;
    }

    public void OpenLink(string str)
    {
        Debug.LogDebug(LogCategory.Services, "---------- OpenLink=" + str);
        // The store link is only opened for a valid package name.
        Links.Open(Links.StoreLink(str), Links.StorePage);
    }
}

namespace Serplex.Engine.Platform;

/// <summary>
/// The stand-ins for the phone SDKs, one set per world. Hosts may replace any of them before the
/// first scene; the defaults are the in-game implementations, moved on once per frame in the
/// services phase (unscaled time, so they run while the game is paused).
/// </summary>
public sealed class PlatformServices
{
    private readonly World world;
    private IAdService? ads;
    private INotificationService? notifications;
    private IWebViewActivity? webView;

    internal PlatformServices(World world) => this.world = world;

    /// <summary>The world's clipboard (the one text fields use).</summary>
    public IClipboard Clipboard => world.App.Clipboard;
    public IAdService Ads
    {
        get => ads ??= new HouseAdService(() => world.Net.Reachability != NetworkReachability.NotReachable);
        set => ads = value;
    }
    /// <summary>Made on first use, keeping its file in the data folder.</summary>
    public INotificationService Notifications
    {
        get => notifications ??= new LocalNotificationService(world.App.DataDir, () => world.App.UtcNow(), world.LogError);
        set => notifications = value;
    }
    public IReviewService Review { get; set; } = new ReviewDialog();
    public IWebViewActivity WebView
    {
        get => webView ??= new WebViewActivity(world.App.OpenUrl, Clipboard);
        set => webView = value;
    }
    public IGameServices GameServices { get; set; } = new RecordingGameServices();

    internal void Advance()
    {
        double now = world.Time.UnscaledTime;
        (ads as HouseAdService)?.Advance(now);
        (notifications as LocalNotificationService)?.Advance();
        (webView as WebViewActivity)?.Advance(now);
    }
}

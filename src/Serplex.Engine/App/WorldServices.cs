namespace Serplex.Engine;

// The world's platform services: preferences, sound, network and application state.
public sealed partial class World
{
    private IPrefsStore prefs = new MemoryPrefsStore();
    private AudioSystem? audio;
    private NetSystem? net;
    private AppState? app;
    private Platform.PlatformServices? platform;

    /// <summary>The player's preferences (in memory unless the host gives a file store).</summary>
    public IPrefsStore Prefs
    {
        get => prefs;
        set => prefs = value ?? new MemoryPrefsStore();
    }

    public AudioSystem Audio => audio ??= new AudioSystem();
    public NetSystem Net => net ??= new NetSystem(this);
    public AppState App => app ??= new AppState(this);
    /// <summary>The stand-ins for ads, notifications, review, web views and game services.</summary>
    public Platform.PlatformServices Platform => platform ??= new Platform.PlatformServices(this);

    /// <summary>Start of a frame, in the input phase: new answers and other processes' preference
    /// writes are taken in, and sound clocks advance by the frame's unscaled time.</summary>
    internal void BeginServicesFrame()
    {
        prefs.BeginFrame();
        net?.Poll();
        platform?.Advance();
        audio?.Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>Ends in-flight requests, closes a preferences file the host made and removes a temporary data folder.</summary>
    public void DisposeServices()
    {
        net?.CancelAll();
        if (OwnsPrefs && prefs is IDisposable d) d.Dispose();
        app?.RemoveTemporaryData();
    }

    /// <summary>True when the world closes <see cref="Prefs"/> on DisposeServices (the host made it).</summary>
    public bool OwnsPrefs { get; set; }
}

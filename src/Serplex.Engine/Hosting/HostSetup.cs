namespace Serplex.Engine.Hosting;

/// <summary>Applies host options to a fresh world (screen size, services). Shared by every host.</summary>
public static class HostSetup
{
    public static void Configure(World world, HostOptions options)
    {
        world.ScreenWidth = (int)options.ScreenSize.X;
        world.ScreenHeight = (int)options.ScreenSize.Y;
        ConfigureServices(world, options);
    }

    private static void ConfigureServices(World world, HostOptions options)
    {
        if (options.DataDir != null) world.App.DataDir = options.DataDir;
        if (options.Prefs != null) world.Prefs = options.Prefs;
        else if (options.DataDir != null)
        {
            world.Prefs = new SqlitePrefsStore(Path.Combine(options.DataDir, DataFolders.PrefsFileName), world.LogError);
            world.OwnsPrefs = true;
        }
        world.Net.ReachabilityOverride = options.Reachability;
        if (options.Http != null) world.Net.Transport = options.Http;
        if (options.Audio != null) world.Audio.Backend = options.Audio;
        if (options.UrlOpener != null) world.App.UrlOpener = options.UrlOpener;
        world.App.Identifier = string.IsNullOrWhiteSpace(options.Identifier) ? AppState.DefaultIdentifier : options.Identifier;
    }
}

namespace Serplex.Engine.Hosting;

/// <summary>
/// The one start-up path of every host (window, headless, tools): a fresh world with its services,
/// the caller's hook, then the first scene.
/// </summary>
public static class HostSetup
{
    /// <summary>
    /// Resets every registered static (a new host stands for a new process), makes the world current,
    /// attaches the log receivers, then applies the options (screen size, services).
    /// </summary>
    public static World CreateWorld(SceneList scenes, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(options);
        EngineStatics.ResetAll();
        var world = new World(scenes, options.Seed);
        World.Current = world;
        // Receivers first, so that nothing the services log at start-up is missed.
        if (options.Log != null) world.LogWritten += options.Log;
        if (options.LogEntries != null) world.LogEntryWritten += options.LogEntries;
        if (options.EchoLog) world.LogWritten += (line, _) => Console.Error.WriteLine(Printable.Line(line));
        Configure(world, options);
        return world;
    }

    /// <summary>Index of the scene a host starts in, or -1 with the reason when the list has no such scene.</summary>
    public static int FirstSceneIndex(SceneList scenes, HostOptions options, out string? problem)
    {
        problem = null;
        if (scenes.Count == 0) { problem = "no scenes to run"; return -1; }
        if (options.StartScene == null) return 0;
        int i = scenes.IndexOf(options.StartScene);
        if (i < 0) problem = $"unknown scene \"{options.StartScene}\"; scenes: {string.Join(", ", scenes.Names)}";
        return i;
    }

    /// <summary>Runs the options' start-up hook and builds the first scene at once.</summary>
    public static void StartFirstScene(World world, HostOptions options, int index)
    {
        var prev = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try { options.BeforeFirstScene?.Invoke(world); }
        finally { if (prev != null) World.Current = prev; }
        world.LoadSceneNow(index);
    }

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
        if (options.DownloadTimeout is float timeout) world.Net.DownloadTimeout = timeout;
        if (options.Audio != null) world.Audio.Backend = options.Audio;
        if (options.UrlOpener != null) world.App.UrlOpener = options.UrlOpener;
        world.App.HasMouse = options.HasMouse;
        world.App.Identifier = string.IsNullOrWhiteSpace(options.Identifier) ? AppState.DefaultIdentifier : options.Identifier;
    }
}

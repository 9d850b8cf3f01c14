using System.Text.RegularExpressions;

namespace Serplex.Engine;

/// <summary>Where the game runs.</summary>
public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,
    Other,
}

/// <summary>Application-wide settings and requests of one world; the <see cref="Application"/> facade serves them.</summary>
public sealed partial class AppState
{
    /// <summary>Preferences key of the per-installation identifier.</summary>
    public const string DeviceIdKey = "serplex.deviceId";
    public const string DefaultIdentifier = "com.serplex.game";

    private readonly World world;
    private string? dataDir;
    private bool tempDataDir;
    private int quality = QualitySettings.DefaultLevel;

    internal AppState(World world) => this.world = world;

    /// <summary>Frames per second the host aims for; 0 or less means the host's own default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The player has a mouse pointer (a desktop), not only a touch screen.</summary>
    public bool HasMouse { get; set; }

    /// <summary>Set by Quit; hosts close at the end of the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Package identifier (a setting).</summary>
    public string Identifier { get; set; } = DefaultIdentifier;

    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>The wall clock in universal time (tests set a fixed one).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The wall clock in local time.</summary>
    public DateTime Now => UtcNow().ToLocalTime();

    /// <summary>Reads the screen (headless: a generated picture of the screen's size).</summary>
    public IScreenCapture ScreenCapture { get; set; } = new GeneratedScreenCapture();

    /// <summary>The data folder. When none was given, a fresh temporary folder is made on first use
    /// (a headless run is a new installation).</summary>
    public string DataDir
    {
        get
        {
            if (dataDir == null)
            {
                dataDir = Path.Combine(Path.GetTempPath(), "serplex-run-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dataDir);
                tempDataDir = true;
            }
            return dataDir;
        }
        set { dataDir = value; tempDataDir = false; }
    }

    /// <summary>Removes the data folder if it was a temporary one made by this world.</summary>
    internal void RemoveTemporaryData()
    {
        if (!tempDataDir || dataDir == null) return;
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        tempDataDir = false;
    }

    public int QualityLevel
    {
        get => quality;
        set => quality = Math.Clamp(value, 0, QualitySettings.Names.Count - 1);
    }

    /// <summary>A random identifier made once per installation and kept in the preferences. A stored
    /// value that is not 1-64 letters, digits or dashes is replaced, since it names files and uploads.</summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            var prefs = world.Prefs;
            string id = prefs.GetString(DeviceIdKey, "");
            if (IdPattern().IsMatch(id)) return id;
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(DeviceIdKey, id);
            return id;
        }
    }

    public static RuntimePlatform Platform =>
        OperatingSystem.IsLinux() ? RuntimePlatform.Linux :
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows :
        OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS : RuntimePlatform.Other;

    /// <summary>Opens the URL if it is allowed; otherwise logs one line and the handle is failed at
    /// once. The handle tells, now or later, whether the system opened it.</summary>
    public UrlOpening OpenUrl(string? url)
    {
        if (!Application.IsOpenableUrl(url))
        {
            world.LogError($"refused to open URL \"{Shorten(url)}\": only http, https or store links are opened");
            return UrlOpening.Refused(url ?? "", "not a web or store link");
        }
        try
        {
            return UrlOpener.Open(url!.Trim()) ?? UrlOpening.Refused(url, "no opener");
        }
        catch (Exception e)
        {
            world.LogError($"could not open URL: {Shorten(e.Message)}");
            return UrlOpening.Refused(url!, "the opener failed");
        }
    }

    private static string Shorten(string? s)
    {
        if (s == null) return "null";
        s = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length <= 120 ? s : s[..120] + "...";
    }

    [GeneratedRegex(@"^[A-Za-z0-9-]{1,64}\z")]
    private static partial Regex IdPattern();
}

/// <summary>Default places of the game's files.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/serplex, or ~/.local/share/serplex: always an absolute path.</summary>
    public static string Default() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"), AccountHome);

    /// <summary>
    /// The data folder from the user's data home, else the home folder, else the account's home
    /// as the system records it, else the temporary folder. A relative or missing setting is
    /// passed over: the game must not write under whatever folder it was started in.
    /// </summary>
    public static string Resolve(string? xdgDataHome, string? home, Func<string?> accountHome)
    {
        if (Rooted(xdgDataHome)) return Path.Combine(xdgDataHome!, "serplex");
        string? root = Rooted(home) && Directory.Exists(home) ? home : accountHome();
        if (!Rooted(root)) return Path.Combine(Path.GetTempPath(), "serplex-" + Environment.UserName);
        return Path.Combine(root!, ".local", "share", "serplex");
    }

    private static bool Rooted(string? p) => !string.IsNullOrWhiteSpace(p) && Path.IsPathFullyQualified(p);

    // The home field of this user's line in /etc/passwd, where HOME does not say.
    private static string? AccountHome()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            string? uid = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))
                ?.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1);
            if (uid == null) return null;
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var f = line.Split(':');
                if (f.Length >= 6 && f[2] == uid) return f[5];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>File name of the preferences database inside the data folder.</summary>
    public const string PrefsFileName = "prefs.sqlite";
}

using System.Text.RegularExpressions;

namespace Serplex.Engine;

/// <summary>The running application, as the game sees it (served by the current world).</summary>
public static partial class Application
{
    private static AppState S => World.Current.App;

    /// <summary>Frames per second the host aims for (default 60).</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => S.QuitRequested = true;
    public static bool QuitRequested => S.QuitRequested;

    /// <summary>Opens an http, https or store link (market://details?id=package) without a shell;
    /// anything else is refused with a log line. Returns at once; the handle says, when done,
    /// whether the system really opened it (a routine can wait on it).</summary>
    public static UrlOpening OpenURL(string url) => S.OpenUrl(url);

    /// <summary>Package identifier, "com.serplex.game" unless the settings say otherwise.</summary>
    public static string Identifier => S.Identifier;

    /// <summary>A random identifier made once per installation, kept in the preferences.</summary>
    public static string DeviceUniqueIdentifier => S.DeviceUniqueIdentifier;

    /// <summary>The folder the game keeps its files in.</summary>
    public static string PersistentDataPath => S.DataDir;

    /// <summary>The wall clock, local and universal (a setting of the world, so tests can fix it).</summary>
    public static DateTime Now => S.Now;
    public static DateTime UtcNow => S.UtcNow();

    public static NetworkReachability InternetReachability => World.Current.Net.Reachability;

    public static RuntimePlatform Platform => AppState.Platform;
    public static bool IsEditor => false;
    /// <summary>The player has a mouse pointer (a desktop).</summary>
    public static bool HasMouse => S.HasMouse;

    /// <summary>True for an absolute http or https URL with a host, or exactly
    /// market://details?id=NAME where NAME is dot-separated segments of letters, digits and
    /// underscores, each starting with a letter.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (url == null) return false;
        url = url.Trim();
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase)) return MarketLink().IsMatch(url);
        return WebRequest.ParseHttpUrl(url) != null && !url.Any(char.IsWhiteSpace) && !url.Any(char.IsControl);
    }

    [GeneratedRegex(@"^market://details\?id=[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)*$")]
    private static partial Regex MarketLink();
}

/// <summary>Graphics quality level: 0 "Low", 1 "Medium" (the default), 2 "High", 3 "Ultra". The
/// renderer reads it; setting it outside the range clamps.</summary>
public static class QualitySettings
{
    public const int DefaultLevel = 1;
    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High", "Ultra"];

    public static int GetQualityLevel() => World.Current.App.QualityLevel;
    public static void SetQualityLevel(int level) => World.Current.App.QualityLevel = level;
    public static int Level { get => GetQualityLevel(); set => SetQualityLevel(value); }
}

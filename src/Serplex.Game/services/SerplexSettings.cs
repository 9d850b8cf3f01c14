using System.Text.Json;
using System.Text.Json.Serialization;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Addresses and identifiers of the game's outside services. Defaults are compiled in and point at
/// the game's own server on this machine; a "serplex.settings.json" in the data folder overrides any
/// of them, and the command line's --config-url / --menu-ad-url override the two document addresses.
/// </summary>
public sealed class SerplexSettings
{
    public const string FileName = "serplex.settings.json";
    public const string DefaultServer = "http://127.0.0.1:5080";

    // ---- remote documents and uploads ----
    public string AllCommonUrl { get; set; } = DefaultServer + "/ads2018/allcomman.xml";
    public string MenuAdUrl { get; set; } = DefaultServer + "/ads2018/menuad.xml";
    public string ShareUrl { get; set; } = DefaultServer + "/snakefb/forAllLevels.php";
    public string ScreenShotUrl { get; set; } = DefaultServer + "/kelvo/saveimage_snake/imagesave.php";
    public string ShareHost { get; set; } = DefaultServer;
    public string DeletePicUrl { get; set; } = DefaultServer + "/kelvo/saveimage/imageremove.php";

    /// <summary>
    /// The web page a store link opens on a desktop, which has no store app: a link to the store
    /// page of package P ("market://details?id=P") opens this address followed by "/P".
    /// </summary>
    public string StorePageUrl { get; set; } = DefaultServer + "/games";

    /// <summary>The privacy policy the settings page opens.</summary>
    public string PrivacyPolicyUrl { get; set; } = DefaultServer + "/privacy.html";

    // ---- rewards and categories ----
    public int WelcomeGiftReward { get; set; } = 500;
    public AdManager.GameCategory GameCategory { get; set; } = AdManager.GameCategory.Action;
    /// <summary>Hours between return reminders.</summary>
    public int NotificationDuration { get; set; } = 48;

    // ---- identifiers issued by the outside services (never logged whole) ----
    public string AdSdkKey { get; set; } = "serplexHouseAdsKey_0000000000000000000000000000000000000000000000000000000000000000";
    public string InterstitialUnitId { get; set; } = "5e1a0c3f9b7d2a41";
    public string RewardedUnitId { get; set; } = "8c2f4e6a1b3d5f70";
    public string BannerUnitId { get; set; } = "3a9d7b5c1e0f2468";
    /// <summary>Notification application identifiers per game category (a 36-character UUID each).</summary>
    public Dictionary<string, string> PushAppIds { get; set; } = new()
    {
        ["Action"] = "6f1c2b9e-4d3a-4c8b-9e5f-1a2b3c4d5e6f",
        ["Driving"] = "0b8e7d6c-5a49-4f3e-8d2c-1b0a9f8e7d6c",
        ["Simulation"] = "1c9f8e7d-6b5a-4049-8e3d-2c1b0a9f8e7d",
        ["Racing"] = "2d0a9f8e-7c6b-4a5b-8f4e-3d2c1b0a9f8e",
        ["Casual"] = "3e1b0a9f-8d7c-4b6c-9a5f-4e3d2c1b0a9f",
        ["Match3"] = "4f2c1b0a-9e8d-4c7d-8b6a-5f4e3d2c1b0a",
    };
    public string GoogleProjectID { get; set; } = "104729360458";
    public string[] AchievementIds { get; set; } =
    [
        "CgkIserplexEAIQAQ", "CgkIserplexEAIQAg", "CgkIserplexEAIQAw", "CgkIserplexEAIQBA", "CgkIserplexEAIQBQ",
        "CgkIserplexEAIQBg", "CgkIserplexEAIQBw", "CgkIserplexEAIQCA", "CgkIserplexEAIQCQ", "CgkIserplexEAIQCg",
    ];
    public string LeaderboardId { get; set; } = "CgkIserplexEAIQCw";

    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static SerplexSettings? current;

    /// <summary>Document addresses from the command line (set by the desktop host before the first scene).</summary>
    public static string? ConfigUrlOverride, MenuAdUrlOverride;

    static SerplexSettings() => EngineStatics.Register(() =>
    {
        current = null;
        ConfigUrlOverride = null;
        MenuAdUrlOverride = null;
    });

    /// <summary>This run's settings, read from the data folder on first use.</summary>
    public static SerplexSettings Current
    {
        get => current ??= Load(Application.PersistentDataPath, Debug.LogError);
        set => current = value;
    }

    /// <summary>The defaults, overridden by the file in <paramref name="dataDir"/> (a bad file is
    /// reported and ignored) and then by the command line.</summary>
    public static SerplexSettings Load(string? dataDir, Action<string> log)
    {
        var s = new SerplexSettings();
        string? file = dataDir == null ? null : Path.Combine(dataDir, FileName);
        if (file != null && File.Exists(file))
        {
            try
            {
                s = JsonSerializer.Deserialize<SerplexSettings>(File.ReadAllText(file), Json) ?? new SerplexSettings();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log($"settings: {FileName} is not usable ({e.Message}); using the built-in settings");
                s = new SerplexSettings();
            }
        }
        if (!string.IsNullOrWhiteSpace(ConfigUrlOverride)) s.AllCommonUrl = ConfigUrlOverride;
        if (!string.IsNullOrWhiteSpace(MenuAdUrlOverride)) s.MenuAdUrl = MenuAdUrlOverride;
        return s;
    }

    /// <summary>An identifier for a log line: its start only.</summary>
    public static string Mask(string? id) =>
        string.IsNullOrEmpty(id) ? "(none)" : id.Length <= 4 ? new string('*', id.Length) : id[..4] + new string('*', Math.Min(8, id.Length - 4));
}

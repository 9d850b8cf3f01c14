namespace Serplex.Engine.Platform;

public enum AdFormat { Interstitial, Rewarded, Banner }

/// <summary>An advertisement on screen: what a card shows. Seconds are unscaled (the game clock may stand still).</summary>
public sealed class AdCard
{
    internal AdCard(AdFormat format, string unitId, float seconds)
    {
        Format = format;
        UnitId = unitId;
        Seconds = seconds;
        SecondsLeft = seconds;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    /// <summary>Length of the countdown.</summary>
    public float Seconds { get; }
    public float SecondsLeft { get; internal set; }
    /// <summary>The countdown ran out (a rewarded video has paid).</summary>
    public bool Completed { get; internal set; }
    /// <summary>0..1 of the countdown done, for a progress ring.</summary>
    public float Progress => Seconds <= 0 ? 1f : 1f - SecondsLeft / Seconds;
}

/// <summary>
/// Advertising: interstitial, rewarded video and banner slots by unit identifier, with load, show and
/// event notices. Every event arrives on the main thread, during the services phase of a frame or
/// inside the call that caused it.
/// </summary>
public interface IAdService
{
    /// <summary>Sets the key and starts initialisation; <see cref="Initialized"/> follows.</summary>
    void Initialize(string sdkKey);
    bool IsInitialized { get; }
    event Action? Initialized;

    void Load(AdFormat format, string unitId);
    bool IsReady(AdFormat format, string unitId);
    /// <summary>Shows a loaded interstitial or rewarded video; one that is not ready raises DisplayFailed.</summary>
    void Show(AdFormat format, string unitId);

    /// <summary>Makes the banner of a unit, at the bottom centre.</summary>
    void CreateBanner(string unitId, Color background);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);
    bool IsBannerShowing { get; }

    /// <summary>The interstitial or video on screen, or null: what a card draws.</summary>
    AdCard? Current { get; }
    /// <summary>The player closes the card on screen (before its countdown ends a video pays nothing).</summary>
    void Close();
    /// <summary>The player taps the card on screen.</summary>
    void Click();

    event Action<AdFormat, string>? Loaded;
    /// <summary>Format, unit, error code.</summary>
    event Action<AdFormat, string, int>? LoadFailed;
    event Action<AdFormat, string, int>? DisplayFailed;
    event Action<AdFormat, string>? Displayed;
    event Action<AdFormat, string>? Hidden;
    event Action<AdFormat, string>? Clicked;
    /// <summary>A rewarded video ran to its end: unit, reward label, amount.</summary>
    event Action<string, string, int>? RewardReceived;
    /// <summary>Unit and revenue (house ads earn 0).</summary>
    event Action<AdFormat, string, double>? RevenuePaid;
}

/// <summary>
/// The game's own house ads: loads succeed after <see cref="LoadDelay"/> while the network is
/// reachable and fail with <see cref="NoNetworkError"/> otherwise (so the caller's retry back-off
/// runs); a shown ad is a card with a countdown in unscaled time; a rewarded one pays when its
/// countdown completes and then closes.
/// </summary>
public sealed class HouseAdService : IAdService
{
    public const int NoNetworkError = -1009;
    public const int NotReadyError = -24;

    private readonly Func<bool> online;
    private readonly Dictionary<(AdFormat, string), double> loading = new();
    private readonly HashSet<(AdFormat, string)> ready = new();
    private readonly HashSet<string> banners = new();
    private readonly Dictionary<AdFormat, int> scriptedFailures = new();
    private double now;
    private double initAt = double.NaN;

    public HouseAdService(Func<bool> online) => this.online = online;

    /// <summary>Seconds a load takes, either way.</summary>
    public float LoadDelay { get; set; } = 1.5f;
    public float InitializeDelay { get; set; } = 0.2f;
    public float InterstitialSeconds { get; set; } = 5f;
    public float RewardedSeconds { get; set; } = 15f;
    public int RewardAmount { get; set; } = 1;

    public bool IsInitialized { get; private set; }
    public bool IsBannerShowing { get; private set; }
    public string? BannerUnit { get; private set; }
    public AdCard? Current { get; private set; }
    /// <summary>Loads asked for, in order (format and unit): what a test checks the back-off by.</summary>
    public List<(AdFormat Format, string Unit, double At)> LoadLog { get; } = new();

    public event Action? Initialized;
    public event Action<AdFormat, string>? Loaded;
    public event Action<AdFormat, string, int>? LoadFailed;
    public event Action<AdFormat, string, int>? DisplayFailed;
    public event Action<AdFormat, string>? Displayed;
    public event Action<AdFormat, string>? Hidden;
    public event Action<AdFormat, string>? Clicked;
    public event Action<string, string, int>? RewardReceived;
    public event Action<AdFormat, string, double>? RevenuePaid;

    /// <summary>Makes the next <paramref name="count"/> loads of a format fail even when online.</summary>
    public void FailNextLoads(AdFormat format, int count) => scriptedFailures[format] = count;

    public void Initialize(string sdkKey)
    {
        if (IsInitialized || !double.IsNaN(initAt)) return;
        initAt = now + InitializeDelay;
    }

    public void Load(AdFormat format, string unitId)
    {
        var key = (format, unitId ?? "");
        LoadLog.Add((format, key.Item2, now));
        if (ready.Contains(key) || loading.ContainsKey(key)) return;
        loading[key] = now + LoadDelay;
    }

    public bool IsReady(AdFormat format, string unitId) => ready.Contains((format, unitId ?? ""));

    public void Show(AdFormat format, string unitId)
    {
        var key = (format, unitId ?? "");
        if (format == AdFormat.Banner || Current != null || !ready.Remove(key))
        {
            DisplayFailed?.Invoke(format, key.Item2, NotReadyError);
            return;
        }
        Current = new AdCard(format, key.Item2, format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds);
        Displayed?.Invoke(format, key.Item2);
        RevenuePaid?.Invoke(format, key.Item2, 0);
    }

    public void CreateBanner(string unitId, Color background) => banners.Add(unitId ?? "");

    public void ShowBanner(string unitId)
    {
        if (!banners.Contains(unitId ?? "")) return;
        BannerUnit = unitId;
        IsBannerShowing = true;
    }

    public void HideBanner(string unitId)
    {
        if (BannerUnit == unitId) IsBannerShowing = false;
    }

    public void Close()
    {
        var card = Current;
        if (card == null) return;
        Current = null;
        Hidden?.Invoke(card.Format, card.UnitId);
    }

    public void Click()
    {
        if (Current is { } card) Clicked?.Invoke(card.Format, card.UnitId);
    }

    /// <summary>Moves loads and the countdown on; <paramref name="unscaledNow"/> is the world's unscaled time.</summary>
    public void Advance(double unscaledNow)
    {
        double dt = Math.Max(0, unscaledNow - now);
        now = unscaledNow;
        if (!double.IsNaN(initAt) && now >= initAt)
        {
            initAt = double.NaN;
            IsInitialized = true;
            Initialized?.Invoke();
        }
        if (loading.Count > 0) FinishLoads();
        if (Current is { Completed: false } card)
        {
            card.SecondsLeft = (float)Math.Max(0, card.SecondsLeft - dt);
            if (card.SecondsLeft <= 0)
            {
                card.Completed = true;
                if (card.Format == AdFormat.Rewarded) RewardReceived?.Invoke(card.UnitId, "coins", RewardAmount);
                Close();
            }
        }
    }

    private void FinishLoads()
    {
        List<(AdFormat, string)>? due = null;
        foreach (var (k, at) in loading)
            if (now + 1e-9 >= at) (due ??= new()).Add(k);
        if (due == null) return;
        foreach (var k in due)
        {
            loading.Remove(k);
            bool scripted = scriptedFailures.TryGetValue(k.Item1, out int n) && n > 0;
            if (scripted) scriptedFailures[k.Item1] = n - 1;
            if (scripted || !online())
            {
                LoadFailed?.Invoke(k.Item1, k.Item2, NoNetworkError);
                continue;
            }
            ready.Add(k);
            Loaded?.Invoke(k.Item1, k.Item2);
        }
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Serplex.Engine.Platform;

/// <summary>A reminder the service delivered: its text and the "data" object it was posted with.</summary>
public sealed record DeliveredNotification(string Id, string Body, IReadOnlyDictionary<string, string>? AdditionalData);

/// <summary>
/// Push and local notifications: initialisation, received and opened handlers, device ids, posting of
/// notification requests (the JSON body of a request: "contents", "include_player_ids",
/// "send_after", "data"), clearing the tray. Callbacks arrive on the main thread.
/// </summary>
public interface INotificationService
{
    void Initialize(string appId, string senderId);
    bool IsInitialized { get; }
    /// <summary>A reminder arrived while the game is in front.</summary>
    event Action<DeliveredNotification>? Received;
    /// <summary>The player tapped a reminder.</summary>
    event Action<DeliveredNotification>? Opened;
    /// <summary>Subscribed flag and user id.</summary>
    (bool Subscribed, string UserId) GetState();
    /// <summary>Asks for the user id and push token; the token is null when the device is not recognised.</summary>
    void IdsAvailable(Action<string, string?> callback);
    /// <summary>Posts a request; success gets the service's answer, failure its reason.</summary>
    void PostNotification(string json, Action<string> onSuccess, Action<string> onFailure);
    /// <summary>Removes this game's delivered reminders from the tray.</summary>
    void ClearAll();
}

/// <summary>
/// Notifications kept on this machine: posted requests wait in a file of the data folder and are
/// delivered once their "send_after" time (universal, the invariant culture's full date-time
/// pattern) has passed, into a tray the game shows as clickable in-game notifications. Only
/// requests addressed to this installation's own user id are accepted.
/// </summary>
public sealed class LocalNotificationService : INotificationService
{
    public const string FileName = "notifications.json";
    /// <summary>How "send_after" is written and read.</summary>
    public static readonly string SendAfterPattern = DateTimeFormatInfo.InvariantInfo.FullDateTimePattern;
    private const int MaxPending = 64;
    private const int MaxTextLength = 500;

    private readonly string file;
    private readonly Func<DateTime> utcNow;
    private readonly Action<string> log;
    private readonly List<Pending> pending = new();
    private readonly List<DeliveredNotification> tray = new();
    private string userId;

    private sealed record Pending(string Id, string Json, DateTime SendAfterUtc);

    public LocalNotificationService(string dataDir, Func<DateTime> utcNow, Action<string> log)
    {
        file = Path.Combine(dataDir, FileName);
        this.utcNow = utcNow;
        this.log = log;
        userId = "";
        Load();
        if (userId.Length == 0) { userId = Guid.NewGuid().ToString(); Save(); }
    }

    public bool IsInitialized { get; private set; }
    /// <summary>Off: the device has no push token ("not recognised").</summary>
    public bool HasPushToken { get; set; } = true;
    /// <summary>When set, every post fails with this reason.</summary>
    public string? FailPostsWith { get; set; }
    public string UserId => userId;
    /// <summary>Requests waiting for their time, as posted (JSON).</summary>
    public IReadOnlyList<string> PendingRequests => pending.Select(p => p.Json).ToList();
    /// <summary>Delivered and not yet opened or cleared: what the in-game notification shows.</summary>
    public IReadOnlyList<DeliveredNotification> Tray => tray;

    public event Action<DeliveredNotification>? Received;
    public event Action<DeliveredNotification>? Opened;

    public void Initialize(string appId, string senderId) => IsInitialized = true;

    public (bool Subscribed, string UserId) GetState() => (IsInitialized, userId);

    public void IdsAvailable(Action<string, string?> callback) => callback(userId, HasPushToken ? "local-" + userId : null);

    public void PostNotification(string json, Action<string> onSuccess, Action<string> onFailure)
    {
        if (FailPostsWith != null) { onFailure(FailPostsWith); return; }
        if (!TryRead(json, out var when, out string? why)) { onFailure(why!); return; }
        if (pending.Count >= MaxPending) { onFailure("too many pending notifications"); return; }
        var p = new Pending(Guid.NewGuid().ToString("N"), json, when);
        pending.Add(p);
        Save();
        onSuccess($"{{\"id\":\"{p.Id}\",\"recipients\":1}}");
    }

    public void ClearAll()
    {
        if (tray.Count == 0) return;
        tray.Clear();
        Save();
    }

    /// <summary>The player taps a delivered reminder: it leaves the tray and the opened handler runs.</summary>
    public void Open(DeliveredNotification n)
    {
        tray.Remove(n);
        Save();
        Opened?.Invoke(n);
    }

    /// <summary>Delivers requests whose time has come; called once per frame.</summary>
    public void Advance()
    {
        if (pending.Count == 0) return;
        var now = utcNow();
        bool changed = false;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].SendAfterUtc > now) continue;
            var p = pending[i];
            pending.RemoveAt(i--);
            changed = true;
            var n = ToDelivered(p);
            if (n == null) continue;
            tray.Add(n);
            if (IsInitialized) Received?.Invoke(n);
        }
        if (changed) Save();
    }

    // ---- the request body ----
    private bool TryRead(string json, out DateTime whenUtc, out string? why)
    {
        whenUtc = default;
        why = null;
        JsonObject? o;
        try { o = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException e) { why = "bad request: " + e.Message; return false; }
        if (o == null) { why = "bad request: not an object"; return false; }
        if (o["include_player_ids"] is not JsonArray ids || ids.Count == 0) { why = "no recipients"; return false; }
        // This service reaches this installation only.
        foreach (var id in ids)
            if (id?.GetValueKind() != JsonValueKind.String || id.GetValue<string>() != userId) { why = "unknown recipient"; return false; }
        if (o["contents"]?["en"] is not JsonValue en || en.GetValueKind() != JsonValueKind.String) { why = "no contents"; return false; }
        string? sendAfter = o["send_after"]?.GetValueKind() == JsonValueKind.String ? o["send_after"]!.GetValue<string>() : null;
        if (sendAfter == null) { whenUtc = utcNow(); return true; }
        if (!DateTime.TryParseExact(sendAfter, SendAfterPattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out whenUtc))
        {
            why = "bad send_after: " + sendAfter;
            return false;
        }
        return true;
    }

    private DeliveredNotification? ToDelivered(Pending p)
    {
        try
        {
            var o = (JsonObject)JsonNode.Parse(p.Json)!;
            string body = o["contents"]!["en"]!.GetValue<string>();
            if (body.Length > MaxTextLength) body = body[..MaxTextLength];
            Dictionary<string, string>? data = null;
            if (o["data"] is JsonObject d)
            {
                data = new();
                foreach (var (k, v) in d)
                    data[k] = v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String ? jv.GetValue<string>() : v?.ToJsonString() ?? "";
            }
            return new DeliveredNotification(p.Id, body, data);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidCastException or NullReferenceException)
        {
            log("notification dropped: " + e.Message);
            return null;
        }
    }

    // ---- the file ----
    private sealed class Stored
    {
        public string UserId { get; set; } = "";
        public List<StoredPending> Pending { get; set; } = new();
        public List<StoredDelivered> Tray { get; set; } = new();
    }

    private sealed record StoredPending(string Id, string Json, DateTime SendAfterUtc);
    private sealed record StoredDelivered(string Id, string Body, Dictionary<string, string>? Data);

    private void Load()
    {
        if (!File.Exists(file)) return;
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(file));
            if (s == null) return;
            if (Guid.TryParse(s.UserId, out _)) userId = s.UserId;
            foreach (var p in (s.Pending ?? []).Take(MaxPending))
                if (p?.Json != null) pending.Add(new Pending(p.Id ?? "", p.Json, DateTime.SpecifyKind(p.SendAfterUtc, DateTimeKind.Utc)));
            foreach (var t in (s.Tray ?? []).Take(MaxPending))
                if (t?.Body != null) tray.Add(new DeliveredNotification(t.Id ?? "", t.Body, t.Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log($"notifications: {FileName} unreadable, starting empty ({e.Message})");
        }
    }

    private void Save()
    {
        var s = new Stored
        {
            UserId = userId,
            Pending = pending.Select(p => new StoredPending(p.Id, p.Json, p.SendAfterUtc)).ToList(),
            Tray = tray.Select(t => new StoredDelivered(t.Id, t.Body, t.AdditionalData?.ToDictionary())).ToList(),
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(s));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"notifications: cannot write {FileName} ({e.Message})");
        }
    }
}

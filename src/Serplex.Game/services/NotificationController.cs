/*
 * Schedules return reminders through the platform's notification service and handles those that
 * come back. Starting the service picks an app id, attaches the two handlers and runs
 * GetTimeNSetNotification, which compares the stored reminder time with now and decides how many
 * reminders to post. SetNotification posts them one after another: each success callback moves to
 * the next text, advances lasttime, and either posts again or stores the time reached. The
 * callbacks read and write the shared lasttime, currentTime and NotificationIndex, not copies
 * taken at the call. The reminder texts must be in their list before the service is started.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Serplex.Engine;
using Serplex.Engine.Platform;

namespace Serplex.Game;

/// <summary>
/// Keeps one return reminder pending: posts it to the notification service for this device a
/// fixed number of hours ahead, with texts in turn; a reminder that carries coins pays them when
/// the player opens it.
/// </summary>
public class NotificationController : Behaviour
{
    public enum RewardType { None = 0, Coins = 1 }

    public static NotificationController? instance;
    public static string keyy = PrefKeys.NotificationTime.Name;
    /// <summary>
    /// Base of the schedule: the next reminder falls at lasttime plus duration, and each successful
    /// post moves it on to that reminder's time.
    /// </summary>
    public static DateTime lasttime;
    public static DateTime currentTime;

    public List<string> LocalNotifications = new();
    /// <summary>
    /// Matched to LocalNotifications by index, as is RewardCoins. Both may be shorter; a text
    /// without an entry here carries no coins.
    /// </summary>
    public List<RewardType> RewardTypeList = new();
    public List<int> RewardCoins = new();
    public int duration = 48;
    public string PushAppID = "";
    public string GoogleProjectID = "";
    public int NotificationIndex;
    public DateTime nextTime;
    public int NoOfNotificationsToSet;
    public int TotalNotivationsCount = 1;

    private INotificationService? service;
    /// <summary>
    /// Keeps a repeated start from attaching the handlers twice, which would pay an opened
    /// reminder's coins twice.
    /// </summary>
    private bool handlersAdded;

    static NotificationController() => EngineStatics.Register(() =>
    {
        instance = null;
        keyy = PrefKeys.NotificationTime.Name;
        lasttime = default;
        currentTime = default;
    });

    protected override void Awake()
    {
        instance = this;
        duration = SerplexSettings.Current.NotificationDuration;
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer instance that took over in Awake
        // stays reachable.
        if (instance == this) instance = null;
        if (service != null && handlersAdded)
        {
            service.Opened -= HandleNotificationOpened;
            service.Received -= HandleNotificationReceived;
        }
    }

    protected override void Start()
    {
        Debug.LogDebug(LogCategory.Services, "-------------- DateNow=" + Application.Now.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ start-up
    public void initPushServiceLocally()
    {
        if (PushAppID.Length > 0)
        {
            initPushServiceWithDisID(PushAppID, GoogleProjectID);
            return;
        }
        var s = SerplexSettings.Current;
        // Several categories share the Action id. Without an AdManager, or with a category not
        // listed, key is null and the service is not started.
        string? key = AdManager.instance?.Game_Category switch
        {
            AdManager.GameCategory.Action or AdManager.GameCategory.Tapping or AdManager.GameCategory.Other => "Action",
            AdManager.GameCategory.Driving => "Driving",
            AdManager.GameCategory.Simulation => "Simulation",
            AdManager.GameCategory.Racing => "Racing",
            AdManager.GameCategory.Casual => "Casual",
            AdManager.GameCategory.Match3 => "Match3",
            _ => null,
        };
        if (key == null || !s.PushAppIds.TryGetValue(key, out string? appId)) return;
        initPushServiceWithDisID(appId, s.GoogleProjectID);
    }

    public void initPushServiceWithDisID(string appID, string googleId)
    {
        service = GameObject.World.Platform.Notifications;
        service.Initialize(appID, googleId);
        if (!handlersAdded)
        {
            handlersAdded = true;
            service.Opened += HandleNotificationOpened;
            service.Received += HandleNotificationReceived;
        }
        Debug.LogDebug(LogCategory.Services, "------ notifications: started for " + SerplexSettings.Mask(appID));
        var (subscribed, userId) = service.GetState();
        Debug.LogDebug(LogCategory.Services, "pushState.subscriptionStatus.subscribed : " + subscribed);
        Debug.LogDebug(LogCategory.Services, "pushState.subscriptionStatus.userId : " + SerplexSettings.Mask(userId));
        GetTimeNSetNotification();
    }

    // ------------------------------------------------------------------ the schedule
    public void GetTimeNSetNotification()
    {
        DateTime now = Application.Now;
        if (!PrefKeys.firstTime.Exists)
        {
            Debug.LogDebug(LogCategory.Services, "--------------- GetTimeNSetNotifications for firstTime");
            PrefKeys.firstTime.Mark();
            NoOfNotificationsToSet = TotalNotivationsCount;
            lasttime = currentTime = now;
            SetNotification(NoOfNotificationsToSet);
            // Stores lasttime as it stands: still now if the post has not been answered yet, in
            // which case its success callback later overwrites this with the reminder's time.
            PrefKeys.NotificationTime.Set(Format(lasttime));
            return;
        }
        currentTime = now;
        // A stored time that does not read back counts as passed: the next reminder is set afresh.
        if (!TryParse(PrefKeys.NotificationTime.Get(), out DateTime stored)) stored = now;
        double T = (stored - now).TotalHours;
        lasttime = stored;
        if (T / duration > 1)
        {
            int R = (int)Math.Round(T, MidpointRounding.ToEven);
            int extra = R % duration == 0 ? 0 : duration - R % duration;
            // Counts the whole intervals still free after the stored time. With 3 reminders, 48
            // hours and T = 60, (int)(144 - 60) / 48 gives 1 to post; R = 60 makes extra 36, so
            // lasttime becomes now + 48 * 2 - 36 = now + 60 hours, the stored time again, and the
            // new reminder falls at 108. With a total of 1 the count here is 0 and nothing is
            // posted.
            NoOfNotificationsToSet = Math.Clamp((int)(TotalNotivationsCount * duration - T) / duration, 0, TotalNotivationsCount);
            lasttime = now.AddHours(duration * (TotalNotivationsCount - NoOfNotificationsToSet) - extra);
            SetNotification(NoOfNotificationsToSet);
        }
        else if (T > 0)
        {
            // The pending reminder is at most one interval ahead.
        }
        else
        {
            NoOfNotificationsToSet = TotalNotivationsCount;
            // Counting restarts from now, not from the passed time, or the next reminder could
            // itself fall in the past.
            lasttime = currentTime = now;
            SetNotification(NoOfNotificationsToSet);
        }
    }

    public void SetNotification(int NotificationsCount)
    {
        if (NotificationsCount <= 0 || service == null) return;
        if (LocalNotifications.Count == 0)
        {
            Debug.LogDebug(LogCategory.Services, "------ notifications: no reminder texts");
            return;
        }
        service.IdsAvailable((userId, pushToken) =>
        {
            // Without a token nothing is posted or stored, so the saved time stays as it was for
            // the next check.
            if (pushToken == null)
            {
                Debug.LogDebug(LogCategory.Services, "Error Device not recognised");
                return;
            }
            nextTime = lasttime.AddHours(duration);
            // Local times serve only for their difference, which is then added to UTC now because
            // the request carries a UTC send time. After a fresh start H is 48 for the first
            // reminder at a duration of 48, and 96 for a second in the same chain.
            double H = (nextTime - currentTime).TotalHours;
            NotificationIndex = PrefKeys.LastUsedNotificationID.Get();
            // The saved index may no longer fit the list, for example when there are fewer texts
            // than before; it then starts over at the first.
            if (NotificationIndex < 0 || NotificationIndex >= LocalNotifications.Count) NotificationIndex = 0;
            string json = BuildRequest(NotificationIndex, userId, Application.UtcNow.AddHours(H));
            service.PostNotification(json, ok =>
            {
                GoToNextNotification();
                lasttime = nextTime;
                int left = NotificationsCount - 1;
                Debug.LogDebug(LogCategory.Services, "Notification Posted Successful NotificationCount=" + left);
                // The next post starts only after this one succeeded, and the time is written
                // once, when the chain ends.
                if (left > 0) SetNotification(left);
                else PrefKeys.NotificationTime.Set(Format(lasttime));
            }, error =>
            {
                Debug.LogDebug(LogCategory.Services, "Notification Falied to post");
                // lasttime still marks the last reminder posted, or the starting base if none was.
                // After a failed first post on a fresh start that is a moment already reached, so
                // the next check sets the schedule again.
                PrefKeys.NotificationTime.Set(Format(lasttime));
            });
        });
    }

    /// <summary>The request body: text, this device as the only recipient, the send time, and coins when the text carries them.</summary>
    public string BuildRequest(int index, string userId, DateTime sendAfterUtc)
    {
        var o = new JsonObject
        {
            ["contents"] = new JsonObject { ["en"] = LocalNotifications[index] },
            ["include_player_ids"] = new JsonArray(userId),
            ["send_after"] = sendAfterUtc.ToString(LocalNotificationService.SendAfterPattern, CultureInfo.InvariantCulture),
        };
        // A coin text with no amount in RewardCoins sends "0". The amount travels as text, which
        // HandleNotificationOpened parses back with the same culture.
        if (index < RewardTypeList.Count && RewardTypeList[index] == RewardType.Coins)
            o["data"] = new JsonObject { ["coins"] = (index < RewardCoins.Count ? RewardCoins[index] : 0).ToString(CultureInfo.InvariantCulture) };
        return o.ToJsonString();
    }

    public void GoToNextNotification()
    {
        NotificationIndex++;
        // Wraps round: with 3 texts, index 2 becomes 3 and then 0.
        if (NotificationIndex >= LocalNotifications.Count) NotificationIndex = 0;
        PrefKeys.LastUsedNotificationID.Set(NotificationIndex);
    }

    // ------------------------------------------------------------------ handlers
    public void HandleNotificationOpened(DeliveredNotification n)
    {
        var data = n.AdditionalData;
        if (data != null && data.TryGetValue("coins", out string? text))
        {
            Debug.LogDebug(LogCategory.Services, "coinsValue=" + text);
            // Coins that are not a whole number pay nothing; the tray is still cleared.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
            {
                Debug.LogDebug(LogCategory.Services, "coins=" + coins);
                CallbacksController.instance?.AddCoins(coins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.Coins);
            }
        }
        else if (data == null)
        {
            Debug.LogDebug(LogCategory.Services, "[HandleNotificationOpened] Additional Data == null");
        }
        service?.ClearAll();
    }

    public void HandleNotificationReceived(DeliveredNotification n)
    {
        Debug.LogDebug(LogCategory.Services, $"------ notification received: {n.Body} (data: {(n.AdditionalData == null ? "none" : string.Join(", ", n.AdditionalData.Keys))})");
    }

    // The stored time is local, in one fixed text form on every machine.
    private static string Format(DateTime t) => t.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Must use the same culture as Format. That form has no fractions of a second, so a time reads
    /// back up to a second earlier than it was.
    /// </summary>
    private static bool TryParse(string s, out DateTime t) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
}

/*
 * Plays launches of the game against a controlled clock and checks when NotificationController
 * posts a reminder, what it stores and what opening one pays. Run builds a new host per launch, so
 * the schedule carries over through the MemoryPrefsStore a test passes in again. The last test
 * skips Run and works on the notification tray directly.
 */
using System.Text.Json.Nodes;
using Serplex.Engine;
using Serplex.Engine.Platform;
using Serplex.Game;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

public class NotificationControllerTests
{
    private static readonly DateTime First = new(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>One run of the game at <paramref name="hours"/> after the first; the requests it posted.</summary>
    private static List<JsonObject> Run(MemoryPrefsStore prefs, double hours, Action<LocalNotificationService>? script = null)
    {
        using var host = Start(new ScriptedTransport(), prefs: prefs, beforeStart: () => { });
        // The clock and the script must come before initPushServiceLocally, which reads the time
        // and the push token.
        host.World.App.UtcNow = () => First.AddHours(hours);
        var service = (LocalNotificationService)host.World.Platform.Notifications;
        script?.Invoke(service);
        NotificationController.instance!.initPushServiceLocally();
        host.Step();
        // ToList parses the requests now, while the host still exists.
        return service.PendingRequests.Select(j => (JsonObject)JsonNode.Parse(j)!).ToList();
    }

    private static string Stored(MemoryPrefsStore prefs) => prefs.GetString("NotificationTime", "");

    [Fact]
    public void One_reminder_stays_pending_and_a_new_one_follows_once_its_time_has_passed()
    {
        var prefs = new MemoryPrefsStore();
        // The first launch schedules 48 hours ahead: 1 March 10:00 becomes 3 March 10:00.
        var first = Assert.Single(Run(prefs, 0));
        Assert.Equal("Sunday, 03 March 2024 10:00:00", (string)first["send_after"]!);
        Assert.Equal(ServiceObjects.Reminders[0].Text, (string)first["contents"]!["en"]!);
        Assert.Equal("250", (string)first["data"]!["coins"]!);
        Assert.Equal(("false", "03/03/2024 10:00:00", 1), (prefs.GetString("firstTime", ""), Stored(prefs), prefs.GetInt("LastUsedNotificationID", -1)));

        // T is the hours left until the stored time: 48 - 20 = 28, so the reminder is still due
        // and nothing is posted.
        Assert.Empty(Run(prefs, 20)); // T = 28
        Assert.Equal("03/03/2024 10:00:00", Stored(prefs));

        // 48 - 50 = -2, so the time has passed. The next reminder counts from now, not from the
        // missed time: hour 50 + 48 = 98, which is 5 March 12:00.
        var next = Assert.Single(Run(prefs, 50)); // T = -2
        Assert.Equal("Tuesday, 05 March 2024 12:00:00", (string)next["send_after"]!);
        // The stored ID of 1 selects the second text.
        Assert.Equal(ServiceObjects.Reminders[1].Text, (string)next["contents"]!["en"]!);
        Assert.Null(next["data"]);
        Assert.Equal("03/05/2024 12:00:00", Stored(prefs));
    }

    [Fact]
    public void A_clock_set_back_past_one_interval_posts_nothing_and_moves_the_schedule_to_twelve_hours_ahead()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetString("firstTime", "false");
        prefs.SetString("NotificationTime", "03/03/2024 22:00:00"); // 60 hours after the run below
        Assert.Empty(Run(prefs, 0));
        // 22:00 is 12 hours after the clock and 48 hours before the stored time. The field is
        // static, so it can be read after Run has disposed its host.
        Assert.Equal(new DateTime(2024, 3, 1, 22, 0, 0), NotificationController.lasttime);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    public void An_unreadable_stored_time_counts_as_passed(string stored)
    {
        var prefs = new MemoryPrefsStore();
        // Marks the launch as not the first, so the stored time is what decides.
        prefs.SetString("firstTime", "false");
        prefs.SetString("NotificationTime", stored);
        Assert.Single(Run(prefs, 0));
    }

    [Fact]
    public void Without_a_push_token_nothing_is_posted_and_no_key_changes()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetString("firstTime", "false");
        Assert.Empty(Run(prefs, 0, s => s.HasPushToken = false));
        Assert.Equal(0, prefs.GetInt("LastUsedNotificationID", 0));
    }

    /// <summary>
    /// Amounts that are not whole numbers pay nothing; "12.5" is not rounded to 12.
    /// </summary>
    [Theory]
    [InlineData("250", 250)]
    [InlineData("12.5", 0)]
    [InlineData("lots", 0)]
    public void Opening_a_reminder_pays_its_whole_coins_and_always_clears_the_tray(string coins, int paid)
    {
        using var host = Start();
        var service = (LocalNotificationService)host.World.Platform.Notifications;
        // This must run before the clock moves: its reminder is due in two days, so three days
        // later it arrives with the two posted below.
        NotificationController.instance!.initPushServiceLocally();
        host.World.App.UtcNow = () => DateTime.UtcNow.AddDays(3);
        // Three braces mark an inserted value, which leaves the JSON's own "}}" as plain text.
        service.PostNotification($$$"""{"contents":{"en":"back"},"include_player_ids":["{{{service.UserId}}}"],"data":{"coins":"{{{coins}}}"}}""", _ => { }, _ => { });
        service.PostNotification($$$"""{"contents":{"en":"other"},"include_player_ids":["{{{service.UserId}}}"]}""", _ => { }, _ => { });
        host.Step();
        // The reminder set at start-up has come too.
        Assert.Equal(3, service.Tray.Count);
        // Opening one notification empties the tray of all three, even when it pays nothing.
        service.Open(service.Tray.Single(n => n.Body == "back"));
        Assert.Equal(paid, Coins);
        Assert.Empty(service.Tray);
        var popup = CoinsAddedPopUp.instance!;
        Assert.Equal(paid > 0, popup.IsShowing);
        if (paid > 0) Assert.Equal("Thank you for Watching!", popup.Desc!.Value);
    }
}

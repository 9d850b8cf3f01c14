using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// The first scene's holder of the services that live for the whole run: the scheduler and the
/// document reader, ads, rewards, reminders, web views, cross-promotion and game-service hooks. Its
/// pages (gift, coins-added, menu advertisement, more-games) attach their parts to these components.
/// </summary>
public static class ServiceObjects
{
    /// <summary>Reminder texts with their rewards: (text, coins; 0 pays nothing).</summary>
    public static readonly (string Text, int Coins)[] Reminders =
    [
        ("Your snake misses you! Come back for 250 free coins.", 250),
        ("The arena is filling up. Can you become the biggest snake?", 0),
        ("New challengers are waiting. Claim 100 coins and play!", 100),
    ];

    /// <summary>Makes the holder, inactive until every part is set, then wakes it; it survives scene loads.</summary>
    public static GameObject Create(World world)
    {
        var go = new GameObject("AdManager");
        go.SetActive(false);
        go.AddComponent<AdManager>();
        go.AddComponent<CallbacksController>();
        go.AddComponent<AdController>();
        go.AddComponent<HomeScreen>();
        var notes = go.AddComponent<NotificationController>();
        foreach (var (text, coins) in Reminders)
        {
            notes.LocalNotifications.Add(text);
            notes.RewardTypeList.Add(coins > 0 ? NotificationController.RewardType.Coins : NotificationController.RewardType.None);
            notes.RewardCoins.Add(coins);
        }
        go.AddComponent<WebViewController>();
        go.AddComponent<PlayServicesController>();
        go.AddComponent<LCMoreGames>();
        go.AddComponent<XMLReader>();
        world.DontDestroyOnLoad(go);
        go.SetActive(true);
        return go;
    }
}

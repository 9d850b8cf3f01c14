using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The scene the game starts in: it makes the services that live for the whole run (their loading
/// overlay covers it) and hands over to the menu.
/// </summary>
public static class FirstScene
{
    public const string Name = "FirstScene";

    public static void Build(World world)
    {
        var canvas = UiKit.Canvas("FirstSceneCanvas", 0);
        UiKit.Page(canvas, "FirstSceneBackground");
        ServicesView.Build(world);
        ControlLayouts.ApplyAtStart();
        // The popup stack and the coins-added popup outlive this scene, like the services.
        new GameObject("BackButton").AddComponent<BackButton>();
        RewardPopupsView.CoinsAdded(world);
        RewardPopupsView.WelcomeGift(UiKit.Canvas("WelcomeGiftCanvas", 50), SerplexSettings.Current.WelcomeGiftReward);
    }
}

using System.Numerics;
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
        // The game's name over the dark, so the first-run gift opens on the game and not on an empty window.
        var back = UiKit.Page(canvas, "FirstSceneBackground");
        UiKit.Picture(back, "FirstSceneLogo", "head", Place.Top(-210f, -66f), new Vector2(84f, 84f), Theme.Primary);
        var title = UiKit.Label(back, "FirstSceneTitle", "SERPLEX", Place.Top(40f, -66f), new Vector2(480f, 96f), Theme.TitleSize * 3 / 2, color: Theme.Primary);
        title.Bold = true;
        title.OutlineWidth = 4f;
        ServicesView.Build(world);
        ControlLayouts.ApplyAtStart();
        // The popup stack and the coins-added popup outlive this scene, like the services.
        new GameObject("BackButton").AddComponent<BackButton>();
        RewardPopupsView.CoinsAdded(world);
        RewardPopupsView.WelcomeGift(UiKit.Canvas("WelcomeGiftCanvas", 50), SerplexSettings.Current.WelcomeGiftReward);
    }
}

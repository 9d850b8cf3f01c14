using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Sim;

/// <summary>
/// The game's build list with the menu and the skin page replaced by stand-ins that start the next
/// match at once, so a run plays match after match with nobody at the menu.
/// </summary>
public static class SimScenes
{
    public static SceneList Create() => new SceneList()
        .Add(FirstScene.Name, FirstScene.Build)
        .Add("Menu", BuildNextMatch)
        .Add("GameScene", GameScene.Build)
        .Add("UpgradePage", BuildNextMatch);

    private static void BuildNextMatch(World world) => new GameObject("NextMatch").AddComponent<NextMatch>();

    /// <summary>Plays the kind of match the menu's play button would: the stored challenge comes next.</summary>
    private sealed class NextMatch : Behaviour
    {
        protected override void Awake()
        {
            if (GameManagerSerplex.challengeModeType != 0)
                GameManagerSerplex.challengeModeType = PrefKeys.challengeType.Get();
            SceneManager.LoadScene("GameScene");
        }
    }
}

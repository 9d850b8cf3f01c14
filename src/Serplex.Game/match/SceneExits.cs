using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Where the post-match pages lead. A build without the menu or the skin page plays the kind of
/// match the menu would have started again instead.
/// </summary>
public static class SceneExits
{
    public static void LoadMenu() => LoadOrReplay("Menu");

    /// <summary>The home buttons of the challenge popups.</summary>
    public static void Home()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        Debug.LogDebug(LogCategory.Match, "homeBtnClick");
        LoadMenu();
    }

    public static void LoadUpgradePage() => LoadOrReplay("UpgradePage");

    /// <summary>The skin page comes up by itself after the second finished match ever and after every sixth; else the menu.</summary>
    public static void MenuOrSkinPage()
    {
        int u = PrefKeys.playedCountForUpgrade.Get();
        if ((u == 2 && GameManagerSerplex.levelNumber == 2) || u == 6)
        {
            PrefKeys.playedCountForUpgrade.Set(0);
            LoadUpgradePage();
        }
        else
        {
            LoadMenu();
        }
    }

    private static void LoadOrReplay(string scene)
    {
        if (World.Current.Scenes.IndexOf(scene) >= 0)
        {
            SceneManager.LoadScene(scene);
            return;
        }
        // As the menu's challenge button would: the stored challenge comes next.
        if (GameManagerSerplex.challengeModeType != 0)
            GameManagerSerplex.challengeModeType = PrefKeys.challengeType.Get();
        SceneManager.LoadScene("GameScene");
    }
}

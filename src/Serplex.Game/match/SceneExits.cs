using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Where the post-match pages lead: the menu, or now and then the skin page.</summary>
public static class SceneExits
{
    public static void LoadMenu() => SceneManager.LoadScene("Menu");

    /// <summary>The home buttons of the challenge popups.</summary>
    public static void Home()
    {
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        Debug.LogDebug(LogCategory.Match, "homeBtnClick");
        LoadMenu();
    }

    public static void LoadUpgradePage() => SceneManager.LoadScene("UpgradePage");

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
}

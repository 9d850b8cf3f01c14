using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// Opens one named page as soon as its scene has settled, the way a player would reach it: for
/// reviewing a page and for the screenshots of the build. "menu" and "settings" start from the menu
/// (past the help page of a first visit), "result" ends a match through its normal end.
/// </summary>
public class PageOnStart : Behaviour
{
    public static readonly string[] Pages = ["menu", "settings", "result"];

    /// <summary>Seconds the scene runs first: past the menu's entry animation and the match's loading cover.</summary>
    public const float SettleSeconds = 1.5f;

    public string Page = "";
    private double sceneSince = -1;
    private string scene = "";

    /// <summary>The scene the page lives in.</summary>
    public static string SceneOf(string page) => page == "result" ? "GameScene" : "Menu";

    /// <summary>Makes the opener; it lives until it has opened its page.</summary>
    public static void Attach(World world, string page)
    {
        var go = new GameObject("PageOnStart");
        go.AddComponent<PageOnStart>().Page = page;
        world.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (SceneManager.ActiveSceneName != scene)
        {
            scene = SceneManager.ActiveSceneName;
            sceneSince = Time.UnscaledTime;
        }
        if (scene != SceneOf(Page) || Time.UnscaledTime - sceneSince < SettleSeconds) return;
        if (Open()) Destroy(GameObject);
    }

    private bool Open()
    {
        switch (Page)
        {
            case "menu":
            case "settings":
                if (startPage.mee is { } help && help.GameObject.ActiveSelf)
                {
                    help.conquerClick();
                    // The menu springs in again; the settings wait for it.
                    sceneSince = Time.UnscaledTime;
                    return Page == "menu";
                }
                if (Page == "settings") menuPageHandler.mee?.settingsClick();
                return true;
            case "result":
                GameManagerSerplex.instance?.openResultPage();
                return true;
            default:
                return true;
        }
    }
}

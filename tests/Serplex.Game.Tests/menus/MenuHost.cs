using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Menus;

/// <summary>Opens the menu scenes on a fresh host; the match scene is an empty stand-in that can be told apart.</summary>
internal static class MenuHost
{
    public static HeadlessHost Start(string scene = "Menu", Action? before = null, bool helpSeen = true,
        NetworkReachability reach = NetworkReachability.NotReachable, Action<World>? extra = null)
    {
        var scenes = new SceneList()
            .Add("Menu", MenuScene.Build)
            .Add("GameScene", _ => { })
            .Add("UpgradePage", SkinPageView.BuildScene);
        var host = new HeadlessHost(scenes, new HostOptions
        {
            StartScene = scene,
            Reachability = reach,
            BeforeFirstScene = w =>
            {
                if (helpSeen) PlayerPrefs.SetString("HelpFirstTime", "true");
                before?.Invoke();
                extra?.Invoke(w);
            },
        });
        // Past every entry animation.
        host.StepSeconds(1.5);
        return host;
    }

    public static bool Shown(this HeadlessHost host, string name) => host.Find(name)?.ActiveInHierarchy == true;

    /// <summary>Focuses the nickname field, clears it and types.</summary>
    public static void TypeName(this HeadlessHost host, string name)
    {
        host.Click("NameEntry");
        var field = host.Find("NameEntry")!.GetComponent<InputField>()!;
        field.Text = "";
        host.Input.Type(name);
        host.Step();
    }
}

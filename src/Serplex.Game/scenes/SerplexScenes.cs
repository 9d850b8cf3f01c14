using System.Reflection;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>The game's build list.</summary>
public static class SerplexScenes
{
    /// <summary>A fresh build list: the first scene, the menu, the match and the skin page.</summary>
    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add(FirstScene.Name, FirstScene.Build);
        list.Add("Menu", MenuScene.Build);
        list.Add("GameScene", GameScene.Build);
        list.Add("UpgradePage", SkinPageView.BuildScene);
        return list;
    }

    /// <summary>
    /// For a host that starts in another scene than the first: the services the first scene would
    /// have made, without its hand-off to the menu.
    /// </summary>
    public static void StartServicesWithoutFirstScene(World world)
    {
        ServicesView.Build(world, handOff: false);
        ControlLayouts.ApplyAtStart();
    }

    /// <summary>
    /// Sets the mode statics of the session the way the menu's play buttons do ("ai", "online", "battle"
    /// or "challenge"); hosts call it before the first scene to start in a match.
    /// </summary>
    public static void ApplyMode(string mode)
    {
        GameManagerSerplex.isOfflineMode = true;
        GameManagerSerplex.isForceOfflineMode = mode == "online";
        GameManagerSerplex.isBattleMode = mode == "battle";
        GameManagerSerplex.challengeModeType = mode == "challenge" ? PrefKeys.challengeType.Get() : 0;
    }

    private static string? onlineNames, offlineNames;

    /// <summary>The bot names for online-style matches, one per line.</summary>
    public static string OnlineNames => onlineNames ??= ReadText("OnlinePlayerNames.txt");

    /// <summary>The bot names for every other match, one per line.</summary>
    public static string OfflineNames => offlineNames ??= ReadText("OfflinePlayerNames.txt");

    private static string ReadText(string file)
    {
        var asm = typeof(SerplexScenes).Assembly;
        string? name = null;
        foreach (var n in asm.GetManifestResourceNames())
            if (n.EndsWith("." + file, StringComparison.Ordinal)) { name = n; break; }
        if (name == null) return "";
        using var s = asm.GetManifestResourceStream(name);
        if (s == null) return "";
        using var r = new StreamReader(s);
        // One name per line, no trailing line feed, whatever line ends the file was saved with.
        return r.ReadToEnd().Replace("\r\n", "\n").TrimEnd('\n');
    }

    internal static Assembly GameAssembly => typeof(SerplexScenes).Assembly;
}

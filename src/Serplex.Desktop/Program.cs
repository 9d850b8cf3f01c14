using Serplex.Engine;

namespace Serplex.Desktop;

public static class Program
{
    /// <summary>The scenes the window runs: the game's own list.</summary>
    public static Func<DesktopOptions, SceneList> ScenesFactory { get; set; } = _ => Serplex.Game.Scenes.SerplexScenes.Create();

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"serplex: {error} (try --help)");
            return ExitCodes.BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(CommandLine.VersionLine);
            return 0;
        }
        if (options.CheckPng != null)
        {
            var problem = PngCheck.Read(options.CheckPng, out var bytes, out var name) ?? PngCheck.Problem(bytes!, name);
            if (problem != null) { Console.Error.WriteLine($"png check failed: {problem}"); return ExitCodes.Failed; }
            Console.WriteLine($"png check passed: {name} ({PngCheck.Describe(bytes!)})");
            return 0;
        }

        // A page is opened in its own scene: the result page at the end of an AI match unless a mode is named.
        if (options.Page != null && options.Scene == null)
        {
            if (Serplex.Game.Scenes.PageOnStart.SceneOf(options.Page) == "GameScene") options.Mode ??= "ai";
            else options.Scene = "Menu";
        }
        // A frame-rate run measures a match: the default AI match unless a mode is named.
        if (options.BenchFrames > 0 && options.Scene == null) options.Mode ??= "ai";
        using var host = new DesktopHost(options);
        // The host's own check scene stays reachable by name, for looking at the renderer alone.
        if (options.Scene == SelfCheckScene.Name) return host.Run(SelfCheckScene.Create());
        var scenes = ScenesFactory(options);
        // --mode starts a match as if the menu's play button had chosen it; a start past the first
        // scene still gets the services it would have made.
        // A frame-rate run from the start leaves the mode to the menu's play button, as a player does.
        bool straightIn = options.Mode != null && !options.BenchStart;
        bool pastFirst = (options.Scene ?? (straightIn ? "GameScene" : null)) is { } start && scenes.IndexOf(start) > 0;
        return host.Run(scenes, w =>
        {
            if (straightIn) Serplex.Game.Scenes.SerplexScenes.ApplyMode(options.Mode!);
            if (pastFirst) Serplex.Game.Scenes.SerplexScenes.StartServicesWithoutFirstScene(w);
            if (options.Page != null) Serplex.Game.Scenes.PageOnStart.Attach(w, options.Page);
        });
    }
}

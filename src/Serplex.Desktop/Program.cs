using Serplex.Engine;

namespace Serplex.Desktop;

public static class Program
{
    /// <summary>The scenes the window runs: the game's own list, starting in the --mode asked for.</summary>
    public static Func<DesktopOptions, SceneList> ScenesFactory { get; set; } = o => Serplex.Game.Scenes.SerplexScenes.Create(o.Mode);

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"serplex: {error} (try --help)");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckPng != null)
        {
            var problem = PngCheck.Problem(options.CheckPng);
            if (problem != null) { Console.Error.WriteLine($"png check failed: {problem}"); return 1; }
            Console.WriteLine($"png check passed: {options.CheckPng} ({PngCheck.Describe(options.CheckPng)})");
            return 0;
        }

        // A frame-rate run measures a match: the default AI match unless a mode is named.
        if (options.BenchFrames > 0 && options.Scene == null) options.Mode ??= "ai";
        using var host = new DesktopHost(options);
        // The host's own check scene stays reachable by name, for looking at the renderer alone.
        return host.Run(options.Scene == SelfCheckScene.Name ? SelfCheckScene.Create() : ScenesFactory(options));
    }
}

using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Desktop;

/// <summary>What the player (or a smoke test) asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    /// <summary>True: start full screen; false: windowed; null: the saved choice (windowed by default).</summary>
    public bool? Fullscreen { get; set; }
    public string? ConfigUrl { get; set; }
    public string? MenuAdUrl { get; set; }
    public bool Offline { get; set; }
    public string? Scene { get; set; }
    /// <summary>ai, online, battle or challenge: go straight into a match of that mode.</summary>
    public string? Mode { get; set; }
    /// <summary>menu, settings or result: open that page once its scene has settled (for reviews and screenshots).</summary>
    public string? Page { get; set; }
    /// <summary>Run this many frames, then exit (0: run until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Play this many frames of a match on the built-in pilot, then print the frame rate and exit (0: off).</summary>
    public int BenchFrames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>Only check that this PNG exists, decodes and is not one flat colour.</summary>
    public string? CheckPng { get; set; }
    public bool Help { get; set; }
}

/// <summary>Parses the command line; a bad argument is a one-line message, never an exception.</summary>
public static class CommandLine
{
    public static readonly string[] Modes = ["ai", "online", "battle", "challenge"];

    public const string Usage =
        "usage: Serplex.Desktop [--data-dir DIR] [--seed N] [--windowed|--fullscreen] [--config-url URL] " +
        "[--menu-ad-url URL] [--offline] [--scene NAME] [--mode ai|online|battle|challenge] [--page menu|settings|result] " +
        "[--frames N] [--bench-frames N] [--screenshot FILE] [--check-png FILE]";

    /// <summary>Reads the arguments; returns false with a one-line error when one is unknown or malformed.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        var p = new OptionParser(args);
        while (p.Next())
        {
            string name = p.Name;
            bool isSwitch = name is "--windowed" or "--fullscreen" or "--offline" or "-h" or "--help";
            if (isSwitch && p.HasInlineValue) { error = $"option {name} takes no value"; return false; }
            switch (name)
            {
                case "--windowed": options.Fullscreen = false; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--offline": options.Offline = true; break;
                case "-h" or "--help": options.Help = true; break;
                case "--data-dir":
                    if (!p.TryValue(out var dir, out error)) return false;
                    options.DataDir = dir;
                    break;
                case "--seed":
                    if (!p.TryInt(int.MinValue, int.MaxValue, out int s, out error)) return false;
                    options.Seed = s;
                    break;
                case "--config-url":
                    if (!p.TryValue(out var cfg, out error)) return false;
                    if (!IsHttpUrl(cfg)) { error = $"--config-url wants an http or https address, not \"{Printable.Of(cfg, 80)}\""; return false; }
                    options.ConfigUrl = cfg;
                    break;
                case "--menu-ad-url":
                    if (!p.TryValue(out var ad, out error)) return false;
                    if (!IsHttpUrl(ad)) { error = $"--menu-ad-url wants an http or https address, not \"{Printable.Of(ad, 80)}\""; return false; }
                    options.MenuAdUrl = ad;
                    break;
                case "--scene":
                    if (!p.TryValue(out var scene, out error)) return false;
                    options.Scene = scene;
                    break;
                case "--mode":
                    if (!p.TryValue(out var mode, out error)) return false;
                    mode = mode.ToLowerInvariant();
                    if (Array.IndexOf(Modes, mode) < 0) { error = $"--mode wants one of ai, online, battle, challenge, not \"{Printable.Of(mode, 40)}\""; return false; }
                    options.Mode = mode;
                    break;
                case "--page":
                    if (!p.TryValue(out var page, out error)) return false;
                    page = page.ToLowerInvariant();
                    if (Array.IndexOf(Serplex.Game.Scenes.PageOnStart.Pages, page) < 0) { error = $"--page wants one of menu, settings, result, not \"{Printable.Of(page, 40)}\""; return false; }
                    options.Page = page;
                    break;
                case "--frames":
                    if (!p.TryInt(1, int.MaxValue, out int f, out error)) return false;
                    options.Frames = f;
                    break;
                case "--bench-frames":
                    if (!p.TryInt(1, int.MaxValue, out int b, out error)) return false;
                    options.BenchFrames = b;
                    break;
                case "--screenshot":
                    if (!p.TryValue(out var shot, out error)) return false;
                    options.Screenshot = shot;
                    break;
                case "--check-png":
                    if (!p.TryValue(out var png, out error)) return false;
                    options.CheckPng = png;
                    break;
                default:
                    error = p.Unknown();
                    return false;
            }
        }
        return true;
    }

    private static bool IsHttpUrl(string s)
        => Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}

/*
 * Turns the argument list into a DesktopOptions object, and builds the help and version texts.
 * TryParse walks the arguments through one OptionParser, matches each name against a switch and
 * stores its value, stopping at the first bad argument. Later arguments overwrite earlier ones, so
 * a repeated option keeps its last value. The help table and the parser are separate lists: an
 * option added to one has to be added to the other by hand.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Desktop;

/// <summary>Parses the command line; a bad argument is a one-line message, never an exception.</summary>
public static class CommandLine
{
    /// <summary>
    /// Entries must be lower case, because TryParse lowers the player's text and then looks it up
    /// here by exact match.
    /// </summary>
    public static readonly string[] Modes = ["ai", "online", "battle", "challenge"];

    /// <summary>Each option with its meaning, one line each, as --help prints them.</summary>
    public static readonly (string Option, string Meaning)[] Options =
    [
        ("--data-dir DIR", "where preferences, logs and screenshots live (default ~/.local/share/serplex)"),
        ("--seed N", "seed of the game's random numbers: the same seed gives the same arena"),
        ("--windowed", "start in a window"),
        ("--fullscreen", "start full screen (F11 switches while playing)"),
        ("--config-url URL", "where the game fetches its remote settings (http or https)"),
        ("--menu-ad-url URL", "where the game fetches its menu card (http or https)"),
        ("--offline", "play without the network"),
        ("--scene NAME", "start in a named scene (HostCheck shows the renderer alone)"),
        ("--mode MODE", "go straight into a match: ai, online, battle or challenge"),
        ("--page PAGE", "open a page once the scene has settled: menu, settings or result (for reviews and screenshots)"),
        ("--frames N", "run N frames, then exit"),
        ("--bench-frames N", "play N frames of a match on a built-in pilot, then print the frame rate"),
        ("--bench-start", "with --bench-frames: start as a player does (loading screen, menu, play button) and measure from the first frame on"),
        ("--screenshot FILE", "save the last frame as a PNG (with --frames)"),
        ("--replay FILE", "watch a recorded match (the replays/ folder of the data folder keeps the last 20)"),
        ("--check-png FILE", "check that a PNG decodes and is not one flat colour, then exit"),
        ("--verbose", "show every log line on the terminal, the diagnostic ones too"),
        ("--version", "print the game's version and exit"),
        ("-h, --help", "print this help and exit"),
    ];

    public static string Usage
    {
        get
        {
            var b = new System.Text.StringBuilder("usage: Serplex.Desktop [options]   (options: --name value or --name=value)\n\n");
            // The longest option sets the column: "--screenshot FILE" has 17 characters, so each
            // option is padded to 19 and the meanings line up after the two-space indent.
            int width = Options.Max(o => o.Option.Length) + 2;
            foreach (var (option, meaning) in Options) b.Append("  ").Append(option.PadRight(width)).Append(meaning).Append('\n');
            return b.ToString().TrimEnd('\n');
        }
    }

    /// <summary>The game's version, as the build stamped it.</summary>
    public static string VersionLine
    {
        get
        {
            var asm = typeof(CommandLine).Assembly;
            // Falls back step by step: the informational version, then the plain assembly version,
            // then "unknown", so there is text to print even without a stamp.
            string v = asm.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "unknown";
            // The build adds the commit after a plus; a short one is enough to tell builds apart.
            int plus = v.IndexOf('+');
            // Keeps at most seven characters after the plus: "1.2.0+abcdef0123" has its plus at
            // index 5, takes 6 up to 13 and gives "1.2.0 (abcdef0)". Math.Min keeps the range
            // inside the string when the commit part is shorter.
            if (plus >= 0) v = $"{v[..plus]} ({v[(plus + 1)..Math.Min(v.Length, plus + 8)]})";
            return $"Serplex {v}";
        }
    }

    /// <summary>Reads the arguments; returns false with a one-line error when one is unknown or malformed.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // On failure the caller still gets this object, holding whatever was read before the bad
        // argument, so the result must be checked before the options are used.
        options = new DesktopOptions();
        error = "";
        var p = new OptionParser(args);
        while (p.Next())
        {
            string name = p.Name;
            // Names that stand alone. A new switch belongs here as well as in a case below;
            // without it, "--name=value" would be accepted and the value silently ignored.
            bool isSwitch = name is "--windowed" or "--fullscreen" or "--offline" or "--bench-start" or "-h" or "--help" or "--version" or "--verbose";
            if (isSwitch && p.HasInlineValue) { error = $"option {name} takes no value"; return false; }
            switch (name)
            {
                // Shares one nullable property with --fullscreen, so the later of the two wins,
                // and giving neither leaves null for the saved choice.
                case "--windowed": options.Fullscreen = false; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--offline": options.Offline = true; break;
                // Parsing goes on after this, so a bad argument further along still makes the
                // whole call fail.
                case "-h" or "--help": options.Help = true; break;
                case "--version": options.Version = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--data-dir":
                    if (!p.TryValue(out var dir, out error)) return false;
                    options.DataDir = dir;
                    break;
                case "--seed":
                    // The full int range is allowed, zero and negatives included; a missing seed
                    // stays null, which lets the host tell it from 0 and take the tick count.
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
                    // The name is not checked here, since the scene list is only known to
                    // DesktopHost.Run, which ends with exit code 2 on an unknown one.
                    if (!p.TryValue(out var scene, out error)) return false;
                    options.Scene = scene;
                    break;
                case "--mode":
                    if (!p.TryValue(out var mode, out error)) return false;
                    // The invariant culture matters: under Turkish rules "AI" would lower to a
                    // dotless i and miss the "ai" entry.
                    mode = mode.ToLowerInvariant();
                    if (Array.IndexOf(Modes, mode) < 0) { error = $"--mode wants one of ai, online, battle, challenge, not \"{Printable.Of(mode, 40)}\""; return false; }
                    options.Mode = mode;
                    break;
                case "--page":
                    if (!p.TryValue(out var page, out error)) return false;
                    page = page.ToLowerInvariant();
                    // The accepted names come from PageOnStart.Pages, while the message spells
                    // them out, so a new page needs both changed.
                    if (Array.IndexOf(Serplex.Game.Scenes.PageOnStart.Pages, page) < 0) { error = $"--page wants one of menu, settings, result, not \"{Printable.Of(page, 40)}\""; return false; }
                    options.Page = page;
                    break;
                case "--frames":
                    // Starts at 1 because 0 is the property's default and means "run until the
                    // window closes".
                    if (!p.TryInt(1, int.MaxValue, out int f, out error)) return false;
                    options.Frames = f;
                    break;
                case "--bench-frames":
                    if (!p.TryInt(1, int.MaxValue, out int b, out error)) return false;
                    options.BenchFrames = b;
                    break;
                case "--bench-start":
                    options.BenchStart = true;
                    break;
                case "--screenshot":
                    if (!p.TryValue(out var shot, out error)) return false;
                    options.Screenshot = shot;
                    break;
                case "--replay":
                    if (!p.TryValue(out var replay, out error)) return false;
                    options.Replay = replay;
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

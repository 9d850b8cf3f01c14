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
    /// <summary>With BenchFrames: measure from the first frame, the start and loading included.</summary>
    public bool BenchStart { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>Only check that this PNG exists, decodes and is not one flat colour.</summary>
    public string? CheckPng { get; set; }
    /// <summary>A match recording to watch instead of playing.</summary>
    public string? Replay { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Show every log line on the terminal, the diagnostic ones too.</summary>
    public bool Verbose { get; set; }
}

namespace Serplex.Desktop;

/// <summary>What the program's exit code means (the README lists them).</summary>
public static class ExitCodes
{
    /// <summary>A picture check failed, the screenshot could not be saved, or the game had no scenes.</summary>
    public const int Failed = 1;
    /// <summary>The command line asked for something the game does not know.</summary>
    public const int BadCommandLine = 2;
    /// <summary>No display, or the display refused the game window.</summary>
    public const int NoDisplay = WindowStart.DisplayRefused;
}

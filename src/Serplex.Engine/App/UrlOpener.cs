namespace Serplex.Engine;

/// <summary>Hands a checked URL to the system (a browser, a store). Never given a URL that failed
/// <see cref="Application.IsOpenableUrl"/>; implementations must not pass it through a shell.</summary>
public interface IUrlOpener
{
    /// <summary>False when the system could not take the URL (no opener, or it failed to start).</summary>
    bool Open(string url);
}

/// <summary>Keeps the URLs it was asked to open: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    public bool Open(string url)
    {
        opened.Add(url);
        return true;
    }
}

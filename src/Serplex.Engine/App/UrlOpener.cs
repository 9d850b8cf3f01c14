namespace Serplex.Engine;

/// <summary>Hands a checked URL to the system (a browser, a store). Never given a URL that failed
/// <see cref="Application.IsOpenableUrl"/>; implementations must not pass it through a shell.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Keeps the URLs it was asked to open: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    public void Open(string url) => opened.Add(url);
}

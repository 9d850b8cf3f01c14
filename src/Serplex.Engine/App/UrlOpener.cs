namespace Serplex.Engine;

/// <summary>Hands a checked URL to the system (a browser, a store). Never given a URL that failed
/// <see cref="Application.IsOpenableUrl"/>; implementations must not pass it through a shell.</summary>
public interface IUrlOpener
{
    /// <summary>Starts opening the URL and returns at once: the outcome comes in the handle, which
    /// the opener may finish from another thread (never block a frame on a browser).</summary>
    UrlOpening Open(string url);
}

/// <summary>
/// The outcome of opening a URL, which a routine can wait on (<c>yield return opening</c>). It is
/// done once the system has said whether the page opened; <see cref="Opened"/> is only true then.
/// Safe to finish from any thread.
/// </summary>
public sealed class UrlOpening : CustomYieldInstruction
{
    private const int Pending = 0, Succeeded = 1, FailedState = 2;
    private readonly object gate = new();
    private volatile int state;
    private string? error;

    public UrlOpening(string url) => Url = url ?? "";

    public string Url { get; }

    /// <summary>True once the system has answered.</summary>
    public bool IsDone => state != Pending;
    /// <summary>True when the system reported the page opened.</summary>
    public bool Opened => state == Succeeded;
    /// <summary>True when it is done and did not open.</summary>
    public bool Failed => state == FailedState;
    /// <summary>Why it did not open (null while pending or after success).</summary>
    public string? Error { get { lock (gate) return error; } }

    public override bool KeepWaiting => state == Pending;

    /// <summary>Marks the page opened; the first answer counts, later ones are ignored.</summary>
    public void Succeed() => Finish(Succeeded, null);

    /// <summary>Marks it failed with a reason; the first answer counts, later ones are ignored.</summary>
    public void Fail(string why) => Finish(FailedState, why ?? "failed");

    private void Finish(int to, string? why)
    {
        lock (gate)
        {
            if (state != Pending) return;
            error = why;
            state = to;
        }
    }

    public static UrlOpening Done(string url) { var o = new UrlOpening(url); o.Succeed(); return o; }
    public static UrlOpening Refused(string url, string why) { var o = new UrlOpening(url); o.Fail(why); return o; }
}

/// <summary>Keeps the URLs it was asked to open and reports each opened: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    public UrlOpening Open(string url)
    {
        opened.Add(url);
        return UrlOpening.Done(url);
    }
}

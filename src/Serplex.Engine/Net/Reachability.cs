using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Serplex.Engine;

/// <summary>How the machine can reach the internet.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Asks the operating system whether any network is up (cached briefly: the game polls it every second).</summary>
internal static class OsReachability
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly ReachabilityCache Cache = new(() => Clock.ElapsedMilliseconds, Probe);

    public static NetworkReachability Current => Cache.Current;

    private static NetworkReachability Probe()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return NetworkReachability.NotReachable;
    }
}

/// <summary>
/// The last answer of a slow question, asked again once it is <see cref="CacheMs"/> old. The first
/// question waits for the answer; later ones get the last answer at once while a worker thread asks
/// again, so the game's frame never waits for the system (nor makes the tens of kilobytes one
/// question of the network interfaces costs).
/// </summary>
public sealed class ReachabilityCache(Func<long> clockMs, Func<NetworkReachability> probe) : IThreadPoolWorkItem
{
    public const long CacheMs = 2000;

    private readonly object gate = new();
    private volatile NetworkReachability cached;
    private bool everChecked, asking;
    private long checkedAtMs;

    public NetworkReachability Current
    {
        get
        {
            bool askNow = false;
            lock (gate)
            {
                long now = clockMs();
                // The first question always waits for the system (a "long ago" start time would overflow here).
                if (!everChecked)
                {
                    everChecked = true;
                    checkedAtMs = now;
                    cached = probe();
                }
                else if (!asking && now - checkedAtMs >= CacheMs)
                {
                    asking = askNow = true;
                    checkedAtMs = now;
                }
            }
            if (askNow) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return cached;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { cached = probe(); }
        // A worker's exception would end the process: the last answer stands until the next question.
        catch (Exception) { }
        finally
        {
            lock (gate) asking = false;
        }
    }
}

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
    private static NetworkReachability cached;
    private static bool everChecked;
    private static long checkedAtMs;
    private const long CacheMs = 2000;

    public static NetworkReachability Current
    {
        get
        {
            long now = Clock.ElapsedMilliseconds;
            // The first question always asks the system (a "long ago" start time would overflow here).
            if (everChecked && now - checkedAtMs < CacheMs) return cached;
            everChecked = true;
            checkedAtMs = now;
            cached = Probe();
            return cached;
        }
    }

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

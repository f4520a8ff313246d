using System.Net.NetworkInformation;

namespace Engine.App;

/// <summary>Whether the internet can be reached, as the operating system answers it.</summary>
public static class NetworkReachability
{
    private static int _warmed;

    /// <summary>
    /// Asks once on a worker (once a process): the first question loads and compiles the system's network code,
    /// several milliseconds that would otherwise fall on the frame of the first ad or analytics event that asks.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmed, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static _ => FromSystem(), null);
    }

    /// <summary>
    /// True when the system reports a network interface (other than loopback or a tunnel) that is up.
    /// The question is cheap and asks no remote host; a system that cannot answer counts as reachable.
    /// </summary>
    public static bool FromSystem()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }
}

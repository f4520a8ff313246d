using System.Net.NetworkInformation;

namespace Engine.App;

/// <summary>Whether the internet can be reached, as the operating system answers it.</summary>
public static class NetworkReachability
{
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

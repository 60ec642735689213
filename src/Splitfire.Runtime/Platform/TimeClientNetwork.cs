using System.Net.NetworkInformation;

namespace Splitfire.Runtime.Platform;

/// <summary>Whether a request to the time server has a way out of this machine.</summary>
public static class NetworkReachability
{
    /// <summary>
    /// True for a server on this machine (loopback is always there), otherwise when any network
    /// interface other than loopback or a tunnel is up. When the machine cannot tell, true: the
    /// exchange has its own time limit, so trying costs little.
    /// </summary>
    public static bool IsReachable(Uri? server)
    {
        if (server is { IsAbsoluteUri: true, IsLoopback: true }) return true;
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException
                                       or IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}

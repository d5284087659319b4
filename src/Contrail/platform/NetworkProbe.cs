using System.Net.NetworkInformation;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Network reachability from the machine's own network interfaces: reachable when an interface other
/// than loopback or a tunnel is up and has an address. --offline forces "not reachable".
/// </summary>
public static class NetworkProbe
{
    /// <summary>
    /// A probe whose first answer is looked up on a worker from now on, so the first caller (the analytics start, in
    /// the first frame) does not wait for the system to list its interfaces; every later call looks again.
    /// </summary>
    public static Func<NetworkReachability> LookingAhead(Func<NetworkReachability>? check = null)
    {
        check ??= Check;
        var first = Task.Run(check);
        var asked = 0;
        return () => Interlocked.Exchange(ref asked, 1) == 0 ? first.GetAwaiter().GetResult() : check();
    }

    public static NetworkReachability Check()
    {
        try
        {
            var interfaces = NetworkInterface.GetAllNetworkInterfaces();
            for (var i = 0; i < interfaces.Length; i++)
            {
                var n = interfaces[i];
                if (n.OperationalStatus != OperationalStatus.Up) continue;
                if (n.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (n.GetIPProperties().UnicastAddresses.Count == 0) continue;
                return n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
            // treated as no network
        }
        return NetworkReachability.NotReachable;
    }
}

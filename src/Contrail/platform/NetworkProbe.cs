using System.Net.NetworkInformation;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Network reachability from the machine's own network interfaces: reachable when an interface other
/// than loopback or a tunnel is up and has an address. --offline forces "not reachable".
/// </summary>
public static class NetworkProbe
{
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

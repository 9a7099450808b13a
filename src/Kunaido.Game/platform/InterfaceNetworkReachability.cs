/*
 * Derives reachability from the operating system's list of network interfaces. The list is read
 * afresh on each property read and nothing is cached, so two reads in a row can differ. A usable
 * local-network interface ends the scan at once, while a mobile or dial-up one is only remembered
 * in case nothing better follows.
 */
using System.Net.NetworkInformation;

namespace Kunaido.Game.Platform;

/// <summary>Reachability from the machine's network interfaces: any working interface besides loopback counts.</summary>
public sealed class InterfaceNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability
    {
        get
        {
            NetworkInterface[] interfaces;
            try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
            var best = NetworkReachability.NotReachable;
            foreach (var nic in interfaces)
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                // An interface can be up before it has been given an address; it does not count
                // until then.
                if (nic.GetIPProperties().UnicastAddresses.Count == 0) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                }
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return best;
        }
    }
}

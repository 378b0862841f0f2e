/*
 * Judges internet reachability from the state of the machine's network adapters at each read,
 * without contacting any server, unless the program was told to act offline.
 */
using System.Net.NetworkInformation;

namespace BusDash.Platform;

/// <summary>The platform services of the machine the program runs on.</summary>
public sealed class MachinePlatform(bool offline) : IPlatformServices
{
    public NetworkReachability InternetReachability
    {
        get
        {
            if (offline)
                return NetworkReachability.NotReachable;
            try
            {
                NetworkInterface[] up = NetworkInterface.GetAllNetworkInterfaces()
                    .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    .ToArray();
                // Needed before the All below, which is true for an empty array and would report a
                // carrier network with no adapter up.
                if (up.Length == 0)
                    return NetworkReachability.NotReachable;
                // One adapter of another type, such as Ethernet beside a modem, is enough to count
                // as a local network.
                return up.All(n => n.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                    ? NetworkReachability.ViaCarrierDataNetwork
                    : NetworkReachability.ViaLocalAreaNetwork;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}

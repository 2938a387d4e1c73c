using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Searchlight.Engine;

/// <summary>How the device could reach the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Answers whether the internet can be reached, and how.</summary>
public interface IReachability
{
    NetworkReachability InternetReachability { get; }
}

/// <summary>A reachability that answers whatever a test sets.</summary>
public sealed class FakeReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork) : IReachability
{
    public NetworkReachability InternetReachability { get; set; } = reachability;
}

/// <summary>
/// The machine's own view: reachable through a local network when some interface other than loopback and
/// tunnels is up with a routable address; through a carrier network when that interface is a mobile one.
/// It sends nothing: like a phone's flag, it says a route exists, not that a server answers.
/// </summary>
public sealed class SystemReachability : IReachability
{
    public NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                var best = NetworkReachability.NotReachable;
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up ||
                        nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel ||
                        !HasRoutableAddress(nic))
                    {
                        continue;
                    }
                    if (nic.NetworkInterfaceType is not (NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2))
                    {
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                    }
                    best = NetworkReachability.ReachableViaCarrierDataNetwork;
                }
                return best;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    private static bool HasRoutableAddress(NetworkInterface nic)
    {
        foreach (var info in nic.GetIPProperties().UnicastAddresses)
        {
            var address = info.Address;
            if (System.Net.IPAddress.IsLoopback(address))
            {
                continue;
            }
            if (address.AddressFamily == AddressFamily.InterNetwork ||
                (address.AddressFamily == AddressFamily.InterNetworkV6 && !address.IsIPv6LinkLocal))
            {
                return true;
            }
        }
        return false;
    }
}

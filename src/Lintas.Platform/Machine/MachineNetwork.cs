using System.Net.NetworkInformation;
using Lintas.Engine;

namespace Lintas.Platform.Machine;

/// <summary>
/// Reachability from the machine's interfaces: online when one that is not loopback or a tunnel is up. Asked
/// each time the game checks, so unplugging the cable or leaving the wireless shows at the next check.
/// </summary>
public sealed class MachineNetwork : INetworkState
{
    public NetworkReachability Current
    {
        get
        {
            try
            {
                var best = NetworkReachability.NotReachable;
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    var r = Classify(ni.NetworkInterfaceType, ni.OperationalStatus);
                    if (r == NetworkReachability.ReachableViaLocalAreaNetwork) return r;
                    if (r != NetworkReachability.NotReachable) best = r;
                }
                return best;
            }
            catch (NetworkInformationException)
            {
                // The platform cannot list its interfaces; a check that cannot tell must not lock the player out.
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
    }

    /// <summary>What one interface contributes: loopback and tunnels never count, mobile links count as carrier data.</summary>
    public static NetworkReachability Classify(NetworkInterfaceType type, OperationalStatus status)
    {
        if (status != OperationalStatus.Up) return NetworkReachability.NotReachable;
        return type switch
        {
            NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown => NetworkReachability.NotReachable,
            NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp => NetworkReachability.ReachableViaCarrierDataNetwork,
            _ => NetworkReachability.ReachableViaLocalAreaNetwork,
        };
    }
}

using System.Net.NetworkInformation;

namespace Tikora.Platform.Services;

/// <summary>Whether the machine has a network to reach; a fixed answer for hosts and tests.</summary>
public sealed class NetworkReachability
{
    private readonly bool? _fixedAnswer;

    /// <summary>Asks the operating system's network interfaces at each read.</summary>
    public NetworkReachability()
    {
    }

    private NetworkReachability(bool fixedAnswer)
    {
        _fixedAnswer = fixedAnswer;
    }

    /// <summary>True when any network interface other than loopback is up. Main thread.</summary>
    public bool IsReachable => _fixedAnswer ?? AnyInterfaceUp();

    /// <summary>A reachability that always answers <paramref name="reachable"/>.</summary>
    public static NetworkReachability Fixed(bool reachable) => new(reachable);

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (NetworkInterface network in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (network.OperationalStatus == OperationalStatus.Up
                    && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Error("network: could not list the network interfaces: " + e.Message);
        }
        return false;
    }
}

using System.Net.NetworkInformation;

namespace Tikora.Platform.Services;

/// <summary>
/// Whether the machine has a network to reach. The answer is a flag, asked of the system once at creation and
/// again off the main thread whenever the system reports an address or availability change, so a read costs
/// nothing; a fixed answer for hosts that must not ask.
/// </summary>
public sealed class NetworkReachability : IDisposable
{
    private readonly Func<bool>? _probe;
    private readonly IDisposable? _subscription;
    private readonly Lock _refreshGate = new();
    private volatile bool _reachable;
    private bool _disposed;

    /// <summary>Follows the operating system's network interfaces: true while one other than loopback is up.</summary>
    public NetworkReachability()
        : this(AnyInterfaceUp, SubscribeToSystem)
    {
    }

    /// <summary>
    /// Follows <paramref name="probe"/>, asked now and on each change that <paramref name="subscribe"/> reports
    /// (it is given the handler to call and returns the subscription to end).
    /// </summary>
    internal NetworkReachability(Func<bool> probe, Func<Action, IDisposable> subscribe)
    {
        _probe = probe;
        _subscription = subscribe(Refresh);
        Refresh();
    }

    private NetworkReachability(bool fixedAnswer)
    {
        _reachable = fixedAnswer;
    }

    /// <summary>True when a network is there, as last reported by the system. Any thread; never asks the system.</summary>
    public bool IsReachable => _reachable;

    /// <summary>A reachability that always answers <paramref name="reachable"/>.</summary>
    public static NetworkReachability Fixed(bool reachable) => new(reachable);

    /// <summary>Stops following the system's changes.</summary>
    public void Dispose()
    {
        lock (_refreshGate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        _subscription?.Dispose();
    }

    // On the system's notification thread (or the creating one). Serialised, so a slow probe of an older change
    // cannot overwrite the answer of a newer one.
    private void Refresh()
    {
        lock (_refreshGate)
        {
            if (_probe is not null && !_disposed)
            {
                _reachable = _probe();
            }
        }
    }

    private static IDisposable SubscribeToSystem(Action onChange) => new SystemSubscription(onChange);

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

    /// <summary>The system's two change events, followed until disposed.</summary>
    private sealed class SystemSubscription : IDisposable
    {
        private readonly NetworkAddressChangedEventHandler _addressChanged;
        private readonly NetworkAvailabilityChangedEventHandler _availabilityChanged;

        public SystemSubscription(Action onChange)
        {
            _addressChanged = (_, _) => onChange();
            _availabilityChanged = (_, _) => onChange();
            try
            {
                NetworkChange.NetworkAddressChanged += _addressChanged;
                NetworkChange.NetworkAvailabilityChanged += _availabilityChanged;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                // The answer then stays what it was at creation.
                Log.Error("network: the system's network changes cannot be followed: " + e.Message);
            }
        }

        public void Dispose()
        {
            NetworkChange.NetworkAddressChanged -= _addressChanged;
            NetworkChange.NetworkAvailabilityChanged -= _availabilityChanged;
        }
    }
}

using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

/// <summary>A system whose network a test puts up or down, and whose change events it raises by hand.</summary>
internal sealed class FakeNetworkSystem
{
    private Action? _onChange;

    public bool Up { get; set; }

    public int Probes { get; private set; }

    public bool Unsubscribed { get; private set; }

    /// <summary>A reachability that follows this system.</summary>
    public NetworkReachability Reachability() => new(Probe, Subscribe);

    /// <summary>Puts the network up or down and reports the change, as the system would, off the calling thread.</summary>
    public void Switch(bool up)
    {
        Up = up;
        Task.Run(Change).GetAwaiter().GetResult();
    }

    // Like the system's own events, it still reaches a handler that was removed a moment ago.
    public void Change() => _onChange?.Invoke();

    private bool Probe()
    {
        Probes++;
        return Up;
    }

    private IDisposable Subscribe(Action onChange)
    {
        _onChange = onChange;
        return new Subscription(this);
    }

    private sealed class Subscription(FakeNetworkSystem system) : IDisposable
    {
        public void Dispose() => system.Unsubscribed = true;
    }
}

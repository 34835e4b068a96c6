namespace Tikora.Tests.ReferenceService;

/// <summary>One reference service on a socket for a whole test class; <see cref="Fresh"/> empties it for each test.</summary>
public sealed class ServerFixture : IDisposable
{
    private readonly ReferenceServer _server = ReferenceServer.Start();

    /// <summary>The service with no saves, log, content or faults, and its clock running with the system's.</summary>
    internal ReferenceServer Fresh()
    {
        _server.Store.Clear();
        _server.Faults.Clear();
        _server.Clock.Set(null);
        return _server;
    }

    public void Dispose() => _server.Dispose();
}

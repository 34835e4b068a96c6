using System.Net.NetworkInformation;
using BenchmarkDotNet.Attributes;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Hosting;

namespace Tikora.Benchmarks;

/// <summary>
/// The network watch on the system's own reachability: a frame of a scene holding the network utilities with the
/// watch on or off, one fixed step that checks (as every 50th frame's do), and, for scale, what a read would cost if
/// it listed the system's interfaces itself.
/// </summary>
[MemoryDiagnoser]
public class NetworkWatchBenchmark
{
    private HeadlessHost _host = null!;
    private PlatformServices _services = null!;
    private int _changes;

    [Params(false, true)]
    public bool Watch { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _services = new PlatformServices();
        _host = new HeadlessHost(_services, scene =>
        {
            CVNetUtils net = scene.CreateObject("Net").AddComponent<CVNetUtils>();
            net.ContinuouslyConnectionChecking = Watch;
            net.OnNetStateChanged += _ => _changes++;
        }, new HeadlessOptions { RecordAudio = false });
        _host.RunFor(2);
        // Frames advance only in Frame(), so from a multiple of 50 on every step of CheckingStep() checks.
        while (_host.Scene.Clock.FrameCount % 50 != 0)
        {
            _host.RunFor(1 / 60.0);
        }
    }

    /// <summary>One frame: 1/60 s of virtual time with its fixed steps.</summary>
    [Benchmark]
    public void Frame() => _host.RunFor(1 / 60.0);

    /// <summary>One fixed step in a frame whose number is a multiple of 50: the step that reads the network.</summary>
    [Benchmark]
    public void CheckingStep() => _host.Scene.RunFixedStep();

    /// <summary>Listing the interfaces, as a read that asked the system would on the main thread.</summary>
    [Benchmark]
    public bool SystemQuery()
    {
        foreach (NetworkInterface network in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            {
                return true;
            }
        }
        return false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Watch && _changes == 0)
        {
            throw new InvalidOperationException("The watch never reported the network.");
        }
        _host.Dispose();
        _services.Dispose();
    }
}

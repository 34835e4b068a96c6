using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Shell;
using Tikora.Sync;

namespace Tikora.Benchmarks;

/// <summary>
/// A playing frame of the whole app while OSC remote control listens, with and without a flood of bad datagrams sent
/// at it from another thread: the frame's time should not change (the datagrams are read and refused off the main
/// thread). The flood's own allocations, on its threads, show in "Allocated" too.
/// </summary>
[MemoryDiagnoser]
public class OscFloodBenchmark
{
    private HeadlessHost _host = null!;
    private OscRemote _remote = null!;
    private Thread? _flooder;
    private volatile bool _stop;

    /// <summary>Whether bad datagrams pour in while the frames run.</summary>
    [Params(false, true)]
    public bool Flood { get; set; }

    /// <summary>The app playing on the headless host, listening for OSC on a free loopback port.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StudioSync? built = null;
        _host = new HeadlessHost(new PlatformServices(), scene => built = TikoraScene.Build(scene).Studio, new HeadlessOptions { RecordAudio = false });
        _host.RunFor(3);
        StudioSync studio = built!;
        _remote = OscRemote.Listen(DatagramPort.Bind(IPAddress.Loopback, 0), _host.Scene.MainThread, studio.Remote.Apply);
        studio.Remote.Apply(new RemoteCommand(RemoteCommandKind.Play));
        _host.RunFor(1);
        if (Flood)
        {
            IPEndPoint to = _remote.LocalEndPoint;
            _flooder = new Thread(() => Pour(to)) { IsBackground = true };
            _flooder.Start();
        }
        // The log lines of refused datagrams go to standard error, as the app writes them.
    }

    /// <summary>One frame: with its fixed steps and audio blocks, 1/60 s of virtual time.</summary>
    [Benchmark]
    public void Frame() => _host.RunFor(1 / 60.0);

    /// <summary>Stops the flood and frees the app.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _flooder?.Join();
        _remote.Dispose();
        _host.Dispose();
    }

    private void Pour(IPEndPoint to)
    {
        var random = new Random(29);
        byte[] junk = new byte[512];
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        while (!_stop)
        {
            random.NextBytes(junk);
            socket.SendTo(junk.AsSpan(0, random.Next(1, junk.Length)), SocketFlags.None, to);
        }
    }
}

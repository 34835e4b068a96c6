using System.Net;
using Tikora.Platform.Services;

namespace Tikora.Sync;

/// <summary>Tells a remote OSC listener of each beat (/tikora/beat i i f: bar, beat, tempo) and of play and stop (/tikora/state s). Main thread; allocation-free.</summary>
public sealed class OscNotifier : IDisposable
{
    private readonly DatagramPort _port;
    private readonly SocketAddress _to;
    private readonly byte[] _buffer = new byte[64];

    /// <summary>A notifier sending to <paramref name="to"/>.</summary>
    public OscNotifier(IPEndPoint to)
    {
        _port = DatagramPort.ForSending(to.AddressFamily);
        _to = to.Serialize();
    }

    /// <summary>Sends a beat.</summary>
    public void Beat(BeatNotice notice)
    {
        var writer = new OscWriter(_buffer, "/tikora/beat", "iif");
        writer.Int(notice.Bar);
        writer.Int(notice.Beat);
        writer.Float(notice.Tempo);
        _port.Send(_buffer.AsSpan(0, writer.Length), _to);
    }

    /// <summary>Sends "playing" or "stopped".</summary>
    public void State(bool playing)
    {
        var writer = new OscWriter(_buffer, "/tikora/state", "s");
        writer.String(playing ? "playing" : "stopped");
        _port.Send(_buffer.AsSpan(0, writer.Length), _to);
    }

    /// <inheritdoc/>
    public void Dispose() => _port.Dispose();
}

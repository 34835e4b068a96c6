using System.Net;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Sync;

/// <summary>
/// Remote control over OSC: datagrams read and checked on a thread of their own, each request handed to the main
/// thread to be applied between frames. A datagram that is not a well-formed OSC packet, or a message that is not one
/// of Tikora's, gets one log line and changes nothing.
/// </summary>
public sealed class OscRemote : IDisposable
{
    private readonly DatagramPort _port;
    private readonly MainThreadQueue _mainThread;
    private readonly Action<RemoteCommand> _apply;
    private readonly List<OscMessage> _messages = [];

    private OscRemote(DatagramPort port, MainThreadQueue mainThread, Action<RemoteCommand> apply)
    {
        _port = port;
        _mainThread = mainThread;
        _apply = apply;
    }

    /// <summary>The address and port listened on.</summary>
    public IPEndPoint LocalEndPoint => _port.LocalEndPoint;

    /// <summary>Listens on <paramref name="port"/>, each request handed to <paramref name="apply"/> on the main thread.</summary>
    public static OscRemote Listen(DatagramPort port, MainThreadQueue mainThread, Action<RemoteCommand> apply)
    {
        var remote = new OscRemote(port, mainThread, apply);
        remote._port.StartReceiving(remote.Receive);
        return remote;
    }

    /// <inheritdoc/>
    public void Dispose() => _port.Dispose();

    // The datagrams' own thread.
    private void Receive(ReadOnlySpan<byte> datagram)
    {
        _messages.Clear();
        if (!OscReader.TryRead(datagram, _messages, out string problem))
        {
            Log.Message($"OSC: ignored a datagram of {datagram.Length} bytes: {problem}.");
            return;
        }
        foreach (OscMessage message in _messages)
        {
            if (RemoteCommand.TryParse(message, out RemoteCommand command, out string refused))
            {
                _mainThread.Post(() => _apply(command));
            }
            else
            {
                Log.Message($"OSC: ignored {message.Address}: {refused}.");
            }
        }
    }
}

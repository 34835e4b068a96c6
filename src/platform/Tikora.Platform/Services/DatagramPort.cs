using System.Net;
using System.Net.Sockets;

namespace Tikora.Platform.Services;

/// <summary>
/// A UDP socket: what arrives is read on a thread of its own and handed over there, datagram by datagram, so a flood
/// costs the frames nothing; what is sent goes out without allocating.
/// </summary>
public sealed class DatagramPort : IDisposable
{
    // The largest datagram UDP carries.
    private const int MostBytes = 65_536;

    // Room for a burst while the reading thread catches up; the system may grant less.
    private const int ReceiveBufferBytes = 4 << 20;
    private readonly Socket _socket;
    private Thread? _receiver;
    private volatile bool _closed;

    private DatagramPort(Socket socket) => _socket = socket;

    /// <summary>The address and port the socket is bound to.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    /// <summary>A socket bound to <paramref name="address"/> and <paramref name="port"/> (0: a free one); throws <see cref="SocketException"/> when that cannot be.</summary>
    public static DatagramPort Bind(IPAddress address, int port)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.ReceiveBufferSize = ReceiveBufferBytes;
            socket.Bind(new IPEndPoint(address, port));
            return new DatagramPort(socket);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A socket that only sends, to addresses of <paramref name="family"/>.</summary>
    public static DatagramPort ForSending(AddressFamily family) =>
        new(new Socket(family, SocketType.Dgram, ProtocolType.Udp));

    /// <summary>
    /// The address of <paramref name="host"/> (a name or an address; IPv4 first) and <paramref name="port"/>, or null
    /// with the reason in <paramref name="problem"/>. Blocks while the name is looked up.
    /// </summary>
    public static IPEndPoint? Resolve(string host, int port, out string problem)
    {
        problem = "";
        if (IPAddress.TryParse(host, out IPAddress? given))
        {
            return new IPEndPoint(given, port);
        }
        try
        {
            IPAddress[] found = Dns.GetHostAddresses(host);
            IPAddress? chosen = Array.Find(found, a => a.AddressFamily == AddressFamily.InterNetwork) ?? (found.Length > 0 ? found[0] : null);
            if (chosen is not null)
            {
                return new IPEndPoint(chosen, port);
            }
            problem = host + " has no address";
        }
        catch (SocketException e)
        {
            problem = host + " cannot be looked up (" + e.Message + ")";
        }
        return null;
    }

    /// <summary>Starts reading datagrams on a thread of its own, each handed to <paramref name="handler"/> on that thread.</summary>
    public void StartReceiving(DatagramHandler handler)
    {
        if (_receiver is not null)
        {
            return;
        }
        _receiver = new Thread(() => Receive(handler)) { IsBackground = true, Name = "datagrams" };
        _receiver.Start();
    }

    /// <summary>Sends <paramref name="datagram"/> to <paramref name="to"/> (made by <see cref="IPEndPoint.Serialize"/>); false when it could not go. Allocation-free.</summary>
    public bool Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        try
        {
            return _socket.SendTo(datagram, SocketFlags.None, to) == datagram.Length;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Closes the socket and waits for the reading thread to end.</summary>
    public void Dispose()
    {
        _closed = true;
        _socket.Dispose();
        if (_receiver is not null && _receiver != Thread.CurrentThread)
        {
            _receiver.Join();
        }
    }

    private void Receive(DatagramHandler handler)
    {
        byte[] buffer = new byte[MostBytes];
        var from = new SocketAddress(_socket.AddressFamily);
        while (!_closed)
        {
            int length;
            try
            {
                length = _socket.ReceiveFrom(buffer, SocketFlags.None, from);
            }
            catch (SocketException) when (!_closed)
            {
                // A refusal reported for an earlier send: nothing to read, go on.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            try
            {
                handler(buffer.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // What one datagram did wrong must not end the reading.
                Log.Error($"A received datagram could not be handled: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

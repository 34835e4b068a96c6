using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tikora.Tests.Platform.Services;

/// <summary>
/// A loopback https server of the test's own that answers each request with whatever bytes <c>answer</c> writes,
/// well-formed or not. Its certificate names 127.0.0.1 and localhost; trust it as the client's one extra root.
/// </summary>
internal sealed class HostileHttpsServer : IDisposable
{
    private static readonly Lazy<X509Certificate2> s_certificate = new(MakeCertificate);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Stream, string, CancellationToken, Task> _answer;
    private int _connections;

    /// <summary>Serves <paramref name="answer"/>, given the stream and the request's head (request line and headers).</summary>
    public HostileHttpsServer(Func<Stream, string, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The certificate every such server presents.</summary>
    public static X509Certificate2 Certificate => s_certificate.Value;

    public int Port { get; }

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Writes the certificate as PEM, for a child process that trusts it.</summary>
    public static void WriteCertificate(string path) => File.WriteAllText(path, Certificate.ExportCertificatePem());

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        await using var tls = new SslStream(client.GetStream());
                        await tls.AuthenticateAsServerAsync(Certificate);
                        await _answer(tls, await ReadHeadAsync(tls, _stop.Token), _stop.Token);
                    }
                    catch (Exception e) when (e is OperationCanceledException or IOException or AuthenticationException)
                    {
                        // The client went away, as a client that stops reading does.
                    }
                }
            });
        }
    }

    private static async Task<string> ReadHeadAsync(Stream stream, CancellationToken stop)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, stop) == 1)
        {
            head.Append((char)one[0]);
        }
        return head.ToString();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        DateTimeOffset now = TimeProvider.System.GetUtcNow();
        using X509Certificate2 made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        // Exported and read back: SslStream on Linux wants a key it can hand to OpenSSL.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }
}

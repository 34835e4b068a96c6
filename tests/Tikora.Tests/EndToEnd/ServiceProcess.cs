using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// The reference service as a program on a free loopback port, over https with a fresh certificate written to a
/// file (for the app's SSL_CERT_FILE). Its reports and request log are read over https, trusting only that
/// certificate. Dispose ends it.
/// </summary>
internal sealed partial class ServiceProcess : IDisposable
{
    private readonly ChildProcess _process;
    private readonly HttpClient _client;
    private readonly X509Certificate2 _certificate;

    private ServiceProcess(ChildProcess process, string host, string certificateFile)
    {
        _process = process;
        Host = host;
        CertificateFile = certificateFile;
        _certificate = X509Certificate2.CreateFromPem(File.ReadAllText(certificateFile));
        var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                // Its own certificate and nothing else.
                RemoteCertificateValidationCallback = (_, presented, _, _) => presented is not null && presented.GetCertHashString() == _certificate.GetCertHashString(),
            },
        };
        _client = new HttpClient(handler) { BaseAddress = new Uri("https://" + host), Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Where it listens, as host:port.</summary>
    public string Host { get; }

    /// <summary>Its certificate as PEM.</summary>
    public string CertificateFile { get; }

    /// <summary>Starts the service in <paramref name="folder"/>, with the fault rules (such as "drop@/cva/r") armed.</summary>
    public static ServiceProcess Start(string folder, params string[] faults)
    {
        string certificateFile = Path.Combine(folder, "service-" + Guid.NewGuid().ToString("N")[..8] + ".pem");
        List<string> arguments = ["--urls", "https://127.0.0.1:0", "--cert-out", certificateFile];
        foreach (string fault in faults)
        {
            arguments.AddRange(["--fault", fault]);
        }
        ChildProcess process = ChildProcess.Start(
            AppBinary.BuiltProgram("tools/Tikora.ReferenceService", "Tikora.ReferenceService"), arguments, new Dictionary<string, string?>(), folder);
        if (!Poll.Until(() => Listening(process).Success || process.HasExited, TimeSpan.FromSeconds(30)) || process.HasExited)
        {
            string output = process.Output;
            process.Dispose();
            throw new InvalidOperationException("The reference service did not start: " + output);
        }
        return new ServiceProcess(process, new Uri(Listening(process).Groups[1].Value).Authority, certificateFile);
    }

    /// <summary>The environment that makes the app trust the service.</summary>
    public IReadOnlyDictionary<string, string?> AppEnvironment => new Dictionary<string, string?> { ["SSL_CERT_FILE"] = CertificateFile };

    /// <summary>The analytics reports it has kept: path, time and data.</summary>
    public JsonArray Reports() => Get("/_ref/reports");

    /// <summary>Every request it logged, oldest first.</summary>
    public JsonArray Requests() => Get("/_ref/log");

    /// <summary>The logged requests to <paramref name="path"/>.</summary>
    public List<JsonNode> RequestsTo(string path) => Requests().Where(r => (string?)r!["path"] == path).ToList()!;

    public void Dispose()
    {
        _client.Dispose();
        _certificate.Dispose();
        _process.Stop(TimeSpan.FromSeconds(10));
        _process.Dispose();
    }

    private JsonArray Get(string path) =>
        JsonNode.Parse(_client.GetStringAsync(path).GetAwaiter().GetResult())!.AsArray();

    private static Match Listening(ChildProcess process) => ListeningLine().Match(process.Output);

    [GeneratedRegex(@"listening on (https://\S+)")]
    private static partial Regex ListeningLine();
}

using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Tikora.Corventa;
using Tikora.Tests.Corventa;

namespace Tikora.Tests.EndToEnd;

[Trait("Category", "EndToEnd")]
public sealed partial class ReferenceServiceProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tikora-service-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_service_as_a_program_prints_its_address_and_certificate_and_answers_the_client_over_https()
    {
        string certificateFile = Path.Combine(_dir, "service.pem");
        using ChildProcess service = ChildProcess.Start(
            AppBinary.BuiltProgram("tools/Tikora.ReferenceService", "Tikora.ReferenceService"),
            ["--urls", "https://127.0.0.1:0", "--cert-out", certificateFile, "--fault", "html:502@/bc/cl"],
            new Dictionary<string, string?>(),
            _dir);
        Assert.True(Poll.Until(() => Listening().Success || service.HasExited, TimeSpan.FromSeconds(30)), service.Output);
        string host = new Uri(Listening().Groups[1].Value).Authority;
        Assert.Contains($"SSL_CERT_FILE={certificateFile} tikora --service-host {host} --analytics-host {host}", service.Output, StringComparison.Ordinal);

        using X509Certificate2 root = X509Certificate2.CreateFromPem(File.ReadAllText(certificateFile));
        using var scene = new WebScene(webHost: host, trustedRoot: root);
        CWSResponse? time = null;
        CWSResponse? load = null;
        scene.Web.ServerTime("device-1", r => time = r, () => Assert.Fail("no server time"));
        scene.Web.CloudLoad("me", r => load = r);
        scene.RunUntil(() => time is not null && load is not null);

        Assert.True(time!.isSuccess);
        Assert.True(scene.Clock.CurrentServerTime() > 1_700_000_000);
        Assert.Equal("HTTP 502 Bad Gateway", load!.ErrorMsg);
        Assert.Equal(0, service.Stop(TimeSpan.FromSeconds(10)));

        Match Listening() => ListeningLine().Match(service.Output);
    }

    [GeneratedRegex(@"listening on (https://\S+)")]
    private static partial Regex ListeningLine();
}

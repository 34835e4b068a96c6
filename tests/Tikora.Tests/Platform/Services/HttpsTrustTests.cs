using System.Diagnostics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Platform.Services;

public sealed class HttpsTrustTests : IClassFixture<ServerFixture>
{
    private readonly ReferenceServer _server;

    public HttpsTrustTests(ServerFixture fixture) => _server = fixture.Fresh();

    [Theory]
    [InlineData("none", HttpResultKind.ConnectionError)]
    [InlineData("another", HttpResultKind.ConnectionError)]
    [InlineData("the service's", HttpResultKind.Success)]
    public async Task Certificates_are_checked_and_the_extra_root_mends_only_what_it_signed(string root, HttpResultKind kind)
    {
        var queue = new MainThreadQueue();
        using var http = new HttpService(queue);
        using X509Certificate2 other = SelfSigned();
        if (root != "none")
        {
            http.TrustExtraRoot(root == "another" ? other : _server.Certificate);
        }

        HttpResult? result = null;
        http.Get("https://" + _server.HostAndPort + "/_ref/time", null, r => result = r);
        Assert.Equal(1, http.InFlightCount);
        var waited = Stopwatch.StartNew();
        while (result is null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            await Task.Delay(5);
            queue.Drain();
        }

        Assert.Equal(kind, result!.Kind);
        Assert.Equal(0, http.InFlightCount);
        if (kind != HttpResultKind.Success)
        {
            Assert.Contains("SSL", result.Error, StringComparison.OrdinalIgnoreCase);
        }
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        DateTimeOffset now = TimeProvider.System.GetUtcNow();
        using X509Certificate2 withKey = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        return X509CertificateLoader.LoadCertificate(withKey.RawData);
    }
}

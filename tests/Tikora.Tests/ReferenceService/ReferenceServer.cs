using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Tikora.ReferenceService;

namespace Tikora.Tests.ReferenceService;

/// <summary>
/// The reference service in this process: on a real loopback socket with https (<see cref="Start"/>), or behind
/// the in-memory client for the service's own tests. Each instance has its own empty database.
/// </summary>
internal sealed class ReferenceServer : WebApplicationFactory<ServiceMarker>
{
    private readonly bool _onSocket;

    private ReferenceServer(bool onSocket)
    {
        _onSocket = onSocket;
        if (onSocket)
        {
            UseKestrel();
        }
    }

    /// <summary>Listening on https://127.0.0.1 at a free port.</summary>
    public static ReferenceServer Start()
    {
        var server = new ReferenceServer(onSocket: true);
        server.StartServer();
        return server;
    }

    /// <summary>Served through <see cref="WebApplicationFactory{T}.CreateClient()"/> only.</summary>
    public static ReferenceServer InMemory() => new(onSocket: false);

    /// <summary>Where it listens, as host:port.</summary>
    public string HostAndPort
    {
        get
        {
            string address = Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new Uri(address).Authority;
        }
    }

    /// <summary>Its certificate, for the client to trust as one extra root.</summary>
    public X509Certificate2 Certificate => Services.GetRequiredService<ServiceCertificate>().Public;

    public ServiceStore Store => Services.GetRequiredService<ServiceStore>();

    public FaultPlan Faults => Services.GetRequiredService<FaultPlan>();

    public ServiceClock Clock => Services.GetRequiredService<ServiceClock>();

    /// <summary>Arms one fault for the next request under <paramref name="path"/>.</summary>
    public void Arm(string kind, string path)
    {
        Assert.True(FaultRule.TryCreate(path, kind, 1, out FaultRule? rule, out string error), error);
        Faults.Arm(rule!);
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting(ServiceSettings.Https, _onSocket ? "true" : "false");
        builder.UseSetting(ServiceSettings.Urls, _onSocket ? "https://127.0.0.1:0" : "http://127.0.0.1:0");
        builder.UseSetting(ServiceSettings.CertOut, "");
    }
}

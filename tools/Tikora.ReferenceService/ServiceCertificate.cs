using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tikora.ReferenceService;

/// <summary>The service's self-signed certificate for 127.0.0.1, ::1 and localhost, made fresh at each start.</summary>
public sealed class ServiceCertificate : IDisposable
{
    private readonly X509Certificate2 _withKey;

    /// <summary>Makes a certificate valid from a day before <paramref name="clock"/>'s now for thirty days.</summary>
    public ServiceCertificate(TimeProvider clock)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Tikora reference service", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        DateTimeOffset now = clock.GetUtcNow();
        _withKey = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        Public = X509CertificateLoader.LoadCertificate(_withKey.RawData);
    }

    /// <summary>The certificate without its key: what a client trusts.</summary>
    public X509Certificate2 Public { get; }

    /// <summary>The certificate with its key, for the server.</summary>
    internal X509Certificate2 ForServer => _withKey;

    /// <summary>The certificate as PEM text.</summary>
    public string Pem => Public.ExportCertificatePem() + "\n";

    /// <inheritdoc/>
    public void Dispose()
    {
        _withKey.Dispose();
        Public.Dispose();
    }
}

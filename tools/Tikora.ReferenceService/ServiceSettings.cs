namespace Tikora.ReferenceService;

/// <summary>
/// The service's settings, as configuration keys: the command line fills them in; an in-process host may set them
/// too (its settings win).
/// </summary>
public static class ServiceSettings
{
    /// <summary>"true" for https with the self-signed certificate, "false" for plain http.</summary>
    public const string Https = "Reference:Https";

    /// <summary>Where to listen: loopback addresses only, separated by ";".</summary>
    public const string Urls = "Reference:Urls";

    /// <summary>Where to write the certificate as PEM before the address is printed; empty for nowhere.</summary>
    public const string CertOut = "Reference:CertOut";

    /// <summary>The SQLite database file; empty for a private in-memory one.</summary>
    public const string Database = "Reference:Db";

    /// <summary>Faults armed at start, KIND@PATH[*COUNT], separated by ";".</summary>
    public const string Faults = "Reference:Faults";

    /// <summary>Where a developer's service listens by default.</summary>
    public const string DefaultUrl = "https://127.0.0.1:5443";
}

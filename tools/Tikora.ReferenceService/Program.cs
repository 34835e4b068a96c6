using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Tikora.ReferenceService;

/// <summary>The service as a program: reads the command line, starts, prints where it listens, runs until stopped.</summary>
internal static class Program
{
    private const string Usage = """
        Usage: Tikora.ReferenceService [--https | --http] [--urls URL[;URL]] [--cert-out FILE] [--db FILE] [--fault KIND@PATH[*COUNT]]...

          --https            https with a fresh self-signed certificate for 127.0.0.1 and localhost (the default)
          --http             plain http instead
          --urls URL         where to listen, loopback only (default https://127.0.0.1:5443; port 0 picks a free one)
          --cert-out FILE    where to write the certificate as PEM (default: a file in the temp folder)
          --db FILE          keep the saves, reports and request log in this SQLite file (default: in memory)
          --fault RULE       arm a fault from the start, e.g. html:502@/bc/sertime*2, slow:2000@/bc/ or slow-body:3000@/files/
        """;

    private static async Task<int> Main(string[] args)
    {
        if (!TryRead(args, out Dictionary<string, string?> settings, out List<string> hostArgs, out string problem))
        {
            await Console.Error.WriteLineAsync(problem.Length > 0 ? problem + "\n\n" + Usage : Usage);
            return problem.Length > 0 ? 2 : 0;
        }

        WebApplication app;
        try
        {
            app = ServiceApp.Build(settings, [.. hostArgs]);
            await app.StartAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            await Console.Error.WriteLineAsync("reference service: " + (e.InnerException ?? e).Message);
            return 1;
        }

        bool https = app.Configuration[ServiceSettings.Https] != "false";
        string? certificateFile = app.Configuration[ServiceSettings.CertOut];
        if (https && !string.IsNullOrEmpty(certificateFile))
        {
            await File.WriteAllTextAsync(certificateFile, app.Services.GetRequiredService<ServiceCertificate>().Pem);
        }
        ICollection<string> addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        foreach (string address in addresses)
        {
            Console.WriteLine("Tikora reference service listening on " + address);
        }
        if (https && !string.IsNullOrEmpty(certificateFile))
        {
            string host = new Uri(addresses.First()).Authority;
            Console.WriteLine("Certificate: " + certificateFile);
            Console.WriteLine("Run the app against it:");
            Console.WriteLine($"  SSL_CERT_FILE={certificateFile} tikora --service-host {host} --analytics-host {host}");
        }
        await app.WaitForShutdownAsync();
        return 0;
    }

    private static bool TryRead(
        string[] args, out Dictionary<string, string?> settings, out List<string> hostArgs, out string problem)
    {
        hostArgs = [];
        settings = new Dictionary<string, string?>
        {
            [ServiceSettings.Https] = "true",
            [ServiceSettings.Urls] = ServiceSettings.DefaultUrl,
            [ServiceSettings.CertOut] = Path.Combine(Path.GetTempPath(), "tikora-reference-service.pem"),
        };
        var faults = new List<string>();
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            switch (option)
            {
                case "--https":
                    settings[ServiceSettings.Https] = "true";
                    continue;
                case "--http":
                    settings[ServiceSettings.Https] = "false";
                    continue;
                case "-h" or "--help":
                    return false;
            }
            // The host's own settings, "--environment=Development" and the like, as an in-process host passes them.
            if (option.StartsWith("--", StringComparison.Ordinal) && option.Contains('=', StringComparison.Ordinal))
            {
                hostArgs.Add(option);
                continue;
            }
            if (option is not ("--urls" or "--cert-out" or "--db" or "--fault"))
            {
                problem = $"Unknown option \"{option}\".";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{option} needs a value.";
                return false;
            }
            string value = args[++i];
            switch (option)
            {
                case "--urls":
                    settings[ServiceSettings.Urls] = value;
                    break;
                case "--cert-out":
                    settings[ServiceSettings.CertOut] = Path.GetFullPath(value);
                    break;
                case "--db":
                    settings[ServiceSettings.Database] = Path.GetFullPath(value);
                    break;
                default:
                    if (!FaultRule.TryParse(value, out _, out string error))
                    {
                        problem = error;
                        return false;
                    }
                    faults.Add(value);
                    break;
            }
        }
        if (settings[ServiceSettings.Https] == "false" && settings[ServiceSettings.Urls] == ServiceSettings.DefaultUrl)
        {
            settings[ServiceSettings.Urls] = "http://127.0.0.1:5080";
        }
        settings[ServiceSettings.Faults] = string.Join(';', faults);
        foreach (string url in settings[ServiceSettings.Urls]!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!LoopbackEndpoint.TryParse(url, out _, out string error))
            {
                problem = error;
                return false;
            }
        }
        return true;
    }
}

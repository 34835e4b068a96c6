using System.CommandLine;
using System.Globalization;
using Tikora.Platform.Services;

namespace Tikora;

/// <summary>The command line's say on the outside world: the service hosts, the phone system level, the network and the opener of links.</summary>
internal sealed class ServiceOptions
{
    private readonly Option<string?> _serviceHost = new("--service-host")
    {
        Description = $"The web service's host[:port] (default: ${ServiceHosts.WebHostVariable}, else none: nothing is sent)",
    };

    private readonly Option<string?> _analyticsHost = new("--analytics-host")
    {
        Description = $"The analytics service's host[:port] (default: ${ServiceHosts.AnalyticsHostVariable}, else none: nothing is sent)",
    };

    private readonly Option<int?> _sdkLevel = new("--sdk-level")
    {
        Description = $"The phone system level the app is told (default: ${AndroidBridge.SdkLevelVariable}, else {AndroidBridge.DefaultSdkLevel}; 0: the read fails)",
    };

    private readonly Option<string> _network = new("--network")
    {
        Description = "auto (a network interface other than loopback is up), on or off",
        DefaultValueFactory = _ => "auto",
    };

    private readonly Option<string?> _urlOpener = new("--url-opener")
    {
        Description = $"The program that opens web and mail addresses, given the address as its one argument (default: ${UrlOpenerVariable}, else {UrlOpener.DefaultProgram})",
    };

    public ServiceOptions() => _network.AcceptOnlyFromAmong("auto", "on", "off");

    /// <summary>The environment variable naming the opener of addresses.</summary>
    public const string UrlOpenerVariable = "TIKORA_URL_OPENER";

    /// <summary>Adds the five options to <paramref name="command"/>.</summary>
    public void AddTo(Command command)
    {
        command.Options.Add(_serviceHost);
        command.Options.Add(_analyticsHost);
        command.Options.Add(_sdkLevel);
        command.Options.Add(_network);
        command.Options.Add(_urlOpener);
    }

    /// <summary>
    /// What the options say, a host falling back to its environment variable (read by <paramref name="environment"/>);
    /// false with a line for the user when a value does not make sense.
    /// </summary>
    public bool TryRead(ParseResult parsed, Func<string, string?> environment, out Settings settings, out string problem)
    {
        settings = Settings.Offline;
        if (!TryHost(parsed.GetValue(_serviceHost), "--service-host", ServiceHosts.WebHostVariable, environment, out string web, out problem)
            || !TryHost(parsed.GetValue(_analyticsHost), "--analytics-host", ServiceHosts.AnalyticsHostVariable, environment, out string analytics, out problem))
        {
            return false;
        }
        int? level = parsed.GetValue(_sdkLevel);
        if (level < 0)
        {
            problem = "--sdk-level must be 0 or more.";
            return false;
        }
        NetworkReachability network = parsed.GetValue(_network) switch
        {
            "on" => NetworkReachability.Fixed(true),
            "off" => NetworkReachability.Fixed(false),
            _ => new NetworkReachability(),
        };
        string opener = parsed.GetValue(_urlOpener) ?? environment(UrlOpenerVariable) ?? "";
        settings = new Settings(new ServiceHosts(web, analytics), network, level, opener.Length > 0 ? opener : UrlOpener.DefaultProgram);
        return true;
    }

    private static bool TryHost(
        string? given, string option, string variable, Func<string, string?> environment, out string host, out string problem)
    {
        string text = given ?? environment(variable) ?? "";
        problem = "";
        if (ServiceHosts.TryParse(text, out host, out string error))
        {
            return true;
        }
        problem = string.Create(CultureInfo.InvariantCulture, $"{(given is null ? variable : option)}: {error}.");
        return false;
    }

    /// <summary>What the five options decided.</summary>
    /// <param name="Hosts">The service hosts.</param>
    /// <param name="Network">How reachability is answered.</param>
    /// <param name="SdkLevel">The system level to report, or null to keep the bridge's own.</param>
    /// <param name="UrlOpener">The program that opens addresses.</param>
    internal sealed record Settings(ServiceHosts Hosts, NetworkReachability Network, int? SdkLevel, string UrlOpener)
    {
        /// <summary>No hosts and no network: nothing leaves the machine.</summary>
        public static Settings Offline => new(ServiceHosts.None, NetworkReachability.Fixed(false), null, Platform.Services.UrlOpener.DefaultProgram);
    }
}

using System.CommandLine;
using System.Globalization;
using Tikora.Platform.Services;

namespace Tikora;

/// <summary>The command line's say on the outside world: the service hosts, the phone system level, the network and the opener of links.</summary>
internal sealed class ServiceOptions
{
    private readonly Option<string?> _serviceHost;
    private readonly Option<string?> _analyticsHost;
    private readonly Option<int?> _sdkLevel;
    private readonly Option<string> _network;
    private readonly Option<string?> _urlOpener;

    /// <summary>Makes the five options, with <paramref name="rules"/> as their parser.</summary>
    public ServiceOptions(OptionRules rules)
    {
        _serviceHost = rules.Text(
            "--service-host", $"The web service's host[:port] (default: ${ServiceHosts.WebHostVariable}, else none: nothing is sent)", HostTakes);
        _analyticsHost = rules.Text(
            "--analytics-host", $"The analytics service's host[:port] (default: ${ServiceHosts.AnalyticsHostVariable}, else none: nothing is sent)", HostTakes);
        _sdkLevel = rules.Count(
            "--sdk-level",
            $"The phone system level the app is told (default: ${AndroidBridge.SdkLevelVariable}, else {AndroidBridge.DefaultSdkLevel}; 0: the read fails)",
            "a system level, a whole number 0 or more");
        _network = rules.Choice("--network", "auto (a network interface other than loopback is up), on or off", "auto", "auto", "on", "off");
        _urlOpener = rules.Text(
            "--url-opener",
            $"The program that opens web and mail addresses, given the address as its one argument (default: ${UrlOpenerVariable}, else {UrlOpener.DefaultProgram})",
            "a program");
    }

    private const string HostTakes = "a host or host:port such as 127.0.0.1:5443";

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

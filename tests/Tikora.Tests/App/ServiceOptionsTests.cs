using System.CommandLine;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

public sealed class ServiceOptionsTests
{
    // Command line, the two host variables → web host, analytics host, network answer (null: asks the system), level.
    [Theory]
    [InlineData("", null, null, "", "", null, null)]
    [InlineData("--service-host 127.0.0.1:5443 --analytics-host [::1]:5444", null, null, "127.0.0.1:5443", "[::1]:5444", null, null)]
    [InlineData("", "api.test", "stats.test:8443", "api.test", "stats.test:8443", null, null)]
    [InlineData("--service-host 127.0.0.1:1", "api.test", null, "127.0.0.1:1", "", null, null)]
    [InlineData("--network off --sdk-level 24", null, null, "", "", false, 24)]
    [InlineData("--network on --sdk-level 0", null, null, "", "", true, 0)]
    public void The_options_and_the_environment_decide_the_hosts_the_network_and_the_level(
        string args, string? webVariable, string? analyticsVariable, string web, string analytics, bool? reachable, int? level)
    {
        Assert.True(TryRead(args, webVariable, analyticsVariable, out ServiceOptions.Settings settings, out string problem), problem);

        Assert.Equal(new ServiceHosts(web, analytics), settings.Hosts);
        Assert.Equal(level, settings.SdkLevel);
        if (reachable is bool fixedAnswer)
        {
            Assert.Equal(fixedAnswer, settings.Network.IsReachable);
        }
    }

    [Theory]
    [InlineData("", null, "xdg-open")]
    [InlineData("", "/opt/open-it", "/opt/open-it")]
    [InlineData("--url-opener /tmp/recorder", "/opt/open-it", "/tmp/recorder")]
    public void The_opener_of_links_is_the_option_else_the_variable_else_xdg_open(string args, string? variable, string opener)
    {
        Assert.True(TryRead(args, null, null, out ServiceOptions.Settings settings, out string problem, variable), problem);

        Assert.Equal(opener, settings.UrlOpener);
    }

    [Theory]
    [InlineData("--service-host https://api.test", null, "--service-host")]
    [InlineData("--analytics-host api.test/cva", null, "--analytics-host")]
    [InlineData("", "user@api.test", "TIKORA_SERVICE_HOST")]
    public void A_value_that_makes_no_sense_is_named_in_one_line(string args, string? webVariable, string named)
    {
        Assert.False(TryRead(args, webVariable, null, out _, out string problem));
        Assert.StartsWith(named, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("127.0.0.1:5443", true)]
    [InlineData("[::1]:5443", true)]
    [InlineData("api.example", true)]
    [InlineData("  api.example  ", true)]
    [InlineData("https://api.example", false)]
    [InlineData("api.example/bc", false)]
    [InlineData("api.example?x=1", false)]
    [InlineData("user@api.example", false)]
    [InlineData("api.example:", false)]
    [InlineData("api.example:99999", false)]
    [InlineData("api example", false)]
    [InlineData("--network", false)]
    [InlineData("-api.example", false)]
    [InlineData("api-.example", false)]
    [InlineData("api..example", false)]
    [InlineData("99999999999", false)]
    [InlineData("1.2.3", false)]
    [InlineData("api.example:0", false)]
    [InlineData("[::1", false)]
    [InlineData("::1", false)]
    [InlineData("xn--bcher-kva.example:65535", true)]
    public void A_host_is_a_name_or_address_with_an_optional_port(string text, bool accepted)
    {
        Assert.Equal(accepted, ServiceHosts.TryParse(text, out string host, out string error));
        Assert.Equal(accepted ? text.Trim() : "", host);
        Assert.Equal(accepted, error.Length == 0);
    }

    private static bool TryRead(
        string args, string? webVariable, string? analyticsVariable, out ServiceOptions.Settings settings, out string problem, string? openerVariable = null)
    {
        var options = new ServiceOptions(new OptionRules());
        var root = new RootCommand();
        options.AddTo(root);
        ParseResult parsed = root.Parse(args);
        Assert.Empty(parsed.Errors);
        var environment = new Dictionary<string, string?>
        {
            [ServiceHosts.WebHostVariable] = webVariable,
            [ServiceHosts.AnalyticsHostVariable] = analyticsVariable,
            [ServiceOptions.UrlOpenerVariable] = openerVariable,
        };
        return options.TryRead(parsed, name => environment.GetValueOrDefault(name), out settings, out problem);
    }
}

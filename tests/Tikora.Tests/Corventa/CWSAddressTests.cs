using Tikora.Corventa;
using Tikora.Tests.Platform.Services;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Corventa;

public sealed class CWSAddressTests : IClassFixture<ServerFixture>
{
    private readonly ReferenceServer _server;

    public CWSAddressTests(ServerFixture fixture) => _server = fixture.Fresh();

    [Theory]
    [InlineData(true, "cs", false, false, "https://api.test:8443/bc/cs")]
    [InlineData(true, "sertime", true, true, "https://api.test:8443/bc/sertime")]
    [InlineData(false, "cs", false, false, "http://api.test:8443/bc/cs")]
    [InlineData(false, "cl", true, false, "http://api.test:8443/bc/cl")]
    public void An_address_is_scheme_host_bc_and_suffix_whatever_the_flags(bool https, string suffix, bool gameId, bool platformId, string expected)
    {
        using var scene = new WebScene(webHost: "api.test:8443");
        scene.Web.isHttps = https;

        Assert.Equal(expected, scene.Web.CWSGetURL(suffix, gameId, platformId));
    }

    [Theory]
    [InlineData(34, 34, false)]
    [InlineData(24, 24, false)]
    [InlineData(0, 0, true)]
    public void The_system_level_is_read_and_a_failed_read_logged_but_https_stays(int bridgeLevel, int read, bool logged)
    {
        using var log = new LogCapture();
        using var scene = new WebScene(webHost: "api.test", sdkLevel: bridgeLevel);

        Assert.Equal(read, CWS.getSDKInt(scene.Services.Android));
        Assert.True(scene.Web.isHttps);
        Assert.StartsWith("https://", scene.Web.CWSGetURL("cs"), StringComparison.Ordinal);
        Assert.Equal(logged, log.LinesWith("Error on retrieving API Level!").Count > 0);
    }

    [Fact]
    public void Without_a_network_the_cloud_operations_and_the_news_send_nothing_and_call_nothing_but_ServerTime_still_asks()
    {
        using var scene = new WebScene(_server, network: false);
        int calls = 0;

        scene.Web.CloudSave("me", "data", () => calls++);
        scene.Web.CloudLoad("me", _ => calls++);
        scene.Web.CloudControl("me", _ => calls++);
        scene.Web.CheckNews("me", 3f, _ => calls++);
        Assert.Equal(0, scene.Services.Http.InFlightCount);
        scene.Host.RunFor(2);

        Assert.Equal(0, calls);
        Assert.Empty(_server.Store.Requests());
        Assert.False(scene.Web.isNetConnected());

        CWSResponse? answer = null;
        scene.Web.ServerTime("me", r => answer = r, () => Assert.Fail("no answer"));
        scene.RunUntil(() => answer is not null);
        Assert.True(answer!.isSuccess);
    }

    [Fact]
    public void With_no_service_host_a_request_ends_in_the_next_frame_as_a_transport_error_and_nothing_leaves()
    {
        using var scene = new WebScene(_server, webHost: "");
        bool timeFailed = false;
        CWSResponse? posted = null;

        scene.Web.ServerTime("me", _ => Assert.Fail("an answer"), () => timeFailed = true);
        scene.Web.HttpPost(scene.Web.CWSGetURL("cs"), new() { ["FBID"] = "me" }, r => posted = r);
        scene.Host.RunFor(1.0 / 60);

        Assert.True(timeFailed);
        Assert.StartsWith("request not sent", posted!.ErrorMsg, StringComparison.Ordinal);
        Assert.False(posted.isSuccess);
        Assert.Empty(_server.Store.Requests());
    }
}

using Tikora.Corventa;
using Tikora.Platform.Hosting;
using Tikora.Tests.App;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Corventa;

public sealed class WebAllocationTests : IClassFixture<ServerFixture>
{
    private readonly ReferenceServer _server;

    public WebAllocationTests(ServerFixture fixture) => _server = fixture.Fresh();

    [Fact]
    public void After_a_request_a_steady_frame_of_the_app_allocates_nothing_with_a_notification_pending()
    {
        using var app = new AppHost(new HeadlessOptions { RecordAudio = false, ExtraTrustedRoot = _server.Certificate });
        CWS web = app.Parts.Web;
        web.CWSServerUrl = _server.HostAndPort;
        bool answered = false;
        web.ServerTime("device-1", _ => answered = true, () => Assert.Fail("no server time"));
        Assert.True(app.Host.RunUntil(() => answered, 20));
        CVTimeManager clock = app.Parts.ServerTime;
        clock.AddNotification(1, clock.CurrentServerTime() + 3600, "in an hour");
        // Past the start-up screen and the first-launch hint.
        app.Host.RunFor(8);

        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.RunFor(5);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, app.Services.Http.InFlightCount);
        Assert.Single(clock.Notifications);
    }
}

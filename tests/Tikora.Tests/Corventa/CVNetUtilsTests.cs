using Tikora.Corventa;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Corventa;

/// <summary>The endpoint table, the address base and the network watch, on the headless host.</summary>
public sealed class CVNetUtilsTests
{
    public static TheoryData<eCVEndPoint, string> Table => new()
    {
        { eCVEndPoint.ACCOUNT_Login, "/cvauth/login" },
        { eCVEndPoint.ACCOUNT_Logout, "/cvauth/logout" },
        { eCVEndPoint.ACCOUNT_VerifyCode, "/cvauth/vc" },
        { eCVEndPoint.ACCOUNT_Delete, "/cvauth/accdel" },
        { eCVEndPoint.APP_Boot, "/bc/boot" },
        { eCVEndPoint.APP_MenuPromo, "/imgs/_menupromos/" },
        { eCVEndPoint.COIN_Collect, "/bc/cl" },
        { eCVEndPoint.COIN_UserData, "/bc/uinfo" },
        { eCVEndPoint.COIN_BuyItem, "/bc/bi" },
        { eCVEndPoint.COIN_DeleteAccount, "/bc/da" },
        { eCVEndPoint.COIN_CollectLoginDay, "/bc/cld" },
        { eCVEndPoint.COIN_Lesson, "/bc/lsc" },
        { eCVEndPoint.COIN_WatchAd, "/bc/cwa" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void GetURL_appends_the_path_of_the_table_to_the_api_address(eCVEndPoint endPoint, string path)
    {
        using var scene = new WebScene(webHost: "api.test:5443");

        Assert.Equal("https://api.test:5443" + path, scene.NetUtils.GetURL(endPoint));
        Assert.Equal((int)endPoint, Array.IndexOf(Enum.GetValues<eCVEndPoint>(), endPoint));
    }

    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    public void GetURL_outside_the_table_is_an_argument_error_naming_endPoint(int value)
    {
        using var scene = new WebScene(webHost: "api.test");

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => scene.NetUtils.GetURL((eCVEndPoint)value));

        Assert.Equal("endPoint", error.ParamName);
    }

    // The level only chose the scheme; plain http would carry logins in the clear, so it is https at every level,
    // and a level that cannot be read is still logged.
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, false)]
    [InlineData(0, true)]
    public void The_address_base_is_https_at_every_system_level(int level, bool logged)
    {
        using var log = new LogCapture();
        using var scene = new WebScene(webHost: "api.test", sdkLevel: level);

        Assert.Equal("https://api.test", scene.NetUtils.APIUrl);
        Assert.Equal(logged, log.LinesWith("Error on retrieving API Level!").Count > 0);
    }

    [Fact]
    public void With_the_watch_off_no_change_of_the_network_is_raised()
    {
        var system = new FakeNetworkSystem { Up = true };
        using var scene = new WebScene(reachability: system.Reachability());
        var raised = new List<bool>();
        scene.NetUtils.OnNetStateChanged += raised.Add;

        scene.Host.RunFor(2);
        system.Switch(false);
        scene.Host.RunFor(2);
        system.Switch(true);
        scene.Host.RunFor(2);

        Assert.Empty(raised);
        Assert.False(scene.NetUtils.prevNetState);
    }

    [Fact]
    public void The_watch_raises_true_once_after_a_connected_start_then_each_change_once_on_a_50th_frame()
    {
        var system = new FakeNetworkSystem { Up = true };
        using var scene = new WebScene(reachability: system.Reachability());
        CVNetUtils net = scene.NetUtils;
        net.ContinuouslyConnectionChecking = true;
        var raised = new List<(bool State, int Frame)>();
        net.OnNetStateChanged += state => raised.Add((state, scene.Host.Scene.Clock.FrameCount));

        scene.Host.RunFor(3);
        Assert.Equal([(true, 0)], raised);

        system.Switch(false);
        scene.Host.RunFor(1);
        system.Switch(true);
        scene.Host.RunFor(1);

        Assert.Equal([true, false, true], raised.Select(r => r.State));
        Assert.All(raised, r => Assert.Equal(0, r.Frame % 50));
        Assert.True(raised[1].Frame > 3 * 60 && raised[2].Frame > raised[1].Frame);
    }

    [Fact]
    public void A_resting_host_is_asked_for_frames_only_while_a_change_waits_to_be_reported()
    {
        var system = new FakeNetworkSystem { Up = true };
        using var scene = new WebScene(reachability: system.Reachability());
        scene.NetUtils.ContinuouslyConnectionChecking = true;
        scene.Host.RunFor(2);
        Assert.False(scene.Host.Scene.NextFrameDemand().Polls);

        system.Switch(false);
        Assert.True(scene.Host.Scene.NextFrameDemand().Polls);
        scene.Host.RunFor(1);

        Assert.False(scene.NetUtils.prevNetState);
        Assert.False(scene.Host.Scene.NextFrameDemand().Polls);
    }

    [Fact]
    public void Several_fixed_steps_in_one_checked_frame_report_a_change_once()
    {
        var system = new FakeNetworkSystem { Up = true };
        using var scene = new WebScene(reachability: system.Reachability());
        scene.NetUtils.ContinuouslyConnectionChecking = true;
        var raised = new List<bool>();
        scene.NetUtils.OnNetStateChanged += raised.Add;
        Assert.True(scene.Host.RunUntil(() => scene.Host.Scene.Clock.FrameCount == 100, 5));

        system.Switch(false);
        for (int i = 0; i < 3; i++)
        {
            scene.Host.Scene.RunFixedStep();
        }

        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void A_frame_with_the_watch_on_allocates_nothing()
    {
        var system = new FakeNetworkSystem { Up = true };
        using var scene = new WebScene(reachability: system.Reachability());
        scene.NetUtils.ContinuouslyConnectionChecking = true;
        int changes = 0;
        scene.NetUtils.OnNetStateChanged += _ => changes++;
        // Past the analytics' session start (2 s in), which allocates its counting routine once.
        scene.Host.RunFor(3);
        system.Switch(false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFor(5);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, changes);
    }
}

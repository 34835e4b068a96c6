using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Tests.App;
using Tikora.Tests.Platform.Services;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Corventa;

/// <summary>The analytics on the headless host, posting over real HTTPS to the reference service.</summary>
public sealed class CorvAnalyticsTests : IClassFixture<ServerFixture>
{
    // The manual wall clock's start, 2024-01-01 00:00:00 UTC.
    private const long Now = 1_704_067_200;
    private const string AppId = "tikora-test";

    private static readonly string[] s_reportMembers =
    [
        "_appid", "_did", "_app_launch", "_device", "_os", "_os_version", "_carrier", "_resolution", "_locale",
        "_timezone", "_version", "_analytics_ver", "_flaunch", "_llaunch", "_tusaged", "_lusaged", "_lyravox",
        "_installer", "_musage", "_osr", "_csr", "_dsp",
    ];

    private static readonly JsonSerializerOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ReferenceServer _server;

    public CorvAnalyticsTests(ServerFixture fixture) => _server = fixture.Fresh();

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 5)]
    public void Each_start_counts_one_launch_and_stores_it(int? stored, int expected)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            if (stored is int n)
            {
                prefs.SetInt("CVA_AppLaunch", n);
            }
        });
        Assert.Equal(expected, app.Parts.Analytics._appLaunch);
        Assert.Equal(expected, app.Services.Prefs.GetInt("CVA_AppLaunch", -1));
        // On disk at once, not a second later with the rest: a start killed at once still counts.
        using (var onDisk = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.ConfigDir, "prefs.json"))))
        {
            Assert.Equal(expected, onDisk.RootElement.GetProperty("CVA_AppLaunch").GetInt32());
        }
        Assert.Equal("1.0.0", app.Parts.Analytics.AppVer.ToDottedStr());
    }

    [Fact]
    public void A_first_start_posts_one_report_two_seconds_in_with_the_members_in_order_and_an_empty_history()
    {
        using WebScene scene = Scene(prepare: services =>
        {
            services.Device.ScreenWidth = 1920;
            services.Device.ScreenHeight = 1080;
        });
        scene.Analytics.ModeCounts = () => [3, 1, 0];

        scene.Host.RunFor(1.95);
        Assert.Empty(_server.Store.Requests());
        JsonNode request = AwaitRequest(scene);

        Assert.Equal("/cva/r", (string?)request["path"]);
        Assert.Equal("CWSClient", (string?)request["headers"]!["User-Agent"]);
        Assert.Equal("application/x-www-form-urlencoded", (string?)request["headers"]!["Content-Type"]);
        string d = (string)request["d"]!;
        JsonObject report = JsonNode.Parse(d)!.AsObject();
        // Compact: the text is what the parsed object writes again without white space.
        Assert.Equal(report.ToJsonString(s_compact), d);
        Assert.Equal(s_reportMembers, report.Select(member => member.Key));
        DeviceInfo device = scene.Services.Device;
        PreferenceStore prefs = scene.Services.Prefs;
        Assert.Equal(
            [
                AppId, prefs.GetString("CVA_dID"), "1", device.DeviceModel, "Android", device.OperatingSystem, "",
                "1920x1080", scene.Analytics.Locale, "", "100", "3", $"{Now}", $"{Now}", "0", "0", "0", null, "3,1,0",
                "48000", "48000", "512",
            ],
            report.Select(member => (string?)member.Value));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", (string)report["_did"]!);
        Assert.Equal((1, (int)Now, (int)Now, 0), (prefs.GetInt("CVA_AppLaunch"), prefs.GetInt("CVA_FL"), prefs.GetInt("CVA_LL"), prefs.GetInt("CVA_LS", -1)));

        scene.Host.RunFor(5);
        Assert.Single(_server.Store.Requests());
    }

    [Fact]
    public void Without_a_network_nothing_is_sent_the_first_launch_time_waits_and_the_counters_still_run()
    {
        using WebScene scene = Scene(network: false);

        scene.Host.RunFor(2 + 60.5);

        Assert.Empty(_server.Store.Requests());
        PreferenceStore prefs = scene.Services.Prefs;
        Assert.False(prefs.HasKey("CVA_FL"));
        Assert.Equal((int)Now, prefs.GetInt("CVA_LL"));
        Assert.Equal((1, 1, 1), (prefs.GetInt("CVA_AppLaunch"), prefs.GetInt("CVA_LS"), prefs.GetInt("CVA_TS")));
    }

    [Fact]
    public void The_report_carries_the_last_sessions_minutes_and_a_session_of_2_min_59_s_counts_two()
    {
        using WebScene scene = Scene(prepare: services =>
        {
            services.Prefs.SetInt("CVA_TS", 10);
            services.Prefs.SetInt("CVA_LS", 5);
        });

        JsonObject report = JsonNode.Parse((string)AwaitRequest(scene)["d"]!)!.AsObject();
        Assert.Equal(("10", "5"), ((string?)report["_tusaged"], (string?)report["_lusaged"]));
        Assert.Equal(0, scene.Services.Prefs.GetInt("CVA_LS", -1));

        // The counter starts with the session, two seconds after the start.
        scene.Host.RunFor(2 + 179 - scene.Host.Now);
        Assert.Equal((12, 2), (scene.Services.Prefs.GetInt("CVA_TS"), scene.Services.Prefs.GetInt("CVA_LS")));
        scene.Host.RunFor(1.1);
        Assert.Equal((13, 3), (scene.Services.Prefs.GetInt("CVA_TS"), scene.Services.Prefs.GetInt("CVA_LS")));
    }

    [Theory]
    [InlineData(242, 1, "3,1,0", "H", "3,1,0")]
    [InlineData(242, 0, "12,0,4", "L", "12,0,4")]
    [InlineData(242, -1, "", "L", null)]
    [InlineData(0, 1, "0,0,0", null, "0,0,0")]
    public void Rated_and_mode_usage_appear_only_when_there_is_something_to_say(
        int rated, int low, string counts, string? expectedRated, string? expectedUsage)
    {
        using WebScene scene = Scene(network: false, prepare: services =>
        {
            services.Prefs.SetInt("Rated", rated);
            services.Prefs.SetInt("Low", low);
        });
        int[] modeCounts = counts.Length == 0 ? [] : counts.Split(',').Select(int.Parse).ToArray();
        scene.Analytics.ModeCounts = () => modeCounts;

        JsonObject report = JsonNode.Parse(CorvAnalytics.UnPack(scene.Analytics.GetData(false)))!.AsObject();

        Assert.Equal(expectedRated, (string?)report["_rated"]);
        Assert.Equal(expectedRated is not null, report.ContainsKey("_rated"));
        Assert.Equal(expectedUsage, (string?)report["_musage"]);
        Assert.Equal(expectedUsage is not null, report.ContainsKey("_musage"));
        Assert.False(report.ContainsKey("_sessionID"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("012345678", false)]
    [InlineData("0123456789", true)]
    public void A_stored_device_id_of_nine_characters_or_fewer_is_replaced_by_a_new_one_that_stays(string stored, bool kept)
    {
        using WebScene scene = Scene(network: false, prepare: services => services.Prefs.SetString("CVA_dID", stored));

        string id = scene.Analytics.dID;

        if (kept)
        {
            Assert.Equal(stored, id);
        }
        else
        {
            Assert.Matches("^[0-9a-f]{8}(-[0-9a-f]{4}){3}-[0-9a-f]{12}$", id);
        }
        Assert.Equal(id, scene.Services.Prefs.GetString("CVA_dID"));
        Assert.Equal(id, scene.Analytics.dID);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(0)]
    public void Every_system_level_reports_over_https(int sdkLevel)
    {
        using WebScene scene = Scene(sdkLevel: sdkLevel);

        Assert.Equal("https://" + _server.HostAndPort + "/cva/r", scene.Analytics.GetURL("r"));
        Assert.Equal("/cva/r", (string?)AwaitRequest(scene)["path"]);
    }

    [Fact]
    public void Without_an_app_id_the_session_only_logs_the_error()
    {
        using var log = new LogCapture();
        using WebScene scene = Scene(prepare: services => services.Prefs.SetInt("CVA_LS", 4));
        scene.Analytics.AppID_Android = "";

        scene.Host.RunFor(2 + 61);

        Assert.Single(log.LinesWith("CorvAnalytics: AppID is not assigned!!!"));
        Assert.Empty(_server.Store.Requests());
        Assert.False(scene.Services.Prefs.HasKey("CVA_LL"));
        Assert.Equal(4, scene.Services.Prefs.GetInt("CVA_LS"));
    }

    // Server time (0: none), whether the gift time came too, the stored last launch → what it holds after the start.
    [Theory]
    [InlineData(1_800_000_000L, true, -1L, 1_800_000_002L)]
    [InlineData(1_800_000_000L, false, -1L, Now)]
    [InlineData(3_000_000_000L, true, 1_750_000_000L, 1_750_000_000L)]
    public void The_last_launch_follows_the_server_clock_once_it_has_both_times_and_keeps_its_value_past_32_bits(
        long serverTime, bool gift, long stored, long expected)
    {
        using var log = new LogCapture();
        using WebScene scene = Scene(network: false, prepare: services =>
        {
            if (stored != -1)
            {
                services.Prefs.SetInt("CVA_LL", (int)stored);
            }
        });
        scene.Clock.UpdateServerTime(serverTime);
        if (gift)
        {
            scene.Clock.UpdateGiftTime(1);
        }

        scene.Host.RunFor(2.01);

        Assert.Equal(expected, scene.Services.Prefs.GetInt("CVA_LL"));
        Assert.Equal(serverTime > int.MaxValue ? 1 : 0, log.LinesWith("does not fit CVA_LL").Count);
    }

    [Theory]
    [InlineData("html:500")]
    [InlineData("drop")]
    [InlineData("status:503")]
    public void A_report_that_is_not_taken_is_logged_once_and_never_sent_again(string fault)
    {
        using var log = new LogCapture();
        _server.Arm(fault, "/cva/r");
        using WebScene scene = Scene();

        AwaitRequest(scene);
        scene.Host.RunFor(10);

        Assert.Single(_server.Store.Requests());
        Assert.Single(log.LinesWith("CorvAnalytics: a report to https://" + _server.HostAndPort + "/cva/r was not taken"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_and_scores_go_to_their_own_paths_with_their_own_members_and_need_a_network(bool network)
    {
        using WebScene scene = Scene(network: network);
        // Only the two reports asked for: no start report.
        scene.Host.RunFor(0.1);
        scene.Analytics.CancelInvoke(nameof(CorvAnalytics.StartSession));
        string id = scene.Analytics.dID;

        scene.Analytics.RecordEvent("opened", "settings");
        scene.Analytics.RecordGamePlayed(42);
        scene.RunUntil(() => scene.Services.Http.InFlightCount == 0 && _server.Store.Requests().Count == (network ? 2 : 0));
        scene.Host.RunFor(0.5);

        string device = JsonSerializer.Serialize(scene.Services.Device.DeviceModel, s_compact);
        var expected = network
            ? new[]
            {
                ("/cva/e", $"{{\"_appid\":\"{AppId}\",\"_did\":\"{id}\",\"EventName\":\"opened\",\"EventValue\":\"settings\",\"_device\":{device}}}"),
                ("/cva/s", $"{{\"_appid\":\"{AppId}\",\"_did\":\"{id}\",\"score\":\"42\",\"platform\":\"Android\"}}"),
            }
            : [];
        Assert.Equal(expected, _server.Store.Requests().Select(r => ((string)r!["path"]!, (string)r["d"]!)).OrderBy(r => r.Item1));
    }

    [Fact]
    public void The_sibling_apps_and_the_installer_are_reported_as_the_bridge_says()
    {
        using WebScene scene = Scene(network: false, prepare: services =>
        {
            services.Android.InstalledApps.Add("com.corventa.lyravox");
            services.Android.InstallerPackageName = "com.store.installer";
        });
        scene.Analytics.LyravoxID = "com.corventa.lyravox";
        scene.Analytics.OmbrixID = "com.corventa.ombrix";
        scene.Host.RunFor(0.1);

        JsonObject report = JsonNode.Parse(CorvAnalytics.UnPack(scene.Analytics.GetData(false)))!.AsObject();

        Assert.Equal((true, false), (scene.Analytics.LYRAVOX_Installed, scene.Analytics.OMBRIX_Installed));
        Assert.Equal(("1", "com.store.installer"), ((string?)report["_lyravox"], (string?)report["_installer"]));
    }

    [Theory]
    [InlineData("de", "", "German")]
    [InlineData("nb", "NO", "Norwegian")]
    [InlineData("iw", "IL", "Hebrew")]
    [InlineData("hr", "HR", "SerboCroatian")]
    [InlineData("zh", "TW", "ChineseTraditional")]
    [InlineData("zh", "HK", "ChineseTraditional")]
    [InlineData("zh", "CN", "ChineseSimplified")]
    [InlineData("zh", "", "Chinese")]
    [InlineData("ga", "IE", "Unknown")]
    public void The_system_language_is_reported_by_the_services_name(string language, string region, string name)
    {
        Assert.Equal(name, SystemLanguageName.Of(language, region));
    }

    private WebScene Scene(bool network = true, int sdkLevel = AndroidBridge.DefaultSdkLevel, Action<PlatformServices>? prepare = null)
    {
        var scene = new WebScene(_server, network, sdkLevel: sdkLevel, wallClock: new ManualTimeProvider(), prepare: prepare);
        scene.Analytics.AppID_Android = AppId;
        scene.Analytics.SERVER_URL = _server.HostAndPort;
        return scene;
    }

    // The one request the start sent, once its answer is in.
    private JsonNode AwaitRequest(WebScene scene)
    {
        scene.RunUntil(() => _server.Store.Requests().Count > 0 && scene.Services.Http.InFlightCount == 0);
        return Assert.Single(_server.Store.Requests())!;
    }
}

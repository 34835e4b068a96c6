using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Rating;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// The app in a real window against the reference service as a program over https: the start report, the rating
/// prompt with its store link, and a service that fails.
/// </summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
[SupportedOSPlatform("linux")]
public sealed class AnalyticsWindowTests(ITestOutputHelper output) : IDisposable
{
    // Given as the README says, in place of the built-in listing.
    private const string StoreListing = "https://store.test/apps/tikora";

    // Window pixels (world point (x, y) is pixel (270 + 100x, 480 - 100y)): the prompt's fourth star, its card below
    // the stars, the thank-you star and the middle of the big play button.
    private const int FourthStarX = 354;
    private const int StarsY = 555;
    private const int PlayX = 270;
    private const int PlayY = 835;
    private static readonly (int X, int Y) s_cardCorner = (80, 680);
    private static readonly (int X, int Y) s_thanksStar = (270, 370);
    private static readonly TimeSpan s_apart = TimeSpan.FromMilliseconds(200);

    private static readonly string[] s_reportMembers =
    [
        "_appid", "_did", "_app_launch", "_device", "_os", "_os_version", "_carrier", "_resolution", "_locale",
        "_timezone", "_version", "_analytics_ver", "_flaunch", "_llaunch", "_tusaged", "_lusaged", "_lyravox",
        "_installer", "_musage", "_osr", "_csr", "_dsp",
    ];

    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tikora-analytics-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_fresh_install_reports_its_start_within_3_s_the_next_start_counts_on_and_offline_nothing_is_sent()
    {
        using ServiceProcess service = ServiceProcess.Start(_dir);
        string[] online = ["--analytics-host", service.Host, "--network", "on"];
        using var session = DesktopSession.Start(output, appArguments: online, appEnvironment: service.AppEnvironment);

        Assert.True(Poll.Until(() => service.Reports().Count == 1, TimeSpan.FromSeconds(3)), "no start report within 3 s of the first frame\n" + session.AppLog);
        JsonNode request = Assert.Single(service.RequestsTo("/cva/r"));
        Assert.Equal("CWSClient", (string?)request["headers"]!["User-Agent"]);
        Assert.Equal("application/x-www-form-urlencoded", (string?)request["headers"]!["Content-Type"]);
        JsonObject first = Data(service.Reports()[0]!);
        Assert.Equal(s_reportMembers, first.Select(member => member.Key));
        Assert.Equal(("1", "540x960", "Android", "100", "0"), ((string?)first["_app_launch"], (string?)first["_resolution"], (string?)first["_os"], (string?)first["_version"], (string?)first["_tusaged"]));

        session.RestartApp(online);
        Assert.True(Poll.Until(() => service.Reports().Count == 2, TimeSpan.FromSeconds(10)), session.AppLog);
        JsonObject second = Data(service.Reports()[1]!);
        Assert.Equal("2", (string?)second["_app_launch"]);
        Assert.Equal((string?)first["_did"], (string?)second["_did"]);
        Assert.Equal((string?)first["_flaunch"], (string?)second["_flaunch"]);

        session.RestartApp(["--analytics-host", service.Host, "--network", "off"]);
        Thread.Sleep(4000);
        Assert.Equal(0, session.StopApp());
        Assert.Equal(2, service.Requests().Count);
        Dictionary<string, JsonElement> prefs = StoredPrefs(session);
        Assert.Equal(3, prefs["CVA_AppLaunch"].GetInt32());
        Assert.Equal(0, prefs["CVA_LS"].GetInt32());
        Assert.True(prefs["CVA_LL"].GetInt64() >= long.Parse((string)second["_llaunch"]!));
    }

    [Fact]
    public void On_a_second_launch_eight_plays_open_the_prompt_a_high_star_opens_the_store_and_the_next_report_says_rated()
    {
        using ServiceProcess service = ServiceProcess.Start(_dir);
        string opened = Path.Combine(_dir, "opened.txt");
        string[] arguments = ["--analytics-host", service.Host, "--network", "on", "--url-opener", Recorder(opened)];
        var environment = new Dictionary<string, string?>(service.AppEnvironment) { [OutsideLinks.StoreListingVariable] = StoreListing };
        using var session = DesktopSession.Start(output, SecondLaunch, arguments, environment);
        Assert.True(Poll.Until(() => service.Reports().Count == 1, TimeSpan.FromSeconds(10)), session.AppLog);
        Assert.False(Data(service.Reports()[0]!).ContainsKey("_rated"));

        PlayAndStop(session, 8);
        Screenshot prompt = session.ScreenshotWhen("prompt", PromptShowing);
        Assert.True(PromptShowing(prompt), "no prompt after the 8th stop: " + prompt.Path);
        session.MoveMouse(FourthStarX, StarsY);
        Screenshot lit = session.ScreenshotWhen("prompt-stars-lit", shot => Near(shot.Pixel(FourthStarX, StarsY), Look.Accent));
        Assert.True(Near(lit.Pixel(FourthStarX, StarsY), Look.Accent), lit.Path);

        session.Click(FourthStarX, StarsY);

        Assert.True(Poll.Until(() => File.Exists(opened), TimeSpan.FromSeconds(5)), session.AppLog);
        Assert.Equal(StoreListing + "\n", File.ReadAllText(opened));
        Dictionary<string, JsonElement> prefs = StoredPrefs(session);
        Assert.Equal((101, 0), (prefs["Rated"].GetInt32(), prefs["Low"].GetInt32()));
        Screenshot thanks = session.ScreenshotWhen("thanks", shot => Near(shot.Pixel(s_thanksStar.X, s_thanksStar.Y), Look.Accent));
        Assert.True(Near(thanks.Pixel(s_thanksStar.X, s_thanksStar.Y), Look.Accent), thanks.Path);

        session.RestartApp(arguments);
        Assert.True(Poll.Until(() => service.Reports().Count == 2, TimeSpan.FromSeconds(10)), session.AppLog);
        Assert.Equal("L", (string?)Data(service.Reports()[1]!)["_rated"]);
    }

    [Theory]
    [InlineData("html:500@/cva/r")]
    [InlineData("drop@/cva/r")]
    [InlineData("slow:5000@/cva/r")]
    public void A_failing_service_leaves_the_app_starting_playing_prompting_and_quitting_as_usual_and_nothing_is_sent_twice(string fault)
    {
        using ServiceProcess service = ServiceProcess.Start(_dir, fault);
        using var session = DesktopSession.Start(
            output, SecondLaunch, ["--analytics-host", service.Host, "--network", "on"], service.AppEnvironment,
            name: "Failing_service_" + fault.Split('@')[0].Replace(':', '_'));
        Assert.True(Poll.Until(() => service.RequestsTo("/cva/r").Count == 1, TimeSpan.FromSeconds(10)), session.AppLog);

        session.KeyTaps("space", 1, s_apart);
        Screenshot playing = session.ScreenshotWhen("playing", shot => Near(shot.Pixel(PlayX, PlayY), Look.Accent));
        Assert.True(Near(playing.Pixel(PlayX, PlayY), Look.Accent), "not playing: " + playing.Path);
        // The stop, then seven more plays and stops.
        session.KeyTaps("space", 15, s_apart);
        Screenshot prompt = session.ScreenshotWhen("prompt", PromptShowing);
        Assert.True(PromptShowing(prompt), "no prompt after the 8th stop: " + prompt.Path);
        session.KeyTaps("Escape", 1, s_apart);
        Screenshot closed = session.ScreenshotWhen("closed", shot => !PromptShowing(shot), TimeSpan.FromSeconds(5));
        Assert.False(PromptShowing(closed), "the back key left the prompt open: " + closed.Path);

        Assert.Equal(0, session.StopApp());
        Assert.Single(service.RequestsTo("/cva/r"));
    }

    private static void SecondLaunch(DesktopSession session) =>
        File.WriteAllText(Path.Combine(session.ConfigDir, "prefs.json"), "{\"CVA_AppLaunch\": 1}");

    // Apart by several frames, so each press is its own.
    private static void PlayAndStop(DesktopSession session, int times) => session.KeyTaps("space", 2 * times, s_apart);

    // The prompt's card under its unlit stars, over a darkened page.
    private static bool PromptShowing(Screenshot shot) =>
        Near(shot.Pixel(FourthStarX, StarsY), Look.Idle) && Near(shot.Pixel(s_cardCorner.X, s_cardCorner.Y), Look.Surface);

    private static bool Near(Color32 seen, Color32 wanted) =>
        Math.Abs(seen.R - wanted.R) <= 6 && Math.Abs(seen.G - wanted.G) <= 6 && Math.Abs(seen.B - wanted.B) <= 6;

    private static JsonObject Data(JsonNode report) => report["data"]!.AsObject();

    private static Dictionary<string, JsonElement> StoredPrefs(DesktopSession session)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(session.ConfigDir, "prefs.json")));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    // An opener that writes down the address it is given, as a browser would be handed it.
    private string Recorder(string file)
    {
        string path = Path.Combine(_dir, "recorder.sh");
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$1\" > \"{file}.part\" && mv \"{file}.part\" \"{file}\"\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}

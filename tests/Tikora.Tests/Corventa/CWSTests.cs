using System.Text.Json.Nodes;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Tests.Fixtures;
using Tikora.Tests.Platform.Services;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Corventa;

/// <summary>The web client over real HTTPS to the reference service on a loopback socket.</summary>
public sealed class CWSTests : IClassFixture<ServerFixture>, IDisposable
{
    private const long ServiceTime = 1_700_000_000;
    private readonly ReferenceServer _server;
    private readonly WebScene _scene;

    public CWSTests(ServerFixture fixture)
    {
        _server = fixture.Fresh();
        _scene = new WebScene(_server);
    }

    private CWS Web => _scene.Web;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ServerTime_sets_the_clock_to_the_services_and_posts_the_device_id_as_the_service_expects()
    {
        _server.Clock.Set(ServiceTime);
        CWSResponse? answer = null;

        Web.ServerTime("device-1", response => answer = response, () => Assert.Fail("ServerTime failed"));
        _scene.RunUntil(() => answer is not null);

        Assert.True(answer!.isSuccess);
        Assert.True(_scene.Clock.sTimeUpdated);
        Assert.Equal(ServiceTime, _scene.Clock.CurrentServerTime());
        JsonNode request = Assert.Single(_server.Store.Requests())!;
        Assert.Equal("/bc/sertime", (string?)request["path"]);
        Assert.Equal("{\"dID\":\"device-1\"}", (string?)request["d"]);
        Assert.Equal("CWSClient", (string?)request["headers"]!["User-Agent"]);
        Assert.Equal("application/x-www-form-urlencoded", (string?)request["headers"]!["Content-Type"]);
    }

    [Fact]
    public void A_cloud_save_comes_back_whole_with_its_plus_slash_and_equals_and_control_answers_empty_before_it()
    {
        const string Data = "~~~>>>???ÿÿ";
        const string Json = "{\"FBID\":\"plus-slash\",\"Data\":\"" + Data + "\"}";
        string packed = CVUtils.Pack(Json);
        Assert.True(packed.Contains('+', StringComparison.Ordinal) && packed.Contains('/', StringComparison.Ordinal) && packed.Contains('=', StringComparison.Ordinal));

        CWSResponse before = Await<CWSResponse>(done => Web.CloudControl("plus-slash", done));
        bool saved = false;
        Web.CloudSave("plus-slash", Data, () => saved = true);
        _scene.RunUntil(() => saved);
        CWSResponse loaded = Await<CWSResponse>(done => Web.CloudLoad("plus-slash", done));
        CWSResponse after = Await<CWSResponse>(done => Web.CloudControl("plus-slash", done));

        Assert.True(before.isSuccess);
        Assert.Null(before.data);
        Assert.Null(before.ErrorMsg);
        Assert.True(loaded.isSuccess);
        Assert.Equal(Data, loaded.data!["Data"].GetString());
        Assert.Equal("plus-slash", after.data!["FBID"].GetString());
        JsonNode save = _server.Store.Requests().First(r => (string?)r!["path"] == "/bc/cs")!;
        Assert.Equal("d=" + packed.Replace("+", "%2B").Replace("/", "%2F").Replace("=", "%3D"), (string?)save["body"]);
        Assert.Equal(Json, (string?)save["d"]);
    }

    [Fact]
    public void A_load_without_a_save_gives_the_services_error()
    {
        CWSResponse loaded = Await<CWSResponse>(done => Web.CloudLoad("nobody", done));

        Assert.False(loaded.isSuccess);
        Assert.Equal(404, loaded.ErrorCode);
        Assert.Equal("no save for \"nobody\"", loaded.ErrorMsg);
    }

    [Fact]
    public void A_transport_error_replaces_the_envelopes_message_and_the_callback_still_runs()
    {
        _server.Arm("status:500", "/bc/cl");

        CWSResponse loaded = Await<CWSResponse>(done => Web.CloudLoad("nobody", done));

        Assert.Equal(404, loaded.ErrorCode);
        Assert.Equal("HTTP 500 Internal Server Error", loaded.ErrorMsg);
        Assert.Contains("no save for", loaded.innerText, StringComparison.Ordinal);
    }

    [Fact]
    public void CheckNews_posts_its_five_keys_in_order_all_as_text()
    {
        CWSResponse first = Await<CWSResponse>(done => Web.CheckNews("device-1", 3f, done));
        Await<CWSResponse>(done => Web.CheckNews("device-1", 3.5f, done));

        Assert.True(first.isSuccess);
        Assert.Null(first.data);
        string[] sent = [.. _server.Store.Requests().Select(r => (string)r!["d"]!)];
        Assert.Equal("{\"dID\":\"device-1\",\"appID\":\"3\",\"platform\":\"Android\",\"version\":\"100\",\"launch\":\"1\"}", sent[0]);
        Assert.Contains("\"appID\":\"3.5\"", sent[1], StringComparison.Ordinal);
    }

    [Fact]
    public void HttpGet_posts_an_empty_form_and_HttpGetRAW_hands_over_the_body_or_the_error()
    {
        _server.Clock.Set(ServiceTime);
        _server.Store.PutContent("/files/note.txt", "text/plain", "plain ü text"u8.ToArray());
        string files = "https://" + _server.HostAndPort + "/files/";

        CWSResponse time = Await<CWSResponse>(done => Web.HttpGet(Web.CWSGetURL("sertime"), done, e => Assert.Fail(e.error)));
        CWSError missing = Await<CWSError>(done => Web.HttpGet(Web.CWSGetURL("nope"), _ => Assert.Fail("no error"), done));
        string body = Await<string>(done => Web.HttpGetRAW(files + "note.txt", done, Assert.Fail));
        string error = Await<string>(done => Web.HttpGetRAW(files + "none.txt", Assert.Fail, done));

        Assert.Equal(ServiceTime.ToString(System.Globalization.CultureInfo.InvariantCulture), time.data!["time"].GetString());
        Assert.Equal(("HTTP 404 Not Found", Web.CWSGetURL("nope")), (missing.error, missing.url));
        Assert.Equal("plain ü text", body);
        Assert.Equal("HTTP 404 Not Found", error);
        JsonNode emptyPost = _server.Store.Requests()[0]!;
        Assert.Equal(("", "CWSClient"), ((string?)emptyPost["body"], (string?)emptyPost["headers"]!["User-Agent"]));
    }

    [Fact]
    public void A_downloaded_picture_is_cached_as_png_and_loads_back_pixel_for_pixel()
    {
        _server.Store.PutContent("/imgs/pattern.png", "image/png", Pattern.PngBytes);

        string path = Await<string>(done => Web.DownloadTexture(ImageUrl("pattern.png"), "pattern", done, Assert.Fail));
        Texture loaded = Web.LoadTexture("pattern");
        var renderer = _scene.Host.Scene.CreateObject("picture").AddComponent<SpriteRenderer>();
        Web.MakeSprite("pattern", renderer);

        Assert.Equal(Path.Combine(_scene.DataDir, "pattern.png"), path);
        Assert.Equal(["pattern.png"], _scene.DataFiles());
        Assert.True(CVTextureExtension.CheckTextureIsCached("pattern", _scene.Services.DataFolder));
        Assert.Empty(Pattern.Differences(loaded));
        Assert.Equal((Pattern.Width, Pattern.Height, 100f), (renderer.Sprite!.Rect.Width, renderer.Sprite.Rect.Height, renderer.Sprite.PixelsPerUnit));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), renderer.Sprite.Pivot);
        Texture none = Web.LoadTexture("not-cached");
        Assert.Equal((2, 2, Color32.White), (none.Width, none.Height, none.GetPixel(1, 1)));
    }

    [Fact]
    public void A_queue_of_two_pictures_entered_twice_in_one_frame_is_downloaded_once_and_raises_each_calls_id()
    {
        _server.Store.PutContent("/imgs/a.png", "image/png", Pattern.PngBytes);
        _server.Store.PutContent("/imgs/b.png", "image/png", Pattern.PngBytes);
        var completed = new List<int>();
        Web.OnDownloadCompleted += completed.Add;
        Web.downQueue.Enqueue(new CWSDownloader(ImageUrl("a.png"), "a"));
        Web.downQueue.Enqueue(new CWSDownloader(ImageUrl("b.png"), "b"));

        Web.ProcessDownloadQueue(7);
        Web.ProcessDownloadQueue(9);
        _scene.RunUntil(() => completed.Count > 0);
        _scene.Host.RunFor(1);

        Assert.Equal([7, 9], completed);
        Assert.Empty(Web.downQueue);
        Assert.Equal(["a.png", "b.png"], _scene.DataFiles());
        Assert.Equal(["/imgs/a.png", "/imgs/b.png"], _server.Store.Requests().Select(r => (string)r!["path"]!));
        Web.ProcessDownloadQueue(8);
        Assert.Equal([7, 9, 8], completed);
    }

    [Fact]
    public void A_picture_that_fails_stays_first_and_the_next_call_tries_it_again_and_raises_both_ids()
    {
        using var log = new LogCapture();
        _server.Store.PutContent("/imgs/a.png", "image/png", Pattern.PngBytes);
        _server.Store.PutContent("/imgs/b.png", "image/png", Pattern.PngBytes);
        _server.Arm("not-png", "/imgs/a.png");
        var completed = new List<int>();
        Web.OnDownloadCompleted += completed.Add;
        Web.downQueue.Enqueue(new CWSDownloader(ImageUrl("a.png"), "a"));
        Web.downQueue.Enqueue(new CWSDownloader(ImageUrl("b.png"), "b"));
        string failure = "Error on downloading image.. " + ImageUrl("a.png") + " a.";

        Web.ProcessDownloadQueue(1);
        _scene.RunUntil(() => log.LinesWith(failure).Count > 0);

        Assert.Empty(completed);
        Assert.Equal("a", Web.downQueue.Peek().cacheKey);
        Assert.Equal(2, Web.downQueue.Count);
        Assert.Empty(_scene.DataFiles());

        // The first call's pictures are done with the second's.
        Web.ProcessDownloadQueue(2);
        _scene.RunUntil(() => completed.Count > 0);
        Assert.Equal([1, 2], completed);
        Assert.Equal(["a.png", "b.png"], _scene.DataFiles());
    }

    [Theory]
    [InlineData("../../x")]
    [InlineData("../x")]
    [InlineData("/tmp/tikora-absolute")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("tab\tkey")]
    [InlineData("nul\0key")]
    public void A_cache_key_that_is_no_plain_file_name_is_refused_before_anything_is_sent_or_written(string key)
    {
        _server.Store.PutContent("/imgs/pattern.png", "image/png", Pattern.PngBytes);
        string outside = Path.Combine(Directory.CreateDirectory(Path.GetDirectoryName(_scene.DataDir)!).FullName, "x.png");
        File.WriteAllBytes(outside, Pattern.PngBytes);

        string error = Await<string>(done => Web.DownloadTexture(ImageUrl("pattern.png"), key, _ => Assert.Fail("cached"), done));

        Assert.StartsWith("not a cache key", error, StringComparison.Ordinal);
        Assert.Empty(_server.Store.Requests());
        Assert.Empty(_scene.DataFiles());
        Assert.Equal(Pattern.PngBytes, File.ReadAllBytes(outside));
        Assert.False(File.Exists("/tmp/tikora-absolute.png"));
        Assert.Equal(2, Web.LoadTexture(key).Width);
        Assert.False(CVTextureExtension.CheckTextureIsCached(key, _scene.Services.DataFolder));
    }

    [Fact]
    public void A_stalled_server_ends_at_the_time_limit_as_a_transport_error()
    {
        _server.Faults.Arm(Rule("stall", "/bc/", 2));
        Web.RequestTimeLimit = 0.5f;
        bool failed = false;

        Web.ServerTime("device-1", _ => Assert.Fail("an answer"), () => failed = true);
        CWSResponse posted = Await<CWSResponse>(done => Web.HttpPost(Web.CWSGetURL("cl"), new() { ["FBID"] = "x" }, done));
        _scene.RunUntil(() => failed);

        Assert.Equal("timed out after 0.5 s", posted.ErrorMsg);
        Assert.False(_scene.Clock.sTimeUpdated);
    }

    // Fault on the next two posts → ServerTime's end (error, unread: success with isSuccess false, or read) and the
    // cloud load's response: isSuccess, ErrorCode, ErrorMsg ("*" for any text, a trailing "…" for its start).
    public static TheoryData<string, string, bool, int, string?> Faults => new()
    {
        { "html:500", "error", false, -1, "HTTP 500 Internal Server Error" },
        { "html:502", "error", false, -1, "HTTP 502 Bad Gateway" },
        { "status:500", "error", true, -1, "HTTP 500 Internal Server Error" },
        { "text", "unread", false, -1, null },
        { "empty", "unread", false, -1, null },
        { "broken-json", "error", false, -1, "could not read the answer: …" },
        { "bad-pack", "error", false, -1, "could not read the answer: …" },
        { "success-not-object", "error", false, -1, "could not read the answer: \"success\" is not an object" },
        { "code-not-int", "error", false, -1, "the code is no number" },
        { "slow:2000", "read", true, -1, null },
        { "drop", "error", false, -1, "*" },
        { "drop-mid:20", "error", false, -1, "*" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_the_service_ends_the_operations_cleanly_and_the_next_request_succeeds(
        string fault, string serverTimeEnd, bool loadSuccess, int loadCode, string? loadMessage)
    {
        _server.Store.Save("faulty", "kept", 1);
        _server.Clock.Set(ServiceTime);
        _server.Faults.Arm(Rule(fault, "/bc/", 2));
        string? timeEnd = null;
        CWSResponse? timeAnswer = null;
        int frameBefore = _scene.Host.Scene.Clock.FrameCount;

        Web.ServerTime("device-1", r => (timeEnd, timeAnswer) = (r.isSuccess ? "read" : "unread", r), () => timeEnd = "error");
        _scene.RunUntil(() => timeEnd is not null);
        int framesWaited = _scene.Host.Scene.Clock.FrameCount - frameBefore;
        CWSResponse loaded = Await<CWSResponse>(done => Web.CloudLoad("faulty", done));

        Assert.Equal(serverTimeEnd, timeEnd);
        Assert.Equal(serverTimeEnd == "read", _scene.Clock.sTimeUpdated);
        Assert.Equal((loadSuccess, loadCode), (loaded.isSuccess, loaded.ErrorCode));
        switch (loadMessage)
        {
            case null:
                Assert.Null(loaded.ErrorMsg);
                break;
            case "*":
                Assert.False(string.IsNullOrEmpty(loaded.ErrorMsg));
                break;
            case var start when start.EndsWith('…'):
                Assert.StartsWith(start[..^1], loaded.ErrorMsg, StringComparison.Ordinal);
                break;
            default:
                Assert.Equal(loadMessage, loaded.ErrorMsg);
                break;
        }
        if (fault.StartsWith("slow", StringComparison.Ordinal))
        {
            // The frames went on while the answer was on its way: nothing waited for it on the main thread.
            Assert.InRange(framesWaited, 20, int.MaxValue);
        }

        bool recovered = false;
        Web.ServerTime("device-1", _ => recovered = true, () => Assert.Fail("the next request failed too"));
        _scene.RunUntil(() => recovered);
        Assert.Equal(ServiceTime, _scene.Clock.CurrentServerTime());
        Assert.Empty(_scene.DataFiles());
    }

    [Theory]
    [InlineData("not-png")]
    [InlineData("drop-mid:100")]
    [InlineData("html:500")]
    [InlineData("drop")]
    public void A_failed_picture_download_leaves_no_file_and_the_next_one_is_cached(string fault)
    {
        _server.Store.PutContent("/imgs/pattern.png", "image/png", Pattern.PngBytes);
        _server.Arm(fault, "/imgs/");

        string error = Await<string>(done => Web.DownloadTexture(ImageUrl("pattern.png"), "pattern", _ => Assert.Fail("cached"), done));

        Assert.NotEqual("", error);
        Assert.Empty(_scene.DataFiles());
        Await<string>(done => Web.DownloadTexture(ImageUrl("pattern.png"), "pattern", done, Assert.Fail));
        Assert.Equal(["pattern.png"], _scene.DataFiles());
    }

    private string ImageUrl(string name) => "https://" + _server.HostAndPort + "/imgs/" + name;

    private static Tikora.ReferenceService.FaultRule Rule(string kind, string path, int count)
    {
        Assert.True(Tikora.ReferenceService.FaultRule.TryCreate(path, kind, count, out var rule, out string error), error);
        return rule!;
    }

    // Starts an operation and runs frames until its callback has run; returns what it was given.
    private T Await<T>(Action<Action<T>> start)
        where T : class
    {
        T? result = null;
        start(value => result = value);
        _scene.RunUntil(() => result is not null);
        return result!;
    }
}

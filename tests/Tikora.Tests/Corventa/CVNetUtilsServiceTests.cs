using System.Text.Json.Nodes;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Tests.Platform.Services;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Corventa;

/// <summary>The network utilities' requests and downloads over real HTTPS to the reference service on a loopback socket.</summary>
public sealed class CVNetUtilsServiceTests : IClassFixture<ServerFixture>, IDisposable
{
    private const string Ok = "{\"success\":{\"response\":\"ok\"}}";
    private const string Json = "{\"user\":\"me+you/ü\",\"coins\":\"12\"}";
    private const int FileBytes = 200_000;
    private readonly ReferenceServer _server;
    private readonly WebScene _scene;

    public CVNetUtilsServiceTests(ServerFixture fixture)
    {
        _server = fixture.Fresh();
        _scene = new WebScene(_server);
        Directory.CreateDirectory(_scene.DataDir);
    }

    private CVNetUtils Net => _scene.NetUtils;

    private string FilePath => Path.Combine(_scene.DataDir, "lesson.bin");

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Each_request_kind_arrives_with_its_method_headers_and_body_and_hands_over_the_answer()
    {
        var map = new Dictionary<string, string> { ["user"] = "me+you/ü", ["coins"] = "12" };

        string login = Await<string>(done => Net.HttpPost(Net.GetURL(eCVEndPoint.ACCOUNT_Login), "a=1&b=2 ü", done, Assert.Fail));
        string plain = Await<string>(done => Net.HttpPost(Net.GetURL(eCVEndPoint.COIN_UserData), map, done, Assert.Fail, rot: false));
        string packed = Await<string>(done => Net.HttpPost(Net.GetURL(eCVEndPoint.COIN_BuyItem), map, done, Assert.Fail, rot: true));
        string boot = Await<string>(done => Net.HttpRequest(Net.GetURL(eCVEndPoint.APP_Boot), done, Assert.Fail));
        string put = Await<string>(done => Net.HttpPut(Net.GetURL(eCVEndPoint.COIN_WatchAd), Json, done, Assert.Fail));

        Assert.All(new[] { login, plain, packed, boot, put }, answer => Assert.Equal(Ok, answer));
        JsonArray log = _server.Store.Requests();
        Assert.Equal(
            ["POST /cvauth/login", "POST /bc/uinfo", "POST /bc/bi", "GET /bc/boot", "PUT /bc/cwa"],
            log.Select(r => (string)r!["method"]! + " " + (string)r["path"]!));
        Assert.All(log, r => Assert.Equal("CWSClient", (string?)r!["headers"]!["User-Agent"]));
        Assert.Equal(
            ["application/x-www-form-urlencoded", "application/x-www-form-urlencoded", "application/x-www-form-urlencoded", null, "application/json"],
            log.Select(r => (string?)r!["headers"]!["Content-Type"]));
        // The whole text URL-encoded: the service reads one field named after all of it.
        Assert.Equal("a%3D1%26b%3D2+%C3%BC", (string?)log[0]!["body"]);
        // Off: "d" is the plain Base64 of the JSON; on: the same text with its letters rotated, so it unpacks.
        Assert.Equal(Json, (string?)log[1]!["dBase64"]);
        Assert.NotEqual(Json, (string?)log[1]!["d"]);
        Assert.Equal(Json, (string?)log[2]!["d"]);
        Assert.Equal(CVUtils.rot(CVUtils.base64_encode(Json)), FormField((string)log[2]!["body"]!));
        Assert.Equal(CVUtils.base64_encode(Json), FormField((string)log[1]!["body"]!));
        Assert.Equal(Json, (string?)log[4]!["body"]);
    }

    [Fact]
    public void A_download_over_an_existing_file_replaces_it_with_progress_rising_from_0_to_1()
    {
        File.WriteAllText(FilePath, "the old lesson");
        var progress = new List<(float Fraction, int Id, int Frame)>();
        (string Path, int Id)? completed = null;

        Net.DownloadFile(FileUrl(FileBytes), FilePath, 42, (path, id) => completed = (path, id),
            (fraction, id) => progress.Add((fraction, id, _scene.Host.Scene.Clock.FrameCount)), (e, _) => Assert.Fail(e));
        _scene.RunUntil(() => completed is not null);

        Assert.Equal((FilePath, 42), completed);
        Assert.Equal(FilePattern(FileBytes), File.ReadAllBytes(FilePath));
        Assert.Equal(["lesson.bin"], Entries());
        Assert.Equal(0f, progress[0].Fraction);
        Assert.Equal(1f, progress[^1].Fraction);
        Assert.All(progress, p => Assert.Equal(42, p.Id));
        for (int i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i].Fraction >= progress[i - 1].Fraction, string.Join(", ", progress));
        }
        // Reported every frame, and seen between the ends while the paced chunks came in.
        Assert.Contains(progress, p => p.Fraction is > 0f and < 1f);
        Assert.True(progress.Select(p => p.Frame).Distinct().Count() > 10);
        JsonNode request = Assert.Single(_server.Store.Requests())!;
        Assert.Null(request["headers"]!["User-Agent"]);
    }

    [Fact]
    public void A_promotion_picture_downloads_into_its_pixels()
    {
        Texture? picture = Await<Texture>(done => Net.DownloadImage(Net.GetURL(eCVEndPoint.APP_MenuPromo) + "promo1.png", done, Assert.Fail));

        Assert.Equal((16, 8), (picture.Width, picture.Height));
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                Assert.Equal(new Color32((byte)((16 * x) + 40), (byte)(20 * y), (byte)(255 - (8 * (x + y))), (byte)(255 - (10 * y))), picture.GetPixel(x, y));
            }
        }
        Assert.Null(Assert.Single(_server.Store.Requests())!["headers"]!["User-Agent"]);
    }

    // Operation, the fault on its next request ("" for a missing file), the error's text after its prefix.
    public static TheoryData<string, string, string> Faults => new()
    {
        { "file", "", "HTTP 404 Not Found" },
        { "file", "html:500", "HTTP 500 Internal Server Error" },
        { "file", "drop", "*" },
        { "file", "drop-mid:50000", "*" },
        { "file", "slow-body:3000", "timed out after 1.5 s" },
        { "image", "", "HTTP 404 Not Found" },
        { "image", "not-png", "not an image" },
        { "image", "drop", "*" },
        { "get", "html:500", "HTTP 500 Internal Server Error" },
        { "get", "drop", "*" },
        { "get", "slow:3000", "timed out after 1.5 s" },
        { "post", "html:404", "HTTP 404 Not Found" },
        { "put", "drop-mid:10", "*" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_ends_in_the_error_callback_leaving_the_old_file_and_the_next_request_succeeds(string operation, string fault, string why)
    {
        File.WriteAllText(FilePath, "the old lesson");
        string url = Target(operation, fault.Length == 0);
        if (fault.Length > 0)
        {
            _server.Arm(fault, new Uri(url).AbsolutePath);
        }
        // Far under the 3 s of the slow faults, far over a request on a busy machine.
        Net.RequestTimeLimit = 1.5f;
        using var log = new LogCapture();

        string error = Run(operation, url, expectSuccess: false);

        string prefix = operation switch
        {
            "file" => url + " - ",
            "image" => "Error on downloading " + url + " => ",
            _ => "",
        };
        Assert.StartsWith(prefix, error, StringComparison.Ordinal);
        if (why == "*")
        {
            Assert.True(error.Length > prefix.Length, error);
        }
        else
        {
            Assert.Equal(prefix + why, error);
        }
        Assert.Equal(operation == "file" ? 1 : 0, log.LinesWith("Error on downloading file for " + url).Count);
        Assert.Equal("the old lesson", File.ReadAllText(FilePath));
        Assert.Equal(["lesson.bin"], Entries());

        Net.RequestTimeLimit = CWS.DefaultRequestTimeLimit;
        Run(operation, Target(operation, missing: false), expectSuccess: true);
        if (operation == "file")
        {
            Assert.Equal(FilePattern(FileBytes), File.ReadAllBytes(FilePath));
        }
        Assert.Equal(["lesson.bin"], Entries());
    }

    [Fact]
    public void A_slow_body_within_the_time_limit_still_arrives_whole()
    {
        _server.Arm("slow-body:400", "/files/");
        Net.RequestTimeLimit = 2f;

        Run("file", FileUrl(FileBytes), expectSuccess: true);

        Assert.Equal(FilePattern(FileBytes), File.ReadAllBytes(FilePath));
    }

    // Runs one operation to its end; the error text, or "" on success.
    private string Run(string operation, string url, bool expectSuccess)
    {
        string? error = null;
        bool done = false;
        Action<string> fail = e => (error, done) = (e, true);
        Action<string> ok = _ => done = true;
        switch (operation)
        {
            case "file":
                Net.DownloadFile(url, FilePath, 1, (_, _) => done = true, null, (e, _) => fail(e));
                break;
            case "image":
                Net.DownloadImage(url, _ => done = true, fail);
                break;
            case "get":
                Net.HttpRequest(url, ok, fail);
                break;
            case "post":
                Net.HttpPost(url, new Dictionary<string, string> { ["a"] = "b" }, ok, fail, rot: true);
                break;
            default:
                Net.HttpPut(url, Json, ok, fail);
                break;
        }
        _scene.RunUntil(() => done);
        Assert.True(expectSuccess == (error is null), error ?? "it succeeded");
        return error ?? "";
    }

    private string Target(string operation, bool missing) => operation switch
    {
        "file" => missing ? "https://" + _server.HostAndPort + "/files/none.bin" : FileUrl(FileBytes),
        "image" => Net.GetURL(eCVEndPoint.APP_MenuPromo) + (missing ? "none.png" : "promo2.png"),
        "get" => Net.GetURL(eCVEndPoint.APP_Boot),
        "post" => Net.GetURL(eCVEndPoint.COIN_Lesson),
        _ => Net.GetURL(eCVEndPoint.ACCOUNT_Delete),
    };

    private string FileUrl(int bytes) => "https://" + _server.HostAndPort + "/files/" + bytes;

    private string[] Entries() => _scene.DataFiles();

    private static string FormField(string body)
    {
        Assert.StartsWith("d=", body, StringComparison.Ordinal);
        return Uri.UnescapeDataString(body[2..]);
    }

    private static byte[] FilePattern(int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = (byte)(i % 251);
        }
        return bytes;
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

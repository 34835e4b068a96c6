using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class HttpServiceTests : IDisposable
{
    private const int PatternBytes = 300_000;
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    private readonly MainThreadQueue _queue = new();
    private readonly HttpService _http;
    private readonly LocalHttpServer _server = new(AnswerAsync);
    private readonly TempFolder _temp = new();
    private bool _draining;
    private int _drainThread;
    private int _callsOutsideDrain;

    public HttpServiceTests() => _http = new HttpService(_queue);

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        _temp.Dispose();
    }

    [Theory]
    [InlineData("hello", HttpResultKind.Success, 200, "hello ü from-test", "")]
    [InlineData("fail", HttpResultKind.ProtocolError, 500, "boom", "HTTP 500 Internal Server Error")]
    [InlineData("missing", HttpResultKind.ProtocolError, 404, "not here", "HTTP 404 Not Found")]
    public async Task GetReportsKindStatusAndText(string path, HttpResultKind kind, int status, string text, string error)
    {
        HttpResult result = await CompleteAsync(done =>
            _http.Get(_server.BaseUrl + path, [new("X-Tikora", "from-test")], done));

        Assert.Equal(new HttpResult(kind, status, text, error), result);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("garbage")]
    [InlineData("closed")]
    [InlineData("silent")]
    [InlineData("not a url")]
    [InlineData("ftp")]
    public async Task FailuresWithoutAnAnswerAreConnectionErrors(string failure)
    {
        using var raw = new RawTcpServer(failure switch
        {
            "garbage" => ReplyWithGarbageAsync,
            "silent" => (_, stop) => Task.Delay(Timeout.Infinite, stop),
            _ => (_, _) => Task.CompletedTask,
        });
        string url = failure switch
        {
            "refused" => $"http://127.0.0.1:{LocalHttpServer.FreePort()}/",
            "not a url" => "not a url",
            "ftp" => "ftp://127.0.0.1/file",
            _ => raw.BaseUrl,
        };
        _http.Timeout = TimeSpan.FromSeconds(failure == "silent" ? 0.3 : 10);

        HttpResult result = await CompleteAsync(done => _http.Get(url, null, done));

        Assert.Equal(HttpResultKind.ConnectionError, result.Kind);
        Assert.Equal(0, result.StatusCode);
        Assert.Equal("", result.Text);
        Assert.NotEqual("", result.Error);
        if (failure == "silent")
        {
            Assert.Equal("timed out after 0.3 s", result.Error);
        }
    }

    [Fact]
    public async Task PostFormSendsUrlEncodedPairs()
    {
        KeyValuePair<string, string>[] form = [new("name", "Jörg M"), new("q", "a&b=c+d"), new("empty", "")];

        HttpResult result = await CompleteAsync(done => _http.PostForm(_server.BaseUrl + "echo", form, null, done));

        Assert.Equal("POST\napplication/x-www-form-urlencoded\nname=J%C3%B6rg+M&q=a%26b%3Dc%2Bd&empty=", result.Text);
    }

    [Theory]
    [InlineData("post json", "POST\napplication/json; charset=utf-8\n{\"bpm\": 120, \"name\": \"ü\"}")]
    [InlineData("put", "PUT\napplication/octet-stream\n{\"bpm\": 120, \"name\": \"ü\"}")]
    [InlineData("put as text", "PUT\ntext/plain\n{\"bpm\": 120, \"name\": \"ü\"}")]
    public async Task RawBodiesArriveAsUtf8WithTheirContentType(string request, string echoed)
    {
        const string body = "{\"bpm\": 120, \"name\": \"ü\"}";
        string url = _server.BaseUrl + "echo";

        HttpResult result = await CompleteAsync(done =>
        {
            switch (request)
            {
                case "post json":
                    _http.PostRaw(url, body, "application/json; charset=utf-8", null, done);
                    break;
                case "put":
                    _http.Put(url, body, null, done);
                    break;
                default:
                    _http.Put(url, body, [new("Content-Type", "text/plain")], done);
                    break;
            }
        });

        Assert.Equal(HttpResultKind.Success, result.Kind);
        Assert.Equal(echoed, result.Text);
    }

    [Fact]
    public async Task DownloadReplacesTheFileWithEveryByteWhileItsProgressRisesToOne()
    {
        string path = _temp.Combine("pattern.bin");
        File.WriteAllText(path, "old");
        var progress = new List<float>();
        HttpDownload? download = null;
        string? contentAtDone = null;

        HttpResult result = await CompleteAsync(
            done => download = _http.DownloadToFile(_server.BaseUrl + "pattern", path, r =>
            {
                contentAtDone = File.ReadAllBytes(path).Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
                done(r);
            }),
            () => progress.Add(download!.Progress));

        Assert.Equal(new HttpResult(HttpResultKind.Success, 200, "", ""), result);
        Assert.Equal(Pattern(PatternBytes), File.ReadAllBytes(path));
        Assert.Equal("300000", contentAtDone);
        Assert.Equal(1f, download!.Progress);
        for (int i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i] >= progress[i - 1], string.Join(", ", progress));
        }
        Assert.Equal(["pattern.bin"], _temp.Entries());
    }

    [Fact]
    public async Task TwoDownloadsIntoOneFileAtOnceEachWriteTheirOwnTemporaryFile()
    {
        string path = _temp.Combine("pattern.bin");
        var results = new List<HttpResult>();

        await CompleteAsync(done =>
        {
            _http.DownloadToFile(_server.BaseUrl + "pattern", path, results.Add);
            _http.DownloadToFile(_server.BaseUrl + "pattern", path, r =>
            {
                results.Add(r);
                done(r);
            });
        }, () => { }, until: () => results.Count == 2);

        Assert.All(results, r => Assert.Equal(HttpResultKind.Success, r.Kind));
        Assert.Equal(Pattern(PatternBytes), File.ReadAllBytes(path));
        Assert.Equal(["pattern.bin"], _temp.Entries());
    }

    [Fact]
    public async Task AFailedDownloadLeavesTheOldFile()
    {
        string path = _temp.Combine("pattern.bin");
        File.WriteAllText(path, "old");

        HttpResult result = await CompleteAsync(done => _http.DownloadToFile(_server.BaseUrl + "missing", path, done));

        Assert.Equal(new HttpResult(HttpResultKind.ProtocolError, 404, "not here", "HTTP 404 Not Found"), result);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["pattern.bin"], _temp.Entries());
    }

    [Fact]
    public async Task AnswersThatCannotBeDecodedOrStoredAreDataProcessingErrors()
    {
        File.WriteAllText(_temp.Combine("a-file"), "");

        HttpResult undecodable = await CompleteAsync(done => _http.Get(_server.BaseUrl + "charset", null, done));
        HttpResult unstorable = await CompleteAsync(done =>
            _http.DownloadToFile(_server.BaseUrl + "pattern", _temp.Combine("a-file", "pattern.bin"), done));

        Assert.Equal((HttpResultKind.DataProcessingError, 200), (undecodable.Kind, undecodable.StatusCode));
        Assert.Equal((HttpResultKind.DataProcessingError, 200), (unstorable.Kind, unstorable.StatusCode));
        Assert.Equal(["a-file"], _temp.Entries());
    }

    /// <summary>
    /// Starts a request and drains the queue, as the scene does between frames, until it completes (or
    /// <paramref name="until"/> holds); <paramref name="eachFrame"/> runs after every drain.
    /// </summary>
    private async Task<HttpResult> CompleteAsync(Action<Action<HttpResult>> start, Action? eachFrame = null, Func<bool>? until = null)
    {
        HttpResult? result = null;
        start(r =>
        {
            CheckOnDrain();
            result = r;
        });

        var waited = Stopwatch.StartNew();
        while (result is null || (until is not null && !until()))
        {
            Assert.True(waited.Elapsed < s_patience, "the request never completed");
            await Task.Delay(5);
            _drainThread = Environment.CurrentManagedThreadId;
            _draining = true;
            _queue.Drain();
            _draining = false;
            eachFrame?.Invoke();
        }
        Assert.Equal(0, _callsOutsideDrain);
        return result;
    }

    private void CheckOnDrain()
    {
        if (!_draining || Environment.CurrentManagedThreadId != _drainThread)
        {
            Interlocked.Increment(ref _callsOutsideDrain);
        }
    }

    private static async Task ReplyWithGarbageAsync(NetworkStream stream, CancellationToken stop)
    {
        await stream.ReadAtLeastAsync(new byte[4096], 1, throwOnEndOfStream: false, stop);
        await stream.WriteAsync("SPAM SPAM SPAM\r\n\r\n"u8.ToArray(), stop);
    }

    private static byte[] Pattern(int length)
    {
        // Byte n is n mod 251, so a lost, doubled or shifted chunk shows as a wrong byte.
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = (byte)(i % 251);
        }
        return bytes;
    }

    private static async Task AnswerAsync(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        switch (request.Url!.AbsolutePath)
        {
            case "/hello":
                await ReplyAsync(response, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello ü " + request.Headers["X-Tikora"]));
                break;
            case "/fail":
                await ReplyAsync(response, 500, "text/plain", "boom"u8.ToArray());
                break;
            case "/echo":
                using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                {
                    string body = await reader.ReadToEndAsync();
                    string echo = request.HttpMethod + "\n" + request.ContentType + "\n" + body;
                    await ReplyAsync(response, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(echo));
                }
                break;
            case "/charset":
                await ReplyAsync(response, 200, "text/plain; charset=no-such-charset", "x"u8.ToArray());
                break;
            case "/pattern":
                await ReplyAsync(response, 200, "application/octet-stream", Pattern(PatternBytes));
                break;
            default:
                await ReplyAsync(response, 404, "text/plain", "not here"u8.ToArray());
                break;
        }
    }

    private static async Task ReplyAsync(HttpListenerResponse response, int status, string contentType, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }
}

using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Tests.App;

namespace Tikora.Tests.Platform.Services;

/// <summary>The web client against a loopback https server of the test's own that answers as no honest server does.</summary>
public sealed class HostileServerTests : IDisposable
{
    private const long BombBytes = 1L << 30;
    private static readonly Lazy<byte[]> s_bomb = new(Bomb);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("read")]
    [InlineData("unread")]
    public void A_gzip_bomb_is_never_unpacked_past_the_limit_and_a_read_one_ends_in_one_error(string mode)
    {
        byte[] bomb = s_bomb.Value;
        using var server = new HostileHttpsServer(async (stream, _, stop) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Encoding: gzip\r\nContent-Length: {bomb.Length}\r\n\r\n"), stop);
            await stream.WriteAsync(bomb, stop);
        });
        string certificate = _temp.Combine("server.pem");
        HostileHttpsServer.WriteCertificate(certificate);

        using var child = new WriterChild([HttpAnswerProcess.Verb, $"https://127.0.0.1:{server.Port}/cva/r", certificate, mode]);
        string result = child.WaitForLine("result ", TimeSpan.FromSeconds(90));
        long peakKb = long.Parse(child.WaitForLine("peak-kb ", TimeSpan.FromSeconds(10))[8..], System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(peakKb < 300 * 1024, $"peak RSS {peakKb / 1024} MB; {result}");
        Assert.Equal(
            mode == "read" ? "result DataProcessingError 200 the answer is larger than 4 MB once unpacked; it was not read further" : "result Success 200 ",
            result);
    }

    [Fact]
    public async Task Garbage_in_place_of_an_answer_gives_an_error_that_is_one_printable_line_of_sane_length()
    {
        using var server = new HostileHttpsServer(async (stream, _, stop) =>
        {
            byte[] garbage = [0x1B, (byte)'[', (byte)'3', (byte)'1', (byte)'m', 0, 0, 7, (byte)'\n', .. Encoding.ASCII.GetBytes(new string('Z', 5000)), (byte)'\r', (byte)'\n', (byte)'\r', (byte)'\n'];
            await stream.WriteAsync(garbage, stop);
        });

        HttpResult result = await RequestAsync(http => done => http.Get($"https://127.0.0.1:{server.Port}/", null, done));

        Assert.Equal(HttpResultKind.ConnectionError, result.Kind);
        Assert.True(result.Error.Length is > 0 and <= ServerText.MaxLength + 1, result.Error);
        Assert.DoesNotContain(result.Error, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("another host", false)]
    [InlineData("plain http", false)]
    [InlineData("the same host", true)]
    public async Task A_redirect_is_followed_only_on_the_same_host_over_https(string where, bool followed)
    {
        using var elsewhere = new HostileHttpsServer(async (stream, _, stop) =>
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nthere"u8.ToArray(), stop));
        HostileHttpsServer? self = null;
        using var server = self = new HostileHttpsServer(async (stream, head, stop) =>
        {
            string answer = head.StartsWith("POST /moved ", StringComparison.Ordinal) || head.StartsWith("GET /moved ", StringComparison.Ordinal)
                ? "HTTP/1.1 200 OK\r\nContent-Length: 4\r\nConnection: close\r\n\r\nhere"
                : "HTTP/1.1 307 Temporary Redirect\r\nContent-Length: 0\r\nConnection: close\r\nLocation: " + where switch
                {
                    "another host" => $"https://localhost:{elsewhere.Port}/cva/r",
                    "plain http" => $"http://127.0.0.1:{elsewhere.Port}/cva/r",
                    _ => $"https://127.0.0.1:{self!.Port}/moved",
                } + "\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop);
        });

        HttpResult result = await RequestAsync(http => done => http.PostForm($"https://127.0.0.1:{server.Port}/cva/r", [new("d", "x")], null, done));

        Assert.Equal(0, elsewhere.Connections);
        if (followed)
        {
            Assert.Equal(new HttpResult(HttpResultKind.Success, 200, "here", ""), result);
        }
        else
        {
            Assert.Equal(HttpResultKind.ConnectionError, result.Kind);
            Assert.Contains("not followed", result.Error, StringComparison.Ordinal);
        }
    }

    private static async Task<HttpResult> RequestAsync(Func<HttpService, Action<Action<HttpResult>>> start)
    {
        var queue = new MainThreadQueue();
        using var http = new HttpService(queue) { Timeout = TimeSpan.FromSeconds(20) };
        http.TrustExtraRoot(HostileHttpsServer.Certificate);
        HttpResult? result = null;
        start(http)(r => result = r);
        var waited = Stopwatch.StartNew();
        while (result is null)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the request never completed");
            await Task.Delay(5);
            queue.Drain();
        }
        return result;
    }

    // A gigabyte of zeros, packed to about a megabyte.
    private static byte[] Bomb()
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] zeros = new byte[1 << 20];
            for (long written = 0; written < BombBytes; written += zeros.Length)
            {
                gzip.Write(zeros);
            }
        }
        return packed.ToArray();
    }
}

using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Services;

/// <summary>
/// HTTP requests run on the thread pool; every completion and progress report is posted to the main
/// thread queue. Call from the main thread. Never throws into the caller: failures come back as results.
/// </summary>
public sealed partial class HttpService : IDisposable
{
    /// <summary>The timeout a new service starts with.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The most an answer read as text may hold once decompressed: far more than this service sends.</summary>
    public const int MaxAnswerBytes = 4 << 20;

    /// <summary>The most a picture's answer may hold once decompressed.</summary>
    public const int MaxPictureBytes = 16 << 20;

    /// <summary>The most a download into a file may hold once decompressed.</summary>
    public const long MaxDownloadBytes = 1L << 30;

    private const string FormContentType = "application/x-www-form-urlencoded";
    private const string PutContentType = "application/octet-stream";
    private const int DownloadBufferBytes = 81920;
    private const int MaxRedirects = 5;

    // Marks a request whose answer is not read.
    private static readonly object s_unread = new();

    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _client;

    // Cancelled, never disposed: requests still in flight link their timeouts to its token.
    private readonly CancellationTokenSource _lifetime = new();
    private TimeSpan _timeout = DefaultTimeout;
    private X509Certificate2? _extraRoot;
    private int _inFlight;
    private bool _disposed;

    /// <summary>Creates the service; completions are posted to <paramref name="mainThread"/>.</summary>
    public HttpService(MainThreadQueue mainThread)
    {
        _mainThread = mainThread;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Followed here, and only on the same host over https.
            AllowAutoRedirect = false,
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = CheckCertificate },
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>Requests sent whose completion is not yet posted to the main thread. Any thread.</summary>
    public int InFlightCount => Volatile.Read(ref _inFlight);

    /// <summary>
    /// How long a request may take, applied to requests started afterwards; for a download, how long it may
    /// wait for the answer and then for each further chunk.
    /// </summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The timeout must be positive or infinite.");
            }
            _timeout = value;
        }
    }

    /// <summary>
    /// Sends a GET; the answer text comes back in <paramref name="onDone"/> on the main thread. A
    /// <paramref name="timeout"/> given here replaces <see cref="Timeout"/> for this request.
    /// </summary>
    public void Get(
        string url, IEnumerable<KeyValuePair<string, string>>? headers, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Send(onDone, () => Build(HttpMethod.Get, url, null, headers), null, timeout);

    /// <summary>
    /// Sends a POST with <paramref name="form"/> encoded as application/x-www-form-urlencoded, with
    /// <paramref name="headers"/> besides the form's own.
    /// </summary>
    public void PostForm(
        string url,
        IEnumerable<KeyValuePair<string, string>> form,
        IEnumerable<KeyValuePair<string, string>>? headers,
        Action<HttpResult> onDone,
        TimeSpan? timeout = null) =>
        Send(onDone, () => Build(HttpMethod.Post, url, new FormUrlEncodedContent(form), headers), null, timeout);

    /// <summary>
    /// Sends a POST like <see cref="PostForm"/> for a caller that never reads the answer: only its status arrives, and
    /// its body is never read (nor decompressed).
    /// </summary>
    public void PostFormUnread(
        string url,
        IEnumerable<KeyValuePair<string, string>> form,
        IEnumerable<KeyValuePair<string, string>>? headers,
        Action<HttpResult> onDone,
        TimeSpan? timeout = null) =>
        Send(onDone, () => Build(HttpMethod.Post, url, new FormUrlEncodedContent(form), headers), s_unread, timeout);

    /// <summary>
    /// Sends a GET and decodes the answer as a picture off the main thread; <paramref name="onDone"/> gets the
    /// texture, or null with a <see cref="HttpResultKind.DataProcessingError"/> when the body is no picture.
    /// </summary>
    public void GetTexture(
        string url, IEnumerable<KeyValuePair<string, string>>? headers, Action<HttpResult, Texture?> onDone, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var picture = new PictureDownload();
        Send(result => onDone(result, picture.Texture), () => Build(HttpMethod.Get, url, null, headers), picture, timeout);
    }

    /// <summary>Sends a POST whose body is <paramref name="body"/> in UTF-8, labelled <paramref name="contentType"/>.</summary>
    public void PostRaw(
        string url,
        string body,
        string contentType,
        IEnumerable<KeyValuePair<string, string>>? headers,
        Action<HttpResult> onDone,
        TimeSpan? timeout = null) =>
        Send(onDone, () => Build(HttpMethod.Post, url, Body(body, contentType), headers), null, timeout);

    /// <summary>Sends a PUT whose body is <paramref name="body"/> in UTF-8 (application/octet-stream unless a header says otherwise).</summary>
    public void Put(
        string url, string body, IEnumerable<KeyValuePair<string, string>>? headers, Action<HttpResult> onDone, TimeSpan? timeout = null) =>
        Send(onDone, () => Build(HttpMethod.Put, url, Body(body, PutContentType), headers), null, timeout);

    /// <summary>
    /// Downloads <paramref name="url"/> into the file <paramref name="path"/>: the answer streams into a temporary
    /// file of its own beside it, which replaces the file only once the whole answer has arrived and is deleted
    /// otherwise. The returned download tells how far it has come; for a download, <paramref name="timeout"/>
    /// limits the wait for the answer and then for each further chunk.
    /// </summary>
    public HttpDownload DownloadToFile(string url, string path, Action<HttpResult> onDone, TimeSpan? timeout = null)
    {
        var download = new HttpDownload(path);
        Send(onDone, () =>
        {
            download.FullPath = Path.GetFullPath(path);
            return Build(HttpMethod.Get, url, null, null);
        }, download, timeout);
        return download;
    }

    /// <summary>Cancels requests in flight (they complete as connection errors) and releases the connections.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _lifetime.Cancel();
        _client.Dispose();
    }

    /// <summary>
    /// Trusts <paramref name="root"/> besides the system's roots, for servers whose certificate it signed; certificates are checked as ever, names included.
    /// </summary>
    internal void TrustExtraRoot(X509Certificate2 root) => Volatile.Write(ref _extraRoot, root);

    private void Send(Action<HttpResult> onDone, Func<HttpRequestMessage> build, object? download, TimeSpan? timeoutOverride)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        TimeSpan timeout = timeoutOverride ?? _timeout;
        if (timeout <= TimeSpan.Zero && timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutOverride), timeout, "The timeout must be positive or infinite.");
        }
        if (_disposed)
        {
            Complete(onDone, Failure(HttpResultKind.ConnectionError, 0, "request not sent: the HTTP service is closed"));
            return;
        }

        HttpRequestMessage request;
        try
        {
            request = build();
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Complete(onDone, Failure(HttpResultKind.ConnectionError, 0, "request not sent: " + e.Message));
            return;
        }

        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() => RunAsync(request, timeout, download, onDone));
    }

    private async Task RunAsync(HttpRequestMessage request, TimeSpan timeout, object? download, Action<HttpResult> onDone)
    {
        HttpResult result;
        int status = 0;
        using (request)
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token))
        {
            limit.CancelAfter(timeout);
            HttpResponseMessage? response = null;
            try
            {
                (response, string? refused) = await SendFollowingAsync(request, limit.Token);
                status = (int)response.StatusCode;
                result = refused is not null
                    ? Failure(HttpResultKind.ConnectionError, status, refused)
                    : (download, response.IsSuccessStatusCode) switch
                    {
                        (_, _) when download == s_unread => Unread(response),
                        (HttpDownload file, true) => await SaveAsync(response, file, timeout, limit),
                        (PictureDownload picture, true) => await DecodeAsync(response, picture, limit.Token),
                        _ => await ReadTextAsync(response, limit.Token),
                    };
            }
            // Catch everything: a request on the pool must always report back, or its caller waits forever.
            catch (Exception e)
            {
                result = Failure(e, status, timeout);
            }
            finally
            {
                // Closes the connection of an answer not read to its end rather than reading the rest.
                response?.Dispose();
            }
        }
        Complete(onDone, result);
        // After the post, so a host that waits while requests are out never sees neither.
        Interlocked.Decrement(ref _inFlight);
    }

    private bool CheckCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }
        X509Certificate2? root = Volatile.Read(ref _extraRoot);
        // Only an untrusted chain may be mended by the extra root; a wrong name or no certificate never is.
        if (root is null || errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null)
        {
            return false;
        }
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(root);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            custom.ChainPolicy.ExtraStore.AddRange(chain.ChainPolicy.ExtraStore);
        }
        if (certificate is X509Certificate2 presented)
        {
            return custom.Build(presented);
        }
        using X509Certificate2 leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return custom.Build(leaf);
    }

    // Sends the request, following redirects on its own host over https only; returns the last answer and, for a
    // redirect elsewhere, why it was not followed.
    private async Task<(HttpResponseMessage Response, string? Refused)> SendFollowingAsync(HttpRequestMessage request, CancellationToken token)
    {
        HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        for (int redirects = 0; IsRedirect(response.StatusCode); redirects++)
        {
            Uri from = request.RequestUri!;
            Uri? to = response.Headers.Location is Uri location ? new Uri(from, location) : null;
            if (to is null)
            {
                return (response, null);
            }
            string target = ServerText.Printable(to.GetLeftPart(UriPartial.Authority));
            if (to.Scheme != Uri.UriSchemeHttps || !string.Equals(to.Host, from.Host, StringComparison.OrdinalIgnoreCase) || to.Port != from.Port)
            {
                return (response, $"the server sent the request on to {target}, another host or not https; not followed");
            }
            if (redirects == MaxRedirects)
            {
                return (response, string.Create(CultureInfo.InvariantCulture, $"more than {MaxRedirects} redirects; not followed further"));
            }
            // 303, and 301 or 302 after a POST, fetch the new address with a GET, as browsers do.
            bool keepsMethod = response.StatusCode is HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect
                || (request.Method == HttpMethod.Get && response.StatusCode != HttpStatusCode.SeeOther);
            var next = new HttpRequestMessage(keepsMethod ? request.Method : HttpMethod.Get, to) { Content = keepsMethod ? request.Content : null };
            foreach (KeyValuePair<string, IEnumerable<string>> header in request.Headers)
            {
                next.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
            response.Dispose();
            request = next;
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        }
        return (response, null);
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static HttpRequestMessage Build(
        HttpMethod method, string url, HttpContent? content, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            throw new ArgumentException($"not an http or https address: \"{url}\"", nameof(url));
        }

        var request = new HttpRequestMessage(method, uri) { Content = content };
        if (headers is not null)
        {
            foreach (KeyValuePair<string, string> header in headers)
            {
                if (!request.Headers.TryAddWithoutValidation(header.Key, header.Value) && !TrySetContentHeader(content, header))
                {
                    request.Dispose();
                    throw new ArgumentException($"cannot send the header \"{header.Key}\" with this request", nameof(headers));
                }
            }
        }
        return request;
    }

    private static bool TrySetContentHeader(HttpContent? content, KeyValuePair<string, string> header)
    {
        if (content is null)
        {
            return false;
        }
        // Replaces the default Content-Type rather than adding a second one.
        content.Headers.Remove(header.Key);
        return content.Headers.TryAddWithoutValidation(header.Key, header.Value);
    }

    private static ByteArrayContent Body(string body, string contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? mediaType))
        {
            throw new FormatException($"not a content type: \"{contentType}\"");
        }
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = mediaType;
        return content;
    }

    private HttpResult Failure(Exception e, int status, TimeSpan timeout) => e switch
    {
        // After Dispose the client may report itself disposed rather than cancelled.
        _ when _lifetime.IsCancellationRequested =>
            Failure(HttpResultKind.ConnectionError, status, "cancelled: the HTTP service was closed"),
        OperationCanceledException =>
            Failure(HttpResultKind.ConnectionError, status, string.Create(CultureInfo.InvariantCulture, $"timed out after {timeout.TotalSeconds} s")),
        // The runtime's words may quote what the server sent.
        HttpRequestException or IOException =>
            Failure(HttpResultKind.ConnectionError, status, ServerText.Printable(e.Message)),
        _ => Failure(HttpResultKind.DataProcessingError, status, ServerText.Printable(e.Message)),
    };

    private static HttpResult Failure(HttpResultKind kind, int status, string error) => new(kind, status, "", error);

    private void Complete(Action<HttpResult> onDone, HttpResult result) => _mainThread.Post(() => onDone(result));

    /// <summary>A picture download; the pool thread leaves the texture here before the completion is posted.</summary>
    private sealed class PictureDownload
    {
        public Texture? Texture { get; set; }
    }
}

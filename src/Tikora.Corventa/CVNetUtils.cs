using System.Collections;
using System.Net;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Corventa;

/// <summary>
/// The maker's second network component: a watch that raises <see cref="OnNetStateChanged"/> when the network comes
/// or goes, the addresses of the account and coin endpoints, and GET, POST and PUT requests and file and picture
/// downloads. Every operation returns at once; its callbacks (each may be missing) run on the main thread later.
/// Always "https://", certificates checked, each request limited as the web client's are. Main thread.
/// </summary>
public sealed class CVNetUtils : Component
{
    public const string mimeJson = "application/json";
    public const string contentType = "Content-Type";
    public const string userAgent = "User-Agent";
    public const string cwsClient = "CWSClient";

    private const string FormContentType = "application/x-www-form-urlencoded";
    private const int WatchFrameInterval = 50;

    private static readonly KeyValuePair<string, string>[] s_clientHeaders = [new(userAgent, cwsClient)];
    private static readonly KeyValuePair<string, string>[] s_formHeaders = [new(userAgent, cwsClient), new(contentType, FormContentType)];
    private static readonly KeyValuePair<string, string>[] s_jsonHeaders = [new(userAgent, cwsClient), new(contentType, mimeJson)];

    public static CVNetUtils? inst;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;

    private void ClearInst()
    {
        if (inst == this)
        {
            inst = null;
        }
    }
#pragma warning restore RS0030

    /// <summary>Raised with the new network state when the watch sees it change.</summary>
    public event Action<bool>? OnNetStateChanged;

    public bool prevNetState;
    public bool ContinuouslyConnectionChecking;
    public string APIUrl = "";

    /// <summary>Seconds a request or a download may take (for a download: to answer, then for each chunk).</summary>
    public float RequestTimeLimit = CWS.DefaultRequestTimeLimit;

    /// <summary>Whether the platform reports a network; reads a flag, asks nothing.</summary>
    public bool isNetConnected => Scene.Services.Network.IsReachable;

    private TimeSpan TimeLimit => TimeSpan.FromSeconds(RequestTimeLimit);

    // A host that rests keeps running frames only while a change waits for its 50th frame to be reported.
    protected override bool NeedsPolling => ContinuouslyConnectionChecking && isNetConnected != prevNetState;

    protected override void Awake()
    {
        SetInst();
        SetAPIEndPoint();
    }

    protected override void OnDestroy()
    {
        ClearInst();
    }

    protected override void FixedUpdate()
    {
        if (!ContinuouslyConnectionChecking || Time.FrameCount % WatchFrameInterval != 0)
        {
            return;
        }
        bool connected = isNetConnected;
        if (connected != prevNetState)
        {
            prevNetState = connected;
            OnNetStateChanged?.Invoke(connected);
        }
    }

    /// <summary>Sets <see cref="APIUrl"/> to "https://" and the web service's host; run at creation.</summary>
    public void SetAPIEndPoint()
    {
        // Read so that a failing bridge is logged; whatever the level, the address is https: plain http would carry
        // logins and coin balances in the clear.
        _ = getAndroidSDKInt(Scene.Services.Android);
        APIUrl = "https://" + Scene.Services.Hosts.WebHost;
    }

    /// <summary>The phone's system level; 0, logged, when it cannot be read.</summary>
    public static int getAndroidSDKInt(AndroidBridge android) => CWS.getSDKInt(android);

    /// <summary><see cref="APIUrl"/> followed by the path of <paramref name="endPoint"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside the table.</exception>
    public string GetURL(eCVEndPoint endPoint) => APIUrl + endPoint switch
    {
        eCVEndPoint.ACCOUNT_Login => "/cvauth/login",
        eCVEndPoint.ACCOUNT_Logout => "/cvauth/logout",
        eCVEndPoint.ACCOUNT_VerifyCode => "/cvauth/vc",
        eCVEndPoint.ACCOUNT_Delete => "/cvauth/accdel",
        eCVEndPoint.APP_Boot => "/bc/boot",
        eCVEndPoint.APP_MenuPromo => "/imgs/_menupromos/",
        eCVEndPoint.COIN_Collect => "/bc/cl",
        eCVEndPoint.COIN_UserData => "/bc/uinfo",
        eCVEndPoint.COIN_BuyItem => "/bc/bi",
        eCVEndPoint.COIN_DeleteAccount => "/bc/da",
        eCVEndPoint.COIN_CollectLoginDay => "/bc/cld",
        eCVEndPoint.COIN_Lesson => "/bc/lsc",
        eCVEndPoint.COIN_WatchAd => "/bc/cwa",
        _ => throw new ArgumentOutOfRangeException(nameof(endPoint), endPoint, "Not an endpoint of the table."),
    };

    /// <summary>POSTs <paramref name="data"/>, URL-encoded, as the whole form body.</summary>
    public void HttpPost(string url, string data, Action<string>? OnCompleted, Action<string>? OnError)
    {
        ArgumentNullException.ThrowIfNull(data);
        Scene.Services.Http.PostRaw(url, WebUtility.UrlEncode(data), FormContentType, s_clientHeaders, Answer(OnCompleted, OnError), TimeLimit);
    }

    /// <summary>
    /// POSTs <paramref name="data"/> as compact JSON in the form field "d": Base64 of its UTF-8 bytes, or packed
    /// when <paramref name="rot"/> is on.
    /// </summary>
    public void HttpPost(string url, Dictionary<string, string> data, Action<string>? OnCompleted, Action<string>? OnError, bool rot)
    {
        ArgumentNullException.ThrowIfNull(data);
        string json = CVJson.Write(data);
        KeyValuePair<string, string>[] form = [new("d", rot ? CVUtils.Pack(json) : CVUtils.base64_encode(json))];
        Scene.Services.Http.PostForm(url, form, s_formHeaders, Answer(OnCompleted, OnError), TimeLimit);
    }

    /// <summary>GETs <paramref name="url"/>.</summary>
    public void HttpRequest(string url, Action<string>? OnCompleted, Action<string>? OnError) =>
        Scene.Services.Http.Get(url, s_clientHeaders, Answer(OnCompleted, OnError), TimeLimit);

    /// <summary>PUTs <paramref name="data"/> as a UTF-8 JSON body.</summary>
    public void HttpPut(string url, string data, Action<string>? OnCompleted, Action<string>? OnError)
    {
        ArgumentNullException.ThrowIfNull(data);
        Scene.Services.Http.Put(url, data, s_jsonHeaders, Answer(OnCompleted, OnError), TimeLimit);
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into the file <paramref name="fullpath"/>, reporting progress now and every
    /// frame. The answer goes into a temporary file beside it that replaces the old file only when the whole answer
    /// is in; on any failure it is deleted and the old file stays as it was.
    /// </summary>
    public void DownloadFile(
        string url, string fullpath, int processID, Action<string, int>? OnCompleted, Action<float, int>? OnProgress,
        Action<string, int>? OnError) =>
        StartCoroutine(Download(url, fullpath, processID, OnCompleted, OnProgress, OnError));

    /// <summary>Downloads a picture; <paramref name="OnCompleted"/> gets it decoded, <paramref name="OnError"/> why there is none.</summary>
    public void DownloadImage(string url, Action<Texture>? OnCompleted, Action<string>? OnError)
    {
        Scene.Services.Http.GetTexture(url, null, (result, texture) =>
        {
            if (result.IsSuccess && texture is not null)
            {
                OnCompleted?.Invoke(texture);
                return;
            }
            // A success status with a body that does not decode: no texture to hand over, so it is an error too.
            string why = result.Kind == HttpResultKind.DataProcessingError && result.StatusCode is >= 200 and < 300
                ? "not an image"
                : result.Error;
            OnError?.Invoke("Error on downloading " + url + " => " + why);
        }, TimeLimit);
    }

    private static Action<HttpResult> Answer(Action<string>? OnCompleted, Action<string>? OnError) => result =>
    {
        if (result.IsSuccess)
        {
            OnCompleted?.Invoke(result.Text);
        }
        else
        {
            OnError?.Invoke(result.Error);
        }
    };

    private IEnumerator Download(
        string url, string fullpath, int processID, Action<string, int>? OnCompleted, Action<float, int>? OnProgress,
        Action<string, int>? OnError)
    {
        HttpResult? result = null;
        HttpDownload download = Scene.Services.Http.DownloadToFile(url, fullpath, r => result = r, TimeLimit);
        OnProgress?.Invoke(download.Progress, processID);
        while (result is null)
        {
            OnProgress?.Invoke(download.Progress, processID);
            yield return null;
        }
        if (result.IsSuccess)
        {
            OnProgress?.Invoke(download.Progress, processID);
            OnCompleted?.Invoke(fullpath, processID);
        }
        else
        {
            Log.Message("Error on downloading file for " + url);
            OnError?.Invoke(url + " - " + result.Error, processID);
        }
    }
}

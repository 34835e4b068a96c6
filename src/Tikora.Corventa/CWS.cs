using System.Globalization;
using System.Text.Json;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Corventa;

/// <summary>
/// The client of the maker's web service: packed form POSTs, the answer envelope, the server time, cloud saves, the
/// news check, and a picture cache fed by a download queue. Every operation returns at once; its callback runs on
/// the main thread when the answer is in. Main thread.
/// </summary>
public sealed class CWS : Component
{
    private static readonly KeyValuePair<string, string>[] s_headers = [new("User-Agent", "CWSClient")];

    public string sessionID = "";
    public string CWSServerUrl = "";

    public static CWS? inst;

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

    /// <summary>Raised with the caller's id once the download queue has been worked off.</summary>
    public event Action<int>? OnDownloadCompleted;

    public readonly Queue<CWSDownloader> downQueue = new();
    public bool isHttps = true;

    /// <summary>The seconds a request to the maker's services may take, unless a component is told otherwise.</summary>
    public const float DefaultRequestTimeLimit = 30f;

    /// <summary>Seconds a request may take; past that it ends as a transport error, so a stalled server frees its caller.</summary>
    public float RequestTimeLimit = DefaultRequestTimeLimit;

    private bool _downloading;

    // The ids of the download queue's calls not yet raised.
    private readonly List<int> _waitingIds = [];
    private CVTimeManager? _serverTime;
    private CorvAnalytics? _analytics;

    /// <summary>Main thread, when the scene is built: the server clock the time answer sets and the analytics whose version and launch count news asks with, when the scene has them.</summary>
    public void Connect(CVTimeManager? serverTime, CorvAnalytics? analytics)
    {
        _serverTime = serverTime;
        _analytics = analytics;
    }

    private TimeSpan TimeLimit => TimeSpan.FromSeconds(RequestTimeLimit);

    protected override void Awake()
    {
        SetInst();
        // Read so that a failing bridge is logged; whatever the level, the address is https: plain http would carry
        // device ids and cloud saves in the clear.
        _ = getSDKInt(Scene.Services.Android);
    }

    protected override void OnDestroy()
    {
        ClearInst();
    }

    /// <summary>The packed form of <paramref name="s"/> (as <see cref="CVUtils.Pack"/>).</summary>
    public static string Pack(string s) => CVUtils.Pack(s);

    /// <summary>The text that <paramref name="s"/> is the packed form of (as <see cref="CVUtils.UnPack"/>).</summary>
    public static string UnPack(string s) => CVUtils.UnPack(s);

    /// <summary>The letter rotation of packing (as <see cref="CVUtils.rot"/>).</summary>
    public static string rot(string input) => CVUtils.rot(input);

    /// <summary>Base64 of the UTF-8 bytes (as <see cref="CVUtils.base64_encode"/>).</summary>
    public static string base64_encode(string s) => CVUtils.base64_encode(s);

    /// <summary>The UTF-8 text of Base64 (as <see cref="CVUtils.base64_decode"/>).</summary>
    public static string base64_decode(string s) => CVUtils.base64_decode(s);

    /// <summary>The phone's system level read through <paramref name="android"/>; 0, logged, when the read fails.</summary>
    public static int getSDKInt(AndroidBridge android)
    {
        ArgumentNullException.ThrowIfNull(android);
        try
        {
            return android.GetStaticIntField("android.os.Build$VERSION", "SDK_INT");
        }
        catch (InvalidOperationException)
        {
            Log.Message("Error on retrieving API Level!");
            return 0;
        }
    }

    /// <summary>The address of the operation <paramref name="suffix"/>: scheme, host, "/bc/", suffix. The flags change nothing.</summary>
    public string CWSGetURL(string suffix, bool UseGameID = false, bool UsePlatformID = false) =>
        (isHttps ? "https://" : "http://") + CWSServerUrl + "/bc/" + suffix;

    /// <summary>Whether the platform reports a network; no request is made.</summary>
    public bool isNetConnected() => Scene.Services.Network.IsReachable;

    /// <summary>
    /// POSTs <paramref name="postData"/> as packed JSON in the form field "d"; <paramref name="OnCompleted"/> always
    /// runs, with the transport's error text in <see cref="CWSResponse.ErrorMsg"/> when there was one.
    /// </summary>
    public void HttpPost(string url, Dictionary<string, string> postData, Action<CWSResponse>? OnCompleted)
    {
        ArgumentNullException.ThrowIfNull(postData);
        KeyValuePair<string, string>[] form = [new("d", Pack(CVJson.Write(postData)))];
        Scene.Services.Http.PostForm(url, form, s_headers, result =>
        {
            CWSResponse response = Read(url, result.Text);
            if (!result.IsSuccess)
            {
                response.ErrorMsg = result.Error;
            }
            OnCompleted?.Invoke(response);
        }, TimeLimit);
    }

    /// <summary>POSTs an empty form; the envelope goes to <paramref name="OnSuccess"/>, a transport error to <paramref name="OnError"/>.</summary>
    public void HttpGet(string url, Action<CWSResponse>? OnSuccess, Action<CWSError>? OnError)
    {
        Scene.Services.Http.PostForm(url, [], s_headers, result =>
        {
            if (result.IsSuccess)
            {
                OnSuccess?.Invoke(Read(url, result.Text));
            }
            else
            {
                OnError?.Invoke(new CWSError(result.Error, url));
            }
        }, TimeLimit);
    }

    /// <summary>A plain GET; the body text goes to <paramref name="OnSuccess"/>, the error text to <paramref name="OnError"/>.</summary>
    public void HttpGetRAW(string url, Action<string>? OnSuccess, Action<string>? OnError)
    {
        Scene.Services.Http.Get(url, null, result =>
        {
            if (result.IsSuccess)
            {
                OnSuccess?.Invoke(result.Text);
            }
            else
            {
                OnError?.Invoke(result.Error);
            }
        }, TimeLimit);
    }

    /// <summary>
    /// Downloads a picture and caches it under <paramref name="cacheKey"/>; <paramref name="OnComplete"/> gets the
    /// PNG file's path, <paramref name="OnError"/> the error text (also for a key that is no plain file name).
    /// </summary>
    public void DownloadTexture(string url, string cacheKey, Action<string>? OnComplete, Action<string>? OnError)
    {
        Log.Message("Downloading " + url);
        AppDataFolder folder = Scene.Services.DataFolder;
        if (!CVTextureExtension.TryPathOf(cacheKey, folder, out _))
        {
            string refused = $"not a cache key: \"{cacheKey}\" is no plain file name";
            Scene.MainThread.Post(() => OnError?.Invoke(refused));
            return;
        }
        Scene.Services.Http.GetTexture(url, null, (result, texture) =>
        {
            if (!result.IsSuccess || texture is null)
            {
                OnError?.Invoke(result.Error);
                return;
            }
            string path;
            try
            {
                path = texture.CacheTexture(cacheKey, folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                OnError?.Invoke("could not cache the picture: " + e.Message);
                return;
            }
            OnComplete?.Invoke(path);
        }, TimeLimit);
    }

    /// <summary>
    /// Posts the device id to "sertime". An answer without an error message goes to <paramref name="success"/>;
    /// when it is a success whose "time" is a positive whole number of seconds, the server clock is set from it
    /// first. Any error message goes to <paramref name="OnError"/>.
    /// </summary>
    public void ServerTime(string dID, Action<CWSResponse>? success, Action? OnError)
    {
        HttpPost(CWSGetURL("sertime", false, false), new() { ["dID"] = dID }, response =>
        {
            if (!string.IsNullOrEmpty(response.ErrorMsg))
            {
                OnError?.Invoke();
                return;
            }
            if (response.isSuccess && TryReadTime(response, out long time) && _serverTime is { } clock)
            {
                clock.UpdateServerTime(time);
            }
            success?.Invoke(response);
        });
    }

    /// <summary>Saves <paramref name="data"/> under <paramref name="FBID"/>; <paramref name="OnSuccess"/> runs whatever the answer. Nothing without a network.</summary>
    public void CloudSave(string FBID, string data, Action? OnSuccess)
    {
        if (!isNetConnected())
        {
            return;
        }
        HttpPost(CWSGetURL("cs", false, false), new() { ["FBID"] = FBID, ["Data"] = data }, _ => OnSuccess?.Invoke());
    }

    /// <summary>Loads the save of <paramref name="FBID"/>; the answer goes to <paramref name="OnSuccess"/> whatever it is. Nothing without a network.</summary>
    public void CloudLoad(string FBID, Action<CWSResponse>? OnSuccess)
    {
        if (!isNetConnected())
        {
            return;
        }
        HttpPost(CWSGetURL("cl", false, false), new() { ["FBID"] = FBID }, response => OnSuccess?.Invoke(response));
    }

    /// <summary>Asks whether <paramref name="FBID"/> has a save; the answer goes to <paramref name="OnSuccess"/>. Nothing without a network.</summary>
    public void CloudControl(string FBID, Action<CWSResponse>? OnSuccess)
    {
        if (!isNetConnected())
        {
            return;
        }
        HttpPost(CWSGetURL("cc", false, false), new() { ["FBID"] = FBID }, response => OnSuccess?.Invoke(response));
    }

    /// <summary>Asks for news of the maker's apps; the answer goes to <paramref name="OnSuccess"/>. Nothing without a network.</summary>
    public void CheckNews(string dID, float AppID, Action<CWSResponse>? OnSuccess)
    {
        if (!isNetConnected())
        {
            return;
        }
        CorvAnalytics? analytics = _analytics;
        var post = new Dictionary<string, string>
        {
            ["dID"] = dID,
            ["appID"] = AppID.ToString(CultureInfo.InvariantCulture),
            ["platform"] = "Android",
            ["version"] = (analytics?.AppVer.intValue ?? 0).ToString(CultureInfo.InvariantCulture),
            ["launch"] = (analytics?._appLaunch ?? 0).ToString(CultureInfo.InvariantCulture),
        };
        HttpPost(CWSGetURL("corvapps", false, false), post, response => OnSuccess?.Invoke(response));
    }

    /// <summary>The picture cached under <paramref name="key"/>, or a 2 × 2 white texture when there is none or it does not decode.</summary>
    public Texture LoadTexture(string key)
    {
        AppDataFolder folder = Scene.Services.DataFolder;
        if (CVTextureExtension.TryPathOf(key, folder, out string path) && File.Exists(path))
        {
            try
            {
                if (Texture.TryDecode(ReadableFile.ReadAllBytes(path), out Texture? cached, out string error))
                {
                    return cached!;
                }
                Log.Error($"CWS: the cached picture {path} does not decode: {error}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"CWS: could not read the cached picture {path}: {e.Message}");
            }
        }
        return new Texture(2, 2);
    }

    /// <summary>Gives <paramref name="renderer"/> a sprite of the whole picture of <paramref name="key"/>, centred, 100 pixels a unit.</summary>
    public void MakeSprite(string key, SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Texture texture = LoadTexture(key);
        renderer.Sprite = Sprite.Whole(texture);
        renderer.SetSize(texture.Width, texture.Height);
    }

    /// <summary>
    /// Works off <see cref="downQueue"/> front to back, then raises <see cref="OnDownloadCompleted"/> with
    /// <paramref name="downID"/>. A failed picture stays first and ends the work until the next call. A call made
    /// while the queue is being worked off adds its id to the running work: every id is raised once it ends.
    /// </summary>
    public void ProcessDownloadQueue(int downID)
    {
        _waitingIds.Add(downID);
        if (_downloading)
        {
            return;
        }
        _downloading = true;
        DownloadNext();
    }

    private void DownloadNext()
    {
        if (downQueue.Count == 0)
        {
            _downloading = false;
            RaiseWaiting();
            return;
        }
        CWSDownloader entry = downQueue.Peek();
        DownloadTexture(entry.dURL, entry.cacheKey, _ =>
        {
            // The queue is public; take the entry out only if nobody has done so meanwhile.
            if (downQueue.Count > 0 && downQueue.Peek() == entry)
            {
                downQueue.Dequeue();
            }
            DownloadNext();
        }, _ =>
        {
            _downloading = false;
            Log.Message("Error on downloading image.. " + entry.dURL + " " + entry.cacheKey + ".");
        });
    }

    // In the order the calls came. Taken out first, so a listener's own call is a round of its own.
    private void RaiseWaiting()
    {
        int[] ids = [.. _waitingIds];
        _waitingIds.Clear();
        for (int i = 0; i < ids.Length; i++)
        {
            OnDownloadCompleted?.Invoke(ids[i]);
        }
    }

    private static CWSResponse Read(string url, string text)
    {
        var response = new CWSResponse(text);
        if (response.IsUnreadable)
        {
            Log.Error($"CWS: {url}: {ServerText.Printable(response.ErrorMsg ?? "")}");
        }
        return response;
    }

    private static bool TryReadTime(CWSResponse response, out long time)
    {
        time = 0;
        if (response.data is null || !response.data.TryGetValue("time", out JsonElement value))
        {
            return false;
        }
        string? text = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        };
        // Digits only: "1.7e9", "-5" or a sign do not pass, and neither does a value past 64 bits.
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out time) && time > 0;
    }
}

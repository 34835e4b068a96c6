using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Platform.Timing;

namespace Tikora.Corventa;

/// <summary>
/// The maker's usage analytics: counts launches and usage minutes in the stored preferences, gives the installation
/// a device id, and posts one packed report about the device, the version and the use so far two seconds after each
/// start. Answers are never read; a report that cannot be sent is logged and dropped. Main thread.
/// </summary>
public sealed class CorvAnalytics : Component
{
    private const float SessionDelaySeconds = 2f;
    private const int MinimumIdLength = 10;
    private const string AnalyticsVersion = "3";
    private static readonly KeyValuePair<string, string>[] s_headers = [new("User-Agent", "CWSClient")];
    private static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly WaitForSeconds s_minute = new(60f);
    private static readonly TimeSpan s_timeLimit = TimeSpan.FromSeconds(30);

    public static CorvAnalytics inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public string SERVER_URL = "";
    public string AppID_Android = "";
    public int launch;
    public int SessionID = 1;

    // Every system level gets https: reports carry the device id, which plain http would show to anyone on the way.
    public bool isHttps = true;
    public int _appLaunch;
    public bool LYRAVOX_Installed;
    public bool OMBRIX_Installed;
    public string? installer;
    public int OutSampleRate;
    public int ConfigSampleRate;
    public int DSPSize;
    public bool CounterActive = true;
    public CVAppVersion AppVer;

    /// <summary>The package id of the sibling app Lyravox (a scene value).</summary>
    public string LyravoxID = "";

    /// <summary>The package id of the sibling app Ombrix (a scene value).</summary>
    public string OmbrixID = "";

    /// <summary>The app's play-mode usage counts, handed over by the app, which this framework cannot name.</summary>
    public Func<int[]>? ModeCounts;

    private Routine? _counting;

    private PreferenceStore Prefs => Scene.Services.Prefs;

    private CVTimeManager? _serverTime;

    /// <summary>Main thread, when the scene is built: the server clock a launch's time is read from, when the scene has one.</summary>
    public void Connect(CVTimeManager? serverTime) => _serverTime = serverTime;

    /// <summary>The device id: the stored one when it is longer than 9 characters, else a new GUID, stored.</summary>
    public string dID
    {
        get
        {
            string stored = Prefs.GetString("CVA_dID", "");
            if (stored.Length >= MinimumIdLength)
            {
                return stored;
            }
            string made = Guid.NewGuid().ToString("D");
            Prefs.SetString("CVA_dID", made);
            return made;
        }
    }

    /// <summary>Adds one to the stored launch count and returns the new count; read once, at creation.</summary>
    public int AppLaunch
    {
        get
        {
            launch = Prefs.GetInt("CVA_AppLaunch", 0) + 1;
            Prefs.SetInt("CVA_AppLaunch", launch);
            // On disk now, not with the delayed batch: a launch killed in its first second still counts.
            Prefs.Flush();
            return launch;
        }
    }

    /// <summary>The app's id on the analytics service.</summary>
    public string AppID => AppID_Android;

    /// <summary>Whether the platform reports a network.</summary>
    public bool isConnectionAvailable => Scene.Services.Network.IsReachable;

    /// <summary>The device model, as the report sends it.</summary>
    public string Device => Scene.Services.Device.DeviceModel;

    /// <summary>The system the reports name.</summary>
    public string OSName => "Android";

    /// <summary>The operating system's description.</summary>
    public string OSVer => Scene.Services.Device.OperatingSystem;

    /// <summary>Always empty: a desktop has no carrier.</summary>
    public string Carrier => "";

    /// <summary>The system language's name ("German", "ChineseTraditional", "Unknown").</summary>
    public string Locale => SystemLanguageName.Of(Scene.Services.Device.SystemLanguage, Scene.Services.Device.SystemRegion);

    /// <summary>The screen's pixel size as width x height.</summary>
    public string Resolution => string.Create(
        CultureInfo.InvariantCulture, $"{Scene.Services.Device.ScreenWidth}x{Scene.Services.Device.ScreenHeight}");

    /// <summary>Usage minutes over all sessions.</summary>
    public int TotalSession
    {
        get => Prefs.GetInt("CVA_TS", 0);
        set => Prefs.SetInt("CVA_TS", value);
    }

    /// <summary>Usage minutes of this session.</summary>
    public int LastSession
    {
        get => Prefs.GetInt("CVA_LS", 0);
        set => Prefs.SetInt("CVA_LS", value);
    }

    /// <summary>When the first report was built (Unix seconds); a first read stores now.</summary>
    public long FirstLaunch => LaunchTime("CVA_FL");

    /// <summary>The last launch time (Unix seconds); a first read stores now. A value past 32 bits is not stored.</summary>
    public long LastLaunch
    {
        get => LaunchTime("CVA_LL");
        set => StoreTime("CVA_LL", value);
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

    /// <summary>
    /// Posts the start report, starts the usage counter and stores the launch time. Without an app id it only logs;
    /// without a network or an analytics host it sends nothing.
    /// </summary>
    public void StartSession()
    {
        if (string.IsNullOrEmpty(AppID_Android))
        {
            Log.Error("CorvAnalytics: AppID is not assigned!!!");
            return;
        }
        if (CanSend)
        {
            HttpPost(GetData(false), GetURL("r"));
        }
        StartCountSessionLength();
        CVTimeManager? clock = _serverTime;
        LastLaunch = clock is not null && clock.isUpdated() ? clock.CurrentServerTime() : UnixNow();
    }

    /// <summary>The packed report: a compact JSON object of text values in the service's order.</summary>
    public string GetData(bool session)
    {
        int rated = Prefs.GetInt("Rated", 0);
        int low = Prefs.GetInt("Low", -1);
        string modeUsage = ModeCounts is null ? "" : string.Join(",", ModeCounts());
        return Pack(Json(writer =>
        {
            writer.WriteString("_appid", AppID_Android);
            writer.WriteString("_did", dID);
            writer.WriteString("_app_launch", Number(_appLaunch));
            writer.WriteString("_device", Device);
            writer.WriteString("_os", OSName);
            writer.WriteString("_os_version", OSVer);
            writer.WriteString("_carrier", Carrier);
            writer.WriteString("_resolution", Resolution);
            writer.WriteString("_locale", Locale);
            writer.WriteString("_timezone", "");
            writer.WriteString("_version", Number(AppVer.intValue));
            writer.WriteString("_analytics_ver", AnalyticsVersion);
            writer.WriteString("_flaunch", Number(FirstLaunch));
            writer.WriteString("_llaunch", Number(LastLaunch));
            writer.WriteString("_tusaged", Number(TotalSession));
            writer.WriteString("_lusaged", Number(LastSession));
            if (session)
            {
                writer.WriteString("_sessionID", Number(SessionID));
            }
            writer.WriteString("_lyravox", LYRAVOX_Installed ? "1" : "0");
            if (installer is null)
            {
                writer.WriteNull("_installer");
            }
            else
            {
                writer.WriteString("_installer", installer);
            }
            if (!string.IsNullOrWhiteSpace(modeUsage))
            {
                writer.WriteString("_musage", modeUsage);
            }
            if (rated > 0)
            {
                writer.WriteString("_rated", low == 1 ? "H" : "L");
            }
            writer.WriteString("_osr", Number(OutSampleRate));
            writer.WriteString("_csr", Number(ConfigSampleRate));
            writer.WriteString("_dsp", Number(DSPSize));
        }));
    }

    /// <summary>The address of the report kind <paramref name="path"/> ("r", "e" or "s").</summary>
    public string GetURL(string path) => (isHttps ? "https://" : "http://") + SERVER_URL + "/cva/" + path;

    /// <summary>Posts <paramref name="data"/> as the form field "d"; the answer is not read, a failure is logged once and dropped.</summary>
    public void HttpPost(string data, string url)
    {
        KeyValuePair<string, string>[] form = [new("d", data)];
        // Headers only: a body nobody reads is never fetched, however large it would unpack.
        Scene.Services.Http.PostFormUnread(url, form, s_headers, result =>
        {
            if (!result.IsSuccess)
            {
                Log.Message($"CorvAnalytics: a report to {url} was not taken ({result.Error}); dropped");
            }
        }, s_timeLimit);
    }

    /// <summary>Reports an event; nothing without a network.</summary>
    public void RecordEvent(string EventName, string value)
    {
        if (!CanSend)
        {
            return;
        }
        HttpPost(Pack(Json(writer =>
        {
            writer.WriteString("_appid", AppID_Android);
            writer.WriteString("_did", dID);
            writer.WriteString("EventName", EventName);
            writer.WriteString("EventValue", value);
            writer.WriteString("_device", Device);
        })), GetURL("e"));
    }

    /// <summary>Reports a score; nothing without a network.</summary>
    public void RecordGamePlayed(int score)
    {
        if (!CanSend)
        {
            return;
        }
        HttpPost(Pack(Json(writer =>
        {
            writer.WriteString("_appid", AppID_Android);
            writer.WriteString("_did", dID);
            writer.WriteString("score", Number(score));
            writer.WriteString("platform", OSName);
        })), GetURL("s"));
    }

    /// <summary>Whether the app <paramref name="bundleID"/> is installed.</summary>
    public bool CheckApp(string bundleID) => AndroidAppInstalled(bundleID);

    /// <summary>Whether the app <paramref name="bundleID"/> is installed, as the phone bridge answers.</summary>
    public bool AndroidAppInstalled(string bundleID) => Scene.Services.Android.IsAppInstalled(bundleID);

    /// <summary>Sets this session's minutes to 0 and counts a minute for every 60 s of game time from now.</summary>
    public void StartCountSessionLength()
    {
        LastSession = 0;
        if (_counting is not null)
        {
            StopCoroutine(_counting);
        }
        _counting = StartCoroutine(CountSessionLen());
    }

    protected override void Awake()
    {
        SetInst();
        AppVer = RunningVersion();
        _appLaunch = AppLaunch;
        installer = Scene.Services.Android.InstallerPackageName;
        OutSampleRate = Scene.Audio.SampleRate;
        ConfigSampleRate = Scene.Audio.SampleRate;
        DSPSize = Scene.Audio.BlockFrames;
    }

    protected override void Start()
    {
        LYRAVOX_Installed = AndroidAppInstalled(LyravoxID);
        OMBRIX_Installed = AndroidAppInstalled(OmbrixID);
        Invoke(StartSession, SessionDelaySeconds);
    }

    protected override void OnDestroy()
    {
        CounterActive = false;
        if (_counting is not null)
        {
            StopCoroutine(_counting);
            _counting = null;
        }
    }

    private bool CanSend => isConnectionAvailable && SERVER_URL.Length > 0;

    private IEnumerator CountSessionLen()
    {
        while (CounterActive)
        {
            // Only a whole minute counts; time the app does not run is not counted.
            yield return s_minute;
            LastSession += 1;
            TotalSession += 1;
        }
    }

    private long LaunchTime(string key)
    {
        long stored = Prefs.GetInt(key, -1);
        if (stored != -1)
        {
            return stored;
        }
        long now = UnixNow();
        StoreTime(key, now);
        return now;
    }

    private void StoreTime(string key, long unixSeconds)
    {
        if (unixSeconds is < int.MinValue or > int.MaxValue)
        {
            // The store keeps 32-bit ints: a later time would wrap into a wrong date, so the old value stays.
            Log.Message($"CorvAnalytics: the time {unixSeconds} does not fit {key}; it keeps {Prefs.GetInt(key, -1)}");
            return;
        }
        Prefs.SetInt(key, (int)unixSeconds);
    }

    private long UnixNow() => Scene.Services.WallClock.GetUtcNow().ToUnixTimeSeconds();

    private CVAppVersion RunningVersion()
    {
        try
        {
            return CVAppVersion.GetCurrent(Scene.Services.Device);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // A version text that does not parse is no reason to fail every start.
            Log.Message($"CorvAnalytics: the app version \"{Scene.Services.Device.AppVersion}\" does not parse ({e.Message}); using 0.0.0");
            return default;
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Json(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_compact))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}

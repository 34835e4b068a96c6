using Tikora.Platform;

namespace Tikora.Corventa;

/// <summary>
/// The maker's usage analytics. What the app needs at creation is here: the running version and the launch count,
/// which the start-up screen reads to show its hint on the first launch only.
/// </summary>
public sealed class CorvAnalytics : Component
{
    public static CorvAnalytics inst = null!;

    public CVAppVersion AppVer;
    public int _appLaunch;
    public bool isHttps = true;
    public string? installer;
    public int OutSampleRate;
    public int ConfigSampleRate;
    public int DSPSize;

    /// <summary>Adds one to the stored launch count and returns the new count; read once, at creation.</summary>
    public int AppLaunch
    {
        get
        {
            int launch = Scene.Services.Prefs.GetInt("CVA_AppLaunch", 0) + 1;
            Scene.Services.Prefs.SetInt("CVA_AppLaunch", launch);
            return launch;
        }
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

    protected override void Awake()
    {
        inst = this;
        AppVer = RunningVersion();
        _appLaunch = AppLaunch;
        if (Scene.Services.Android.SdkLevel <= 24)
        {
            isHttps = false;
        }
        installer = Scene.Services.Android.InstallerPackageName;
        OutSampleRate = Scene.Audio.SampleRate;
        ConfigSampleRate = Scene.Audio.SampleRate;
        DSPSize = 512;
    }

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
}

using System.Globalization;

namespace Tikora.Platform.Services;

/// <summary>The desktop stand-in for the phone bridge: a settable system level, no other apps, no installer.</summary>
public sealed class AndroidBridge
{
    /// <summary>The system level reported unless TIKORA_SDK_LEVEL or the host says otherwise.</summary>
    public const int DefaultSdkLevel = 34;

    /// <summary>The environment variable that overrides <see cref="DefaultSdkLevel"/>.</summary>
    public const string SdkLevelVariable = "TIKORA_SDK_LEVEL";

    /// <summary>Starts at TIKORA_SDK_LEVEL when it holds a positive whole number, else at <see cref="DefaultSdkLevel"/>.</summary>
    public AndroidBridge()
        : this(Environment.GetEnvironmentVariable(SdkLevelVariable))
    {
    }

    internal AndroidBridge(string? sdkLevelText)
    {
        SdkLevel = int.TryParse(sdkLevelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level > 0
            ? level
            : DefaultSdkLevel;
    }

    /// <summary>The system level the app sees (the phone's API level); 0 stands for a phone whose level cannot be read.</summary>
    public int SdkLevel { get; set; }

    /// <summary>
    /// Reads a static int field of a phone class, as the bridge does; the stand-in knows only the system level,
    /// "SDK_INT" of "android.os.Build$VERSION".
    /// </summary>
    /// <exception cref="InvalidOperationException">Another field, or a level of 0 (the read fails).</exception>
    public int GetStaticIntField(string className, string fieldName)
    {
        if (className != "android.os.Build$VERSION" || fieldName != "SDK_INT")
        {
            throw new InvalidOperationException($"The bridge has no static int field {className}.{fieldName}.");
        }
        if (SdkLevel <= 0)
        {
            throw new InvalidOperationException("The system level cannot be read.");
        }
        return SdkLevel;
    }

    /// <summary>The package that installed the app; none on the desktop unless set.</summary>
    public string? InstallerPackageName { get; set; }

    /// <summary>The other apps' package ids that count as installed; none on the desktop unless added.</summary>
    public ISet<string> InstalledApps { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Whether another app is installed: whether <see cref="InstalledApps"/> holds its package id.</summary>
    public bool IsAppInstalled(string packageName) => InstalledApps.Contains(packageName);
}

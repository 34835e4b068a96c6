using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Tikora.Platform.Services;

/// <summary>Facts about the machine and the app: model, system, language, screen size, version. Main thread.</summary>
public sealed class DeviceInfo
{
    /// <summary>The model reported when the firmware names none.</summary>
    public const string FallbackModel = "Desktop";

    /// <summary>The language reported when the environment names none.</summary>
    public const string FallbackLanguage = "en";

    private const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    private static readonly string[] s_localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    // Placeholders board makers leave in the firmware instead of a product name.
    private static readonly string[] s_placeholderModels =
        ["To Be Filled By O.E.M.", "System Product Name", "Default string", "Not Specified"];

    /// <summary>Reads the facts of this machine; the version comes from <paramref name="appAssembly"/>.</summary>
    public DeviceInfo(Assembly appAssembly)
    {
        DeviceModel = ModelFrom(ProductNamePath);
        OperatingSystem = RuntimeInformation.OSDescription;
        SystemLanguage = LanguageFrom(Environment.GetEnvironmentVariable);
        AppVersion = VersionText(appAssembly.GetName().Version);
    }

    /// <summary>The machine's product name from the firmware, or "Desktop".</summary>
    public string DeviceModel { get; }

    /// <summary>The operating system's description, e.g. "Linux 6.8.0-45-generic #45-Ubuntu SMP …".</summary>
    public string OperatingSystem { get; }

    /// <summary>The user's language as a two-letter lower-case code (from LC_ALL, LC_MESSAGES, LANG), or "en".</summary>
    public string SystemLanguage { get; }

    /// <summary>The app's version as major.minor.patch.</summary>
    public string AppVersion { get; }

    /// <summary>The window's width in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>The window's height in pixels; the host keeps it current.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Escapes <paramref name="text"/> for use inside a URL (spaces as %20).</summary>
    public static string UrlEscape(string text) => Uri.EscapeDataString(text);

    internal static string ModelFrom(string productNamePath)
    {
        string model;
        try
        {
            model = File.ReadAllText(productNamePath).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FallbackModel;
        }
        foreach (string placeholder in s_placeholderModels)
        {
            if (string.Equals(model, placeholder, StringComparison.OrdinalIgnoreCase))
            {
                return FallbackModel;
            }
        }
        return model.Length > 0 ? model : FallbackModel;
    }

    internal static string LanguageFrom(Func<string, string?> getEnv)
    {
        // The POSIX order of precedence; InvariantGlobalization leaves CultureInfo without the user's language.
        foreach (string variable in s_localeVariables)
        {
            string? locale = getEnv(variable);
            if (string.IsNullOrEmpty(locale))
            {
                continue;
            }
            // "de_DE.UTF-8", "pt_BR", "sr@latin", "en-GB": the language is what comes before the first separator.
            int end = locale.AsSpan().IndexOfAny("_.@-");
            ReadOnlySpan<char> language = end < 0 ? locale : locale.AsSpan(0, end);
            return language.Length == 2 && char.IsAsciiLetter(language[0]) && char.IsAsciiLetter(language[1])
                ? language.ToString().ToLowerInvariant()
                : FallbackLanguage;
        }
        return FallbackLanguage;
    }

    internal static string VersionText(Version? version) =>
        version is null
            ? "0.0.0"
            : string.Create(CultureInfo.InvariantCulture, $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}");
}

using System.Globalization;
using System.Net;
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
        SystemRegion = RegionFrom(Environment.GetEnvironmentVariable);
        AppVersion = VersionText(appAssembly.GetName().Version);
    }

    /// <summary>The machine's product name from the firmware, or "Desktop".</summary>
    public string DeviceModel { get; }

    /// <summary>The operating system's description, e.g. "Linux 6.8.0-45-generic #45-Ubuntu SMP …".</summary>
    public string OperatingSystem { get; }

    /// <summary>The user's language as a two-letter lower-case code (from LC_ALL, LC_MESSAGES, LANG), or "en".</summary>
    public string SystemLanguage { get; }

    /// <summary>The user's region as a two-letter upper-case code ("TW" of zh_TW.UTF-8), or empty when the locale names none.</summary>
    public string SystemRegion { get; }

    /// <summary>The app's version as major.minor.patch.</summary>
    public string AppVersion { get; }

    /// <summary>The monitor's width in pixels: a host with a monitor sets it, elsewhere it is whatever is set here.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>The monitor's height in pixels (see <see cref="ScreenWidth"/>).</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Escapes <paramref name="text"/> as a form value: the UTF-8 bytes percent-encoded, a space as "+".</summary>
    public static string UrlEscape(string text) => WebUtility.UrlEncode(text);

    internal static string ModelFrom(string productNamePath)
    {
        string model;
        try
        {
            model = ReadableFile.ReadAllText(productNamePath).Trim();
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
        string? locale = LocaleFrom(getEnv);
        if (locale is null)
        {
            return FallbackLanguage;
        }
        // "de_DE.UTF-8", "pt_BR", "sr@latin", "en-GB": the language is what comes before the first separator.
        int end = locale.AsSpan().IndexOfAny("_.@-");
        ReadOnlySpan<char> language = end < 0 ? locale : locale.AsSpan(0, end);
        return IsTwoLetters(language) ? language.ToString().ToLowerInvariant() : FallbackLanguage;
    }

    internal static string RegionFrom(Func<string, string?> getEnv)
    {
        // "zh_TW.UTF-8", "en-GB", "sr_RS@latin": two letters after the separator, before the codeset or modifier.
        ReadOnlySpan<char> locale = LocaleFrom(getEnv);
        int end = locale.IndexOfAny(".@");
        ReadOnlySpan<char> name = end < 0 ? locale : locale[..end];
        int separator = name.IndexOfAny("_-");
        return separator >= 0 && IsTwoLetters(name[(separator + 1)..]) ? name[(separator + 1)..].ToString().ToUpperInvariant() : "";
    }

    // The POSIX order of precedence; InvariantGlobalization leaves CultureInfo without the user's language.
    private static string? LocaleFrom(Func<string, string?> getEnv)
    {
        foreach (string variable in s_localeVariables)
        {
            string? locale = getEnv(variable);
            if (!string.IsNullOrEmpty(locale))
            {
                return locale;
            }
        }
        return null;
    }

    private static bool IsTwoLetters(ReadOnlySpan<char> text) =>
        text.Length == 2 && char.IsAsciiLetter(text[0]) && char.IsAsciiLetter(text[1]);

    internal static string VersionText(Version? version) =>
        version is null
            ? "0.0.0"
            : string.Create(CultureInfo.InvariantCulture, $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}");
}

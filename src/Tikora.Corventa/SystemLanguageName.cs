namespace Tikora.Corventa;

/// <summary>The names the analytics service knows for a system language, from its two-letter code. Any thread.</summary>
public static class SystemLanguageName
{
    /// <summary>The name reported for a language the service has no name for.</summary>
    public const string Unknown = "Unknown";

    /// <summary>
    /// The name of <paramref name="language"/> (lower-case two letters); Chinese takes its script from
    /// <paramref name="region"/> (upper-case two letters, or empty).
    /// </summary>
    public static string Of(string language, string region) => language switch
    {
        "zh" => region switch
        {
            "TW" or "HK" or "MO" => "ChineseTraditional",
            "CN" or "SG" => "ChineseSimplified",
            _ => "Chinese",
        },
        "af" => "Afrikaans",
        "ar" => "Arabic",
        "eu" => "Basque",
        "be" => "Belarusian",
        "bg" => "Bulgarian",
        "ca" => "Catalan",
        "cs" => "Czech",
        "da" => "Danish",
        "nl" => "Dutch",
        "en" => "English",
        "et" => "Estonian",
        "fo" => "Faroese",
        "fi" => "Finnish",
        "fr" => "French",
        "de" => "German",
        "el" => "Greek",
        "he" or "iw" => "Hebrew",
        "hu" => "Hungarian",
        "is" => "Icelandic",
        "id" or "in" => "Indonesian",
        "it" => "Italian",
        "ja" => "Japanese",
        "ko" => "Korean",
        "lv" => "Latvian",
        "lt" => "Lithuanian",
        "nb" or "nn" or "no" => "Norwegian",
        "pl" => "Polish",
        "pt" => "Portuguese",
        "ro" => "Romanian",
        "ru" => "Russian",
        "sr" or "hr" or "bs" or "sh" => "SerboCroatian",
        "sk" => "Slovak",
        "sl" => "Slovenian",
        "es" => "Spanish",
        "sv" => "Swedish",
        "th" => "Thai",
        "tr" => "Turkish",
        "uk" => "Ukrainian",
        "vi" => "Vietnamese",
        "hi" => "Hindi",
        _ => Unknown,
    };
}

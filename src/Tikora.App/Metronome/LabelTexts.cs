using System.Collections.Concurrent;
using System.Globalization;

namespace Tikora.Metronome;

/// <summary>
/// The display texts that change while playing, made once per value so a playing frame allocates nothing. Shared by
/// every scene of the process (a render or a check beside the window), so the caches take concurrent readers and writers.
/// </summary>
public static class LabelTexts
{
    public const string BpmSmall = "<size=40%>\nBPM";
    public const string BpmMedium = "<size=60%>\nBPM";
    public const string BarsSuffix = "<size=60%>\nBars";
    public const string TimeSuffix = "<size=50%>\nTime";

    private static readonly ConcurrentDictionary<int, string> s_numbers = new();
    private static readonly ConcurrentDictionary<(int, string), string> s_withSuffix = new();
    private static readonly ConcurrentDictionary<(int, int, string), string> s_fractions = new();
    private static readonly ConcurrentDictionary<int, string> s_clocks = new();
    private static readonly ConcurrentDictionary<(int, int, string), string> s_clockFractions = new();

    /// <summary>The decimal text of <paramref name="value"/>.</summary>
    public static string Number(int value)
    {
        if (!s_numbers.TryGetValue(value, out string? text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            s_numbers.TryAdd(value, text);
        }
        return text;
    }

    /// <summary><paramref name="value"/> followed by <paramref name="suffix"/>.</summary>
    public static string WithSuffix(int value, string suffix)
    {
        if (!s_withSuffix.TryGetValue((value, suffix), out string? text))
        {
            text = Number(value) + suffix;
            s_withSuffix.TryAdd((value, suffix), text);
        }
        return text;
    }

    /// <summary>"<paramref name="part"/>/<paramref name="whole"/>" followed by <paramref name="suffix"/>.</summary>
    public static string Fraction(int part, int whole, string suffix)
    {
        if (!s_fractions.TryGetValue((part, whole, suffix), out string? text))
        {
            text = Number(part) + "/" + Number(whole) + suffix;
            s_fractions.TryAdd((part, whole, suffix), text);
        }
        return text;
    }

    /// <summary><paramref name="seconds"/> as minutes and seconds: "0:45", "1:30", "8:00".</summary>
    public static string Clock(int seconds)
    {
        if (!s_clocks.TryGetValue(seconds, out string? text))
        {
            int whole = Math.Abs(seconds);
            text = (seconds < 0 ? "−" : "") + Number(whole / 60) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
            s_clocks.TryAdd(seconds, text);
        }
        return text;
    }

    /// <summary>"<paramref name="part"/>/<paramref name="whole"/>" as minutes and seconds, followed by <paramref name="suffix"/>.</summary>
    public static string ClockFraction(int part, int whole, string suffix)
    {
        if (!s_clockFractions.TryGetValue((part, whole, suffix), out string? text))
        {
            text = Clock(part) + "/" + Clock(whole) + suffix;
            s_clockFractions.TryAdd((part, whole, suffix), text);
        }
        return text;
    }
}

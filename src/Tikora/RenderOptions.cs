using System.Globalization;
using System.Numerics;

namespace Tikora;

/// <summary>The render command's rules for its own options: what is refused, and what is held in a counter's range.</summary>
internal static class RenderOptions
{
    /// <summary>Note values a beat can have, as the counters offer them.</summary>
    public const int LeastNote = 2;

    /// <summary>The shortest note value a counter offers.</summary>
    public const int MostNote = 64;

    /// <summary>The first thing wrong with the options, as one line for the user; null when nothing is.</summary>
    public static string? Problem(string outPath, int rate, int block, double? seconds, int? bars, int? secs, int? note)
    {
        if (outPath.Length == 0)
        {
            return "--out must name a file.";
        }
        if (bars is not null && secs is not null)
        {
            return "Give --bars or --secs, not both.";
        }
        if (rate is < 8000 or > 384000)
        {
            return "--rate must be between 8000 and 384000.";
        }
        if (block is < 16 or > 65536)
        {
            return "--block must be between 16 and 65536.";
        }
        if (seconds is double s && (!double.IsFinite(s) || s <= 0 || s > 86400))
        {
            return "--seconds must be above 0 and at most 86400.";
        }
        if (note is int n && !BitOperations.IsPow2(n))
        {
            return string.Create(CultureInfo.InvariantCulture, $"--note {n} is not a note value; choose 2, 4, 8, 16, 32 or 64.");
        }
        return null;
    }

    /// <summary>
    /// <paramref name="value"/> held in <paramref name="min"/> … <paramref name="max"/> as the counters hold it; a value
    /// that had to move is told to <paramref name="say"/> in one line.
    /// </summary>
    public static int? Clamp(string option, int? value, int min, int max, Action<string> say)
    {
        if (value is not int v)
        {
            return null;
        }
        int held = Math.Clamp(v, min, max);
        if (held != v)
        {
            string side = v < min ? "below" : "above";
            say(string.Create(CultureInfo.InvariantCulture, $"{option} {v} is {side} {(v < min ? min : max)}; playing {held}"));
        }
        return held;
    }
}

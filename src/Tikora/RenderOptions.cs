using System.Globalization;
using System.Numerics;
using Tikora.Metronome;
using Tikora.Sound;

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
        if (seconds is double tiny && Math.Round(tiny * rate) < 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"--seconds {tiny} is less than one frame at {rate} Hz; give at least {1.0 / rate:0.#######}.");
        }
        if (note is int n && !BitOperations.IsPow2(n))
        {
            return string.Create(CultureInfo.InvariantCulture, $"--note {n} is not a note value; choose 2, 4, 8, 16, 32 or 64.");
        }
        return null;
    }

    /// <summary>Most bars the gap trainer plays or mutes in a row.</summary>
    public const int MostGapBars = 16;

    /// <summary>The highest share of beats muted at random, in percent.</summary>
    public const int MostRandomMute = 90;

    /// <summary>The pattern of <c>--accents</c>; null with the problem in one line when it is none.</summary>
    public static BeatPattern? Accents(string? text, out string? problem)
    {
        problem = null;
        if (text is null)
        {
            return null;
        }
        if (BeatPattern.TryParseDigits(text, out BeatPattern pattern))
        {
            return pattern;
        }
        problem = string.Create(CultureInfo.InvariantCulture,
            $"--accents {text} is not a pattern; give a digit per beat (3 accent, 2 normal, 1 soft, 0 silent), at most {BeatPattern.MaxBeats}.");
        return null;
    }

    /// <summary>What is wrong with <c>--subdivide</c>, in one line; null when it is 1 … 4 or not given.</summary>
    public static string? SubdivideProblem(int? clicksPerBeat) =>
        clicksPerBeat is null or (>= 1 and <= ClickLevels.MaxSubdivision) ? null : "--subdivide must be 1, 2, 3 or 4.";

    /// <summary>
    /// The bars of <c>--gap PLAY:MUTE</c>, or 0 and 0 for <c>off</c> (over a stored gap); false with the problem in one
    /// line when they are not two counts of 1 … 16.
    /// </summary>
    public static bool Gap(string? text, out int playBars, out int muteBars, out string? problem)
    {
        playBars = 0;
        muteBars = 0;
        problem = null;
        if (text is null)
        {
            return false;
        }
        if (text == "off")
        {
            return true;
        }
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0
            && int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out playBars)
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out muteBars)
            && playBars is >= 1 and <= MostGapBars && muteBars is >= 1 and <= MostGapBars)
        {
            return true;
        }
        problem = string.Create(CultureInfo.InvariantCulture,
            $"--gap {text} is not PLAY:MUTE; give the bars played, a colon and the bars silent, each 1 to {MostGapBars} (such as 2:1), or off.");
        playBars = 0;
        muteBars = 0;
        return false;
    }

    /// <summary>The row of <c>--sound NAME</c>, or null with the problem in one line when no set has that name.</summary>
    public static int? Sound(string? name, out string? problem)
    {
        problem = null;
        if (name is null)
        {
            return null;
        }
        int row = SoundSet.Find(name);
        if (row >= 0)
        {
            return row;
        }
        problem = "--sound " + name + " is not a sound; choose " + SoundNames() + ".";
        return null;
    }

    /// <summary>The names <c>--sound</c> takes, as a list for a line.</summary>
    public static string SoundNames()
    {
        var names = new List<string>();
        foreach (SoundSet set in SoundSet.All)
        {
            names.Add(set.Key);
        }
        return string.Join(", ", names);
    }

    /// <summary>
    /// The values of <c>--sample</c> or <c>--levels</c>: <c>accent=…,beat=…,sub=…</c>, any of them, indexed by layer;
    /// null with the problem in one line when a part names no layer or a layer twice. A file's name may hold commas.
    /// </summary>
    public static string?[]? PerLayer(string option, string? text, out string? problem)
    {
        problem = null;
        if (text is null)
        {
            return null;
        }
        var values = new string?[3];
        int layer = -1;
        foreach (string piece in text.Split(','))
        {
            int equals = piece.IndexOf('=', StringComparison.Ordinal);
            int named = equals > 0 ? Array.IndexOf(s_layerNames, piece[..equals]) : -1;
            if (named >= 0 && values[named] is null)
            {
                layer = named;
                values[layer] = piece[(equals + 1)..];
            }
            else if (layer >= 0 && option == "--sample" && named < 0)
            {
                values[layer] += "," + piece;
            }
            else
            {
                problem = option + " " + text + " is not accent=…,beat=…,sub=…; give each layer once, any of the three.";
                return null;
            }
        }
        return values;
    }

    /// <summary>The levels of <c>--levels</c> in percent, by layer (null where not given); null with the problem in one line.</summary>
    public static int?[]? Levels(string? text, out string? problem)
    {
        string?[]? given = PerLayer("--levels", text, out problem);
        if (given is null)
        {
            return null;
        }
        var levels = new int?[3];
        for (int l = 0; l < 3; l++)
        {
            if (given[l] is not string value)
            {
                continue;
            }
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int percent) || percent > 100)
            {
                problem = "--levels " + text + ": each level is a percent, 0 to 100.";
                return null;
            }
            levels[l] = percent;
        }
        return levels;
    }

    private static readonly string[] s_layerNames = ["accent", "beat", "sub"];

    /// <summary>What is wrong with the first file of <c>--sample</c> that cannot be a click's sound, in one line; null when none is.</summary>
    public static string? SampleProblem(string?[] samples, int rate)
    {
        foreach (string? path in samples)
        {
            if (path is not null && !ClickSample.TryPrepare(path, rate, out _, out string problem))
            {
                return "--sample: " + problem;
            }
        }
        return null;
    }

    /// <summary>The value of <paramref name="option"/> held in <paramref name="range"/>; a value moved is said in one line.</summary>
    public static int? Clamp(string option, int? value, ValueRange range, Action<string> say) =>
        Clamp(option, value, range.Min, range.Max, say);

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

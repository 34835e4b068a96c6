using System.Globalization;

namespace Tikora;

/// <summary>The render command's options that play from the library: --program, --setlist and --gap-seconds.</summary>
internal static class LibraryRenderOptions
{
    /// <summary>The longest gap between songs, in seconds.</summary>
    public const double MostGapSeconds = 600;

    /// <summary>
    /// The first thing wrong with the options as one line, or null; <paramref name="gapSeconds"/> is the gap to play.
    /// </summary>
    public static string? Problem(string? program, string? setlist, string? gap, string? mode, double? seconds, string? midiOut, out double gapSeconds)
    {
        gapSeconds = SetlistRender.DefaultGapSeconds;
        if (setlist is not null && midiOut is not null)
        {
            return "--midi-out does not go with --setlist.";
        }
        if (program is not null && setlist is not null)
        {
            return "Give --program or --setlist, not both.";
        }
        if (program is "" || setlist is "")
        {
            return program is "" ? "--program must name a program of the library." : "--setlist must name a setlist.";
        }
        if (program is not null && mode is not null and not "program")
        {
            return $"--program plays in the program mode, not --mode {mode}.";
        }
        if (setlist is not null && (mode is not null || seconds is not null))
        {
            return mode is not null ? "--setlist plays each song in its own mode; leave out --mode." : "--setlist plays to the end of its last song; leave out --seconds.";
        }
        if (gap is null)
        {
            return null;
        }
        if (setlist is null)
        {
            return "--gap-seconds goes with --setlist.";
        }
        if (!double.TryParse(gap, NumberStyles.Float, CultureInfo.InvariantCulture, out gapSeconds)
            || !double.IsFinite(gapSeconds) || gapSeconds < 0 || gapSeconds > MostGapSeconds)
        {
            gapSeconds = SetlistRender.DefaultGapSeconds;
            return string.Create(CultureInfo.InvariantCulture, $"--gap-seconds {gap} is not a gap; give the seconds between songs, 0 to {MostGapSeconds}.");
        }
        return null;
    }
}

namespace Tikora.Metronome;

/// <summary>
/// What a user can set each value of a play mode to: the dials, counters and editors, the clamps of the stored
/// values and the command line all take their ranges from here.
/// </summary>
public static class CounterRanges
{
    public const int SlowestBpm = 30;
    public const int FastestBpm = 330;

    /// <summary>Tempo in quarter-note beats per minute.</summary>
    public static readonly ValueRange Tempo = new(SlowestBpm, FastestBpm);

    /// <summary>Beats per bar, the upper number of the time signature.</summary>
    public static readonly ValueRange Beats = new(2, 32);

    /// <summary>Note value of one click, the lower number (stepped by halving and doubling).</summary>
    public static readonly ValueRange Note = new(2, 64);

    /// <summary>Length of a run or segment in bars.</summary>
    public static readonly ValueRange Bars = new(2, 999);

    /// <summary>Length of a run or segment in seconds.</summary>
    public static readonly ValueRange Seconds = new(10, 3600);

    /// <summary>Passes of a program segment.</summary>
    public static readonly ValueRange Repeats = new(1, 99);
}

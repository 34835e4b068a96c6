namespace Tikora.Practice;

/// <summary>
/// One play, from its start to its stop, as the practice log keeps it. Tempos are whole BPM; the start carries the
/// local offset it was played at.
/// </summary>
public sealed record PracticeEntry
{
    /// <summary>The log's own number of the entry; 0 before it is first written.</summary>
    public long Id { get; init; }

    /// <summary>When the play started, at the local offset of that moment.</summary>
    public DateTimeOffset Start { get; init; }

    /// <summary>How long it played, count-in included.</summary>
    public double Seconds { get; init; }

    /// <summary>The play mode: 0 standard, 1 From-To, 2 program.</summary>
    public int Mode { get; init; }

    public int BpmStart { get; init; }

    public int BpmEnd { get; init; }

    /// <summary>The highest tempo heard.</summary>
    public int BpmMax { get; init; }

    /// <summary>Beats per bar of the metre (of the first segment in a program).</summary>
    public int Beats { get; init; }

    /// <summary>Note value of one beat of the metre.</summary>
    public int Note { get; init; }

    /// <summary>The program's name; null outside the program mode and for a program without one.</summary>
    public string? Program { get; init; }

    /// <summary>A program's segments, one "4/4 90-120 x8 bars" each, joined by "; "; null outside the program mode.</summary>
    public string? Segments { get; init; }

    public bool CountIn { get; init; }

    /// <summary>Clicks per beat (1 without subdivisions).</summary>
    public int Subdivision { get; init; } = 1;

    /// <summary>Beat levels other than the default bar.</summary>
    public bool Accents { get; init; }

    /// <summary>The gap trainer silenced bars.</summary>
    public bool GapTrainer { get; init; }

    /// <summary>The random mute silenced beats.</summary>
    public bool RandomMute { get; init; }

    /// <summary>How the taps in the silences drifted from the beat; null when no tap was paired.</summary>
    public DriftFigure? Drift { get; init; }

    /// <summary>The mode's name in the log's text forms.</summary>
    public string ModeName => NameOf(Mode);

    /// <summary>The metre as "4/4".</summary>
    public string Meter => Beats.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + Note.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>When the play stopped.</summary>
    public DateTimeOffset End => Start.AddSeconds(Seconds);

    /// <summary>"standard", "fromto" or "program".</summary>
    public static string NameOf(int mode) => mode switch
    {
        1 => "fromto",
        2 => "program",
        _ => "standard",
    };
}

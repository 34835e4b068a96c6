using Tikora.Metronome;

namespace Tikora.Settings;

/// <summary>
/// One run of the timing check. The standard mode and the ramps use the first segment's values (its From and To,
/// beats per bar, note value, and its bars or seconds); a program plays every segment.
/// </summary>
public sealed record TimingRun(string Name, TimingRunKind Kind, ProgSegment[] Segments)
{
    /// <summary>Bars the standard mode is heard for.</summary>
    public const int StandardBars = 8;

    /// <summary>The values of the mode, or the program's first segment.</summary>
    public ProgSegment First => Segments[0];

    /// <summary>Whether the run is a program.</summary>
    public bool IsProgram => Kind is TimingRunKind.ProgramBars or TimingRunKind.ProgramSeconds;

    /// <summary>Standard runs: a digit per beat (3 accent, 2 normal, 1 soft, 0 silent), repeated over the bar; null for the default.</summary>
    public string? Accents { get; init; }

    /// <summary>Standard runs: clicks per beat.</summary>
    public int Subdivision { get; init; } = 1;

    /// <summary>Standard runs: the gap trainer, seed and all.</summary>
    public GapTrainer Gap { get; init; }

    /// <summary>Standard runs: the beat plays a sound file made for the run instead of the voice.</summary>
    public bool OwnBeatSound { get; init; }

    /// <summary>Whether lengths are counted in seconds.</summary>
    public bool CountsSeconds => Kind is TimingRunKind.RampSeconds or TimingRunKind.ProgramSeconds;
}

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

    /// <summary>Whether lengths are counted in seconds.</summary>
    public bool CountsSeconds => Kind is TimingRunKind.RampSeconds or TimingRunKind.ProgramSeconds;
}

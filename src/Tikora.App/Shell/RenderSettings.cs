using Tikora.Metronome;

namespace Tikora.Shell;

/// <summary>Values a render takes from the command line instead of the stored ones; null keeps the stored value.</summary>
public sealed record RenderSettings
{
    public int? Mode { get; init; }
    public int? Bpm { get; init; }
    public int? Beats { get; init; }
    public int? Note { get; init; }
    public int? From { get; init; }
    public int? To { get; init; }
    public int? Bars { get; init; }
    public int? Seconds { get; init; }
    public bool Precount { get; init; }
    public bool Continue { get; init; }
    public BeatPattern? Accents { get; init; }
    public int? Subdivide { get; init; }
    public int? GapPlayBars { get; init; }
    public int? GapMuteBars { get; init; }
    public int? RandomMute { get; init; }
    public bool MuteDownbeats { get; init; }
    public int? Seed { get; init; }
    public int? Sound { get; init; }
    public int? Volume { get; init; }

    /// <summary>Each layer's level in percent (accent, beat, clicks between), null where not given.</summary>
    public int?[] Levels { get; init; } = new int?[3];

    /// <summary>Each layer's own sound file (accent, beat, clicks between), null where not given.</summary>
    public string?[] Samples { get; init; } = new string?[3];

    /// <summary>A program to play in place of the stored one (in the automated mode).</summary>
    public IReadOnlyList<ProgSegment>? Program { get; init; }

    /// <summary>A setlist's tempo song: the standard mode stops after this many bars.</summary>
    public int? SongBars { get; init; }

    /// <summary>A setlist song's own count-in, over the stored switch.</summary>
    public bool? CountIn { get; init; }
}

using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>One row of the program as the transport plays it: its values, its progress line and its highlight. Main thread.</summary>
public interface IChainRow
{
    /// <summary>The row's seven values.</summary>
    ProgSegment Segment { get; }

    /// <summary>The row's progress line while it plays.</summary>
    SpriteRenderer AltCiz { get; }

    /// <summary>Lights the row as the one playing.</summary>
    void SetActCol();

    /// <summary>Dims the row again.</summary>
    void SetPasCol();

    /// <summary>Writes value <paramref name="type"/> (0 beats … 5 repeats) and shows it.</summary>
    void SetValues(byte type, int value);
}

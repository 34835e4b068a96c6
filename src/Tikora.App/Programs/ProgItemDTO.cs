using Tikora.Metronome;

namespace Tikora.Programs;

/// <summary>One program segment as it is stored: the seven values of a row, in file order.</summary>
public sealed class ProgItemDTO
{
    public byte Res1;
    public byte Res2;
    public int From;
    public int To;
    public int Bar;
    public int Min;
    public int Loop;

    /// <summary>A new record of <paramref name="segment"/>, the unit of the program file.</summary>
    public static ProgItemDTO Of(ProgSegment segment) => new()
    {
        Res1 = segment.Res1,
        Res2 = segment.Res2,
        From = segment.From,
        To = segment.To,
        Bar = segment.Bar,
        Min = segment.Min,
        Loop = segment.Loop,
    };

    /// <summary>The segment this record holds.</summary>
    public ProgSegment ToSegment() => new(Res1, Res2, From, To, Bar, Min, Loop);
}

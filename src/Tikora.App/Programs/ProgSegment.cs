namespace Tikora.Programs;

/// <summary>The seven values of one program segment, handed around whole.</summary>
public readonly record struct ProgSegment(byte Res1, byte Res2, int From, int To, int Bar, int Min, int Loop)
{
    /// <summary>What the first row of an empty program starts with.</summary>
    public static readonly ProgSegment Fresh = new(4, 4, 90, 120, 4, 2, 1);

    /// <summary>The segment a stored record holds.</summary>
    public static ProgSegment Of(ProgItemDTO record) =>
        new(record.Res1, record.Res2, record.From, record.To, record.Bar, record.Min, record.Loop);

    /// <summary>A new record of the segment, the unit of the program file.</summary>
    public ProgItemDTO ToRecord() => new()
    {
        Res1 = Res1,
        Res2 = Res2,
        From = From,
        To = To,
        Bar = Bar,
        Min = Min,
        Loop = Loop,
    };
}

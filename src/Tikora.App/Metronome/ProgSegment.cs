
namespace Tikora.Metronome;

/// <summary>The seven values of one program segment, handed around whole.</summary>
public readonly record struct ProgSegment(byte Res1, byte Res2, int From, int To, int Bar, int Min, int Loop)
{
    /// <summary>What the first row of an empty program starts with.</summary>
    public static readonly ProgSegment Fresh = new(4, 4, 90, 120, 4, 2, 1);
}

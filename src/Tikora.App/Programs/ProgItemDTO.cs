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
}

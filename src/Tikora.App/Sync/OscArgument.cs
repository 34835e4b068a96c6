namespace Tikora.Sync;

/// <summary>
/// One argument of an OSC message: its type tag and its value. Whole numbers (i, h) are in <see cref="Integer"/>,
/// floating ones (f, d) in <see cref="Number"/>, strings, symbols and characters (s, S, c) in <see cref="Text"/>.
/// </summary>
public readonly record struct OscArgument(char Tag, long Integer = 0, double Number = 0, string? Text = null)
{
    /// <summary>The argument as a number, when it is one.</summary>
    public bool TryNumber(out double value)
    {
        value = Tag switch
        {
            'i' or 'h' => Integer,
            'f' or 'd' => Number,
            _ => double.NaN,
        };
        return !double.IsNaN(value);
    }

    /// <summary>The argument as a whole number, when it is one (an integer, or a float with nothing after the point).</summary>
    public bool TryWhole(out long value)
    {
        value = Integer;
        if (Tag is 'i' or 'h')
        {
            return true;
        }
        if (Tag is 'f' or 'd' && Number == Math.Floor(Number) && Math.Abs(Number) < int.MaxValue)
        {
            value = (long)Number;
            return true;
        }
        return false;
    }
}

namespace Tikora.Corventa;

/// <summary>The debug-log hook of the maker's framework; release builds log nothing through it.</summary>
public static class _D
{
    /// <summary>Does nothing.</summary>
    public static void Log(string message)
    {
    }
}

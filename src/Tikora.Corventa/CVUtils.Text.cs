namespace Tikora.Corventa;

public static partial class CVUtils
{
    /// <summary>
    /// Whole seconds from 1970-01-01 00:00 UTC to <paramref name="value"/>, the fraction cut off toward zero. A local
    /// time is turned into UTC first; a UTC or unspecified one is taken as it is.
    /// </summary>
    public static long ToUnixTimestamp(DateTime value) => ToUnixTimestamp(value, TimeZoneInfo.Local);

    internal static long ToUnixTimestamp(DateTime value, TimeZoneInfo localZone)
    {
        DateTime utc = value;
        if (value.Kind == DateTimeKind.Local)
        {
            var wallClock = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
            // The zone's offset at that wall-clock time; a time in a spring-forward gap takes the standard offset.
            utc = DateTime.SpecifyKind(wallClock - localZone.GetUtcOffset(wallClock), DateTimeKind.Utc);
        }
        return (utc - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
    }

    /// <summary>The first <paramref name="c"/> characters of <paramref name="s"/> (a negative count as 0); "" for a missing text.</summary>
    public static string Clamp(string? s, int c)
    {
        if (string.IsNullOrEmpty(s))
        {
            return EMPTY_STR;
        }
        int count = Math.Max(0, c);
        return count < s.Length ? s[..count] : s;
    }

    /// <summary>
    /// <paramref name="value"/> moved from 0 … <paramref name="toSource"/> to 0 … <paramref name="toTarget"/> in whole
    /// numbers, the remainder dropped (the low 8 bits of the result); 0 when <paramref name="toSource"/> is 0.
    /// </summary>
    public static byte _Map(byte value, byte toSource, byte toTarget) =>
        toSource == 0 ? (byte)0 : unchecked((byte)(value * toTarget / toSource));

    /// <summary>Always "": the app keeps no language master file.</summary>
    public static string GetLangMasterFilePath() => EMPTY_STR;

    /// <summary>Does nothing: a hook kept for the maker's timing builds.</summary>
    public static void PerformanceCheck_Begin()
    {
    }

    /// <summary>Does nothing: a hook kept for the maker's timing builds.</summary>
    public static void PerformanceCheck_End()
    {
    }
}

using System.Diagnostics;

namespace Tikora.Tests.EndToEnd;

/// <summary>Waits on the wall clock for something outside the test process.</summary>
internal static class Poll
{
    /// <summary>Checks <paramref name="condition"/> every 50 ms; false when <paramref name="timeout"/> passes first.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed >= timeout)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return true;
    }
}

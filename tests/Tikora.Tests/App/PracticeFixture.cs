using Tikora.Practice;

namespace Tikora.Tests.App;

/// <summary>
/// A month of practice ending on a given day: most days played (a gap of two days ten days back), From-To reaching
/// from 90 towards 112, a program, and drifts that shrink as the weeks go on.
/// </summary>
public static class PracticeFixture
{
    public static List<PracticeEntry> Month(DateTimeOffset today)
    {
        var entries = new List<PracticeEntry>();
        for (int back = 29; back >= 0; back--)
        {
            if (back is 9 or 10 or 17)
            {
                continue;
            }
            DateTimeOffset day = new DateTimeOffset(today.Date, today.Offset).AddDays(-back).AddHours(17);
            int k = 29 - back;
            entries.Add(new PracticeEntry
            {
                Start = day,
                Seconds = 60 * (8 + ((k * 7) % 17)),
                Mode = 1,
                BpmStart = 90,
                BpmEnd = 90 + ((k * 22) / 29),
                BpmMax = 90 + ((k * 22) / 29),
                Beats = 4,
                Note = 4,
                GapTrainer = k % 3 == 0,
                Drift = k % 3 == 0 ? new DriftFigure(32 - k, 14, 16) : null,
            });
            if (k % 2 == 0)
            {
                entries.Add(new PracticeEntry
                {
                    Start = day.AddMinutes(40),
                    Seconds = 60 * 6,
                    Mode = 2,
                    BpmStart = 80,
                    BpmEnd = 100 + (k / 3),
                    BpmMax = 100 + (k / 3),
                    Beats = 4,
                    Note = 4,
                    Segments = "4/4 80-100 x8 bars; 3/4 100-110 x4 bars",
                });
            }
        }
        return entries;
    }

    /// <summary>Writes <paramref name="entries"/> into the log in <paramref name="dataDir"/>.</summary>
    public static void Write(string dataDir, IEnumerable<PracticeEntry> entries)
    {
        Directory.CreateDirectory(dataDir);
        using PracticeLog log = PracticeLog.Open(dataDir);
        foreach (PracticeEntry e in entries)
        {
            log.Write(e);
        }
    }
}

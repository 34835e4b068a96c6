namespace Tikora.Practice;

/// <summary>What the practice page and the log's charts show, worked out once from the entries for one day.</summary>
public sealed record PracticeSummary(
    DateOnly Today,
    double TodayMinutes,
    int GoalMinutes,
    int Streak,
    double[] MinutesPerDay,
    IReadOnlyList<TempoLine> Tempos,
    IReadOnlyList<DayValue> Drift,
    int Entries)
{
    /// <summary>Days the minutes chart can span: the last week or the last month.</summary>
    public const int MonthDays = 30;

    /// <summary>The figures of <paramref name="entries"/> on <paramref name="today"/> in <paramref name="zone"/>; <see cref="MinutesPerDay"/> holds the last 30 days, today last.</summary>
    public static PracticeSummary Of(IReadOnlyList<PracticeEntry> entries, TimeZoneInfo zone, DateOnly today, int goalMinutes)
    {
        double[] seconds = PracticeDays.SecondsPerDay(entries, zone, today.AddDays(1 - MonthDays), MonthDays);
        double[] minutes = Array.ConvertAll(seconds, s => s / 60);
        return new PracticeSummary(
            today,
            minutes[^1],
            goalMinutes,
            PracticeDays.Streak(entries, zone, today),
            minutes,
            TempoLine.All(entries, zone),
            PracticeDays.DriftPerDay(entries, zone),
            entries.Count);
    }

    /// <summary>The minutes of the last <paramref name="days"/> days, today last.</summary>
    public double[] LastDays(int days) => MinutesPerDay[^Math.Min(days, MinutesPerDay.Length)..];
}

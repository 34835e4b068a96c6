namespace Tikora.Practice;

/// <summary>
/// The log by local day: the time practised on each day (a play over midnight counts on each day its minutes fall
/// on), the streak of days with practice, and the drift of each day's taps.
/// </summary>
public static class PracticeDays
{
    /// <summary>The local day <paramref name="instant"/> falls on in <paramref name="zone"/>.</summary>
    public static DateOnly Day(DateTimeOffset instant, TimeZoneInfo zone) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(instant, zone).DateTime);

    /// <summary>The instant local day <paramref name="day"/> begins in <paramref name="zone"/>.</summary>
    public static DateTimeOffset Midnight(DateOnly day, TimeZoneInfo zone)
    {
        DateTime local = day.ToDateTime(TimeOnly.MinValue);
        // Where a clock change skips midnight, the day begins at the first time that exists.
        while (zone.IsInvalidTime(local))
        {
            local = local.AddMinutes(30);
        }
        return new DateTimeOffset(local, zone.GetUtcOffset(local));
    }

    /// <summary>Seconds practised on each of <paramref name="days"/> local days from <paramref name="first"/> on.</summary>
    public static double[] SecondsPerDay(IReadOnlyList<PracticeEntry> entries, TimeZoneInfo zone, DateOnly first, int days)
    {
        double[] seconds = new double[days];
        DateTimeOffset rangeStart = Midnight(first, zone);
        DateTimeOffset rangeEnd = Midnight(first.AddDays(days), zone);
        foreach (PracticeEntry e in entries)
        {
            DateTimeOffset start = e.Start;
            DateTimeOffset end = e.End;
            if (end <= rangeStart || start >= rangeEnd)
            {
                continue;
            }
            DateOnly day = Day(start > rangeStart ? start : rangeStart, zone);
            while (true)
            {
                DateTimeOffset dayStart = Midnight(day, zone);
                DateTimeOffset dayEnd = Midnight(day.AddDays(1), zone);
                int index = day.DayNumber - first.DayNumber;
                if (index >= days || dayStart >= end)
                {
                    break;
                }
                DateTimeOffset from = start > dayStart ? start : dayStart;
                DateTimeOffset to = end < dayEnd ? end : dayEnd;
                if (index >= 0 && to > from)
                {
                    seconds[index] += (to - from).TotalSeconds;
                }
                day = day.AddDays(1);
            }
        }
        return seconds;
    }

    /// <summary>
    /// Days in a row with practice up to <paramref name="today"/>; a today without practice yet keeps the streak
    /// that ended yesterday.
    /// </summary>
    public static int Streak(IReadOnlyList<PracticeEntry> entries, TimeZoneInfo zone, DateOnly today)
    {
        var practised = new HashSet<int>();
        foreach (PracticeEntry e in entries)
        {
            DateOnly first = Day(e.Start, zone);
            DateOnly last = Day(e.End, zone);
            // A play that ends exactly at midnight has no minute on the next day.
            if (last > first && Midnight(last, zone) == e.End)
            {
                last = last.AddDays(-1);
            }
            for (DateOnly d = first; d <= last; d = d.AddDays(1))
            {
                practised.Add(d.DayNumber);
            }
        }
        int day = practised.Contains(today.DayNumber) ? today.DayNumber : today.DayNumber - 1;
        int streak = 0;
        while (practised.Contains(day))
        {
            streak++;
            day--;
        }
        return streak;
    }

    /// <summary>Each day with taps in the silences: the median of its plays' drifts, in the order of the days.</summary>
    public static List<DayValue> DriftPerDay(IReadOnlyList<PracticeEntry> entries, TimeZoneInfo zone)
    {
        var byDay = new SortedDictionary<DateOnly, List<double>>();
        foreach (PracticeEntry e in entries)
        {
            if (e.Drift is not DriftFigure drift)
            {
                continue;
            }
            DateOnly day = Day(e.Start, zone);
            if (!byDay.TryGetValue(day, out List<double>? list))
            {
                list = [];
                byDay[day] = list;
            }
            list.Add(drift.MedianMs);
        }
        var points = new List<DayValue>(byDay.Count);
        foreach ((DateOnly day, List<double> values) in byDay)
        {
            values.Sort();
            points.Add(new DayValue(day, Quantiles.Of(values, 0.5)));
        }
        return points;
    }
}

namespace Tikora.Practice;

/// <summary>
/// The tempo reached on each day an exercise was played: the From-To mode, or one program (by its name, or by its
/// segments while programs have none). A day's tempo is the highest heard in its plays.
/// </summary>
public sealed record TempoLine(string Label, IReadOnlyList<DayValue> Points)
{
    private const string FromToKey = "\u0001fromto";

    /// <summary>The From-To line first, then each program's in the order first played; exercises with plays only.</summary>
    public static List<TempoLine> All(IReadOnlyList<PracticeEntry> entries, TimeZoneInfo zone)
    {
        var keys = new List<string>();
        var labels = new Dictionary<string, string>();
        var days = new Dictionary<string, SortedDictionary<DateOnly, int>>();
        int unnamed = 0;
        foreach (PracticeEntry e in entries)
        {
            if (e.Mode is not (1 or 2))
            {
                continue;
            }
            string key = e.Mode == 1 ? FromToKey : e.Program is string name ? "\u0002" + name : "\u0003" + e.Segments;
            if (!days.TryGetValue(key, out SortedDictionary<DateOnly, int>? line))
            {
                line = [];
                days[key] = line;
                keys.Add(key);
                labels[key] = e.Mode == 1 ? "From-To" : e.Program ?? (++unnamed == 1 ? "Program" : "Program " + unnamed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            DateOnly day = PracticeDays.Day(e.Start, zone);
            line[day] = line.TryGetValue(day, out int best) ? Math.Max(best, e.BpmMax) : e.BpmMax;
        }
        // From-To first, whenever it was first played; the programs keep their order.
        if (keys.Remove(FromToKey))
        {
            keys.Insert(0, FromToKey);
        }
        var lines = new List<TempoLine>(keys.Count);
        foreach (string key in keys)
        {
            var points = new List<DayValue>();
            foreach ((DateOnly day, int bpm) in days[key])
            {
                points.Add(new DayValue(day, bpm));
            }
            lines.Add(new TempoLine(labels[key], points));
        }
        return lines;
    }
}

using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Desktop.Drawing;
using Tikora.Platform.Services;
using Tikora.Practice;

namespace Tikora;

/// <summary>
/// "tikora log": the practice log as a table, CSV or JSON (from a day on with --since), its charts as PNG pictures
/// drawn as the practice page draws them, and --clear --yes to empty it. A bad option is one line and status 2.
/// </summary>
internal static class LogCommand
{
    private const int ChartPixelsPerUnit = 200;

    /// <summary>The command, reading the log in the data folder <paramref name="folders"/> name (and the goal in the preferences).</summary>
    public static Command Build(OptionRules rules, FolderOptions folders)
    {
        Option<string?> since = rules.Text("--since", "Only plays from this local day on (YYYY-MM-DD)", "a day as YYYY-MM-DD");
        Option<bool> csv = rules.Flag("--csv", "Print the entries as CSV");
        Option<bool> json = rules.Flag("--json", "Print the entries as a JSON array");
        Option<string?> chart = rules.OptionalChoice("--chart", "Draw a chart instead: minutes (per day) or tempo (reached per exercise)", "minutes", "tempo");
        Option<string?> output = rules.Text("--out", "The PNG file the chart is written to", "the PNG file to write");
        Option<int?> days = rules.Count("--days", "Days of the minutes chart: 7 or 30 (default 30)", "7 or 30");
        Option<bool> clear = rules.Flag("--clear", "Remove every entry (with --yes)");
        Option<bool> yes = rules.Flag("--yes", "Confirm --clear");
        var log = new Command("log", "Print the practice log: one entry per play, with its length, mode, tempos and metre.");
        foreach (Option o in (Option[])[since, csv, json, chart, output, days, clear, yes])
        {
            log.Options.Add(o);
        }
        Request Asked(ParseResult parsed) =>
            new(parsed.GetValue(since), parsed.GetValue(csv), parsed.GetValue(json), parsed.GetValue(chart), parsed.GetValue(output), parsed.GetValue(days), parsed.GetValue(clear), parsed.GetValue(yes));
        folders.RunIn(
            log, rules, (parsed, config, data) => Run(Asked(parsed), config, data, TimeProvider.System, Console.Out, Console.Error),
            parsed => Check(Asked(parsed), out _));
        return log;
    }

    /// <summary>Does what <paramref name="r"/> asks; returns the exit code (2 for a request that cannot be met, with one line on <paramref name="error"/>).</summary>
    public static int Run(Request r, string configDir, string dataDir, TimeProvider clock, TextWriter output, TextWriter error)
    {
        string? problem = Check(r, out DateOnly? since);
        if (problem is not null)
        {
            error.WriteLine(problem);
            return 2;
        }
        var lines = new List<string>();
        Action<string> said = lines.Add;
        Log.AddListener(said);
        try
        {
            using PracticeLog log = PracticeLog.Open(dataDir);
            if (!log.IsAvailable)
            {
                error.WriteLine(lines.Count > 0 ? lines[^1].Replace("error: ", "", StringComparison.Ordinal) : "The practice log cannot be opened.");
                return 1;
            }
            if (r.Clear)
            {
                int removed = log.Clear();
                output.WriteLine(removed == 1 ? "Removed 1 entry." : $"Removed {removed.ToString(CultureInfo.InvariantCulture)} entries.");
                return removed < 0 ? 1 : 0;
            }
            TimeZoneInfo zone = clock.LocalTimeZone;
            List<PracticeEntry> entries = log.Entries(since is DateOnly day ? PracticeDays.Midnight(day, zone) : null);
            if (r.Chart is string kind)
            {
                return WriteChart(kind, r.Out!, r.Days ?? PracticeSummary.MonthDays, entries, zone, clock, configDir, output, error);
            }
            output.Write(r.Json ? Json(entries) : r.Csv ? Csv(entries) : Table(entries));
            return 0;
        }
        finally
        {
            Log.RemoveListener(said);
        }
    }

    private static string? Check(Request r, out DateOnly? since)
    {
        since = null;
        if (r.Since is string text)
        {
            if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day))
            {
                return $"--since takes a day as YYYY-MM-DD, not \"{text}\".";
            }
            since = day;
        }
        return r switch
        {
            { Csv: true, Json: true } => "--csv and --json: choose one.",
            { Chart: string c } when c is not ("minutes" or "tempo") => $"--chart takes minutes or tempo, not \"{c}\".",
            { Chart: not null, Out: null or "" } => "--chart needs --out FILE.png.",
            { Chart: null, Out: not null } => "--out is for a chart: add --chart minutes or --chart tempo.",
            { Days: int d } when d is not (7 or 30) => $"--days takes 7 or 30, not {d.ToString(CultureInfo.InvariantCulture)}.",
            { Clear: true, Yes: false } => "--clear removes every entry of the log: add --yes to confirm.",
            { Yes: true, Clear: false } => "--yes confirms --clear, which was not given.",
            _ => null,
        };
    }

    /// <summary>One line per entry, columns aligned.</summary>
    public static string Table(IReadOnlyList<PracticeEntry> entries)
    {
        var rows = new List<string[]> { new[] { "START", "LENGTH", "MODE", "BPM", "MAX", "METER", "PROGRAM", "ON", "DRIFT" } };
        foreach (PracticeEntry e in entries)
        {
            rows.Add(
            [
                e.Start.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                Length(e.Seconds),
                e.ModeName,
                e.BpmStart == e.BpmEnd ? Num(e.BpmStart) : Num(e.BpmStart) + "-" + Num(e.BpmEnd),
                Num(e.BpmMax),
                e.Meter,
                e.Program ?? (e.Segments is null ? "" : "(segments)"),
                Trainers(e),
                e.Drift is DriftFigure d ? AloneTaps.Describe(d).Replace("Alone: ", "", StringComparison.Ordinal) : "",
            ]);
        }
        int[] widths = new int[rows[0].Length];
        foreach (string[] row in rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }
        var text = new StringBuilder();
        foreach (string[] row in rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                text.Append(i == row.Length - 1 ? row[i] : row[i].PadRight(widths[i] + 2));
            }
            text.Append('\n');
        }
        text.Append(entries.Count == 1 ? "1 entry\n" : Num(entries.Count) + " entries\n");
        return text.ToString();
    }

    /// <summary>A header line, then a line per entry.</summary>
    public static string Csv(IReadOnlyList<PracticeEntry> entries)
    {
        var text = new StringBuilder("start,seconds,mode,bpmStart,bpmEnd,bpmMax,meter,program,segments,countIn,subdivision,accents,gapTrainer,randomMute,driftMs,driftSpreadMs,driftTaps\n");
        foreach (PracticeEntry e in entries)
        {
            string[] cells =
            [
                Iso(e.Start), e.Seconds.ToString("0.###", CultureInfo.InvariantCulture), e.ModeName, Num(e.BpmStart), Num(e.BpmEnd), Num(e.BpmMax), e.Meter,
                e.Program ?? "", e.Segments ?? "", Flag(e.CountIn), Num(e.Subdivision), Flag(e.Accents), Flag(e.GapTrainer), Flag(e.RandomMute),
                e.Drift?.MedianMs.ToString("0.###", CultureInfo.InvariantCulture) ?? "", e.Drift?.SpreadMs.ToString("0.###", CultureInfo.InvariantCulture) ?? "", Num(e.Drift?.Taps ?? 0),
            ];
            for (int i = 0; i < cells.Length; i++)
            {
                string c = cells[i];
                text.Append(c.AsSpan().IndexOfAny(",\"\n") >= 0 ? "\"" + c.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : c);
                text.Append(i == cells.Length - 1 ? '\n' : ',');
            }
        }
        return text.ToString();
    }

    /// <summary>An array of entries: start (ISO 8601 with the local offset), seconds, mode, bpmStart, bpmEnd, bpmMax, meter, program and the rest.</summary>
    public static string Json(IReadOnlyList<PracticeEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (PracticeEntry e in entries)
            {
                w.WriteStartObject();
                w.WriteString("start", Iso(e.Start));
                w.WriteNumber("seconds", Math.Round(e.Seconds, 3));
                w.WriteString("mode", e.ModeName);
                w.WriteNumber("bpmStart", e.BpmStart);
                w.WriteNumber("bpmEnd", e.BpmEnd);
                w.WriteNumber("bpmMax", e.BpmMax);
                w.WriteString("meter", e.Meter);
                Nullable(w, "program", e.Program);
                Nullable(w, "segments", e.Segments);
                w.WriteBoolean("countIn", e.CountIn);
                w.WriteNumber("subdivision", e.Subdivision);
                w.WriteBoolean("accents", e.Accents);
                w.WriteBoolean("gapTrainer", e.GapTrainer);
                w.WriteBoolean("randomMute", e.RandomMute);
                if (e.Drift is DriftFigure d)
                {
                    w.WriteNumber("driftMs", Math.Round(d.MedianMs, 3));
                    w.WriteNumber("driftSpreadMs", Math.Round(d.SpreadMs, 3));
                    w.WriteNumber("driftTaps", d.Taps);
                }
                else
                {
                    w.WriteNull("driftMs");
                    w.WriteNull("driftSpreadMs");
                    w.WriteNumber("driftTaps", 0);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    // The chart the page draws, on a card of the page's colours, rendered without a window.
    private static int WriteChart(string kind, string path, int days, List<PracticeEntry> entries, TimeZoneInfo zone, TimeProvider clock, string configDir, TextWriter output, TextWriter error)
    {
        PreferenceStore prefs = PreferenceStore.OpenReadOnly(Path.Combine(configDir, "prefs.json"));
        using var services = new PlatformServices(configDir, Path.GetTempPath(), typeof(LogCommand).Assembly, new RecordingUrlOpener(), prefs);
        int goal = Math.Clamp(prefs.GetInt(PracticeView.GoalKey, PracticeView.DefaultGoal), PracticeView.MinGoal, PracticeView.MaxGoal);
        PracticeSummary s = PracticeSummary.Of(entries, zone, DateOnly.FromDateTime(clock.GetLocalNow().DateTime), goal);
        if (kind == "tempo" && s.Tempos.Count == 0)
        {
            error.WriteLine("No From-To or program plays in the log: no tempo to draw.");
            return 1;
        }
        var scene = new Scene(services);
        Look.AddSprites(scene.Sprites);
        PracticeLook.AddSprites(scene.Sprites);
        GameObject root = PracticePage.Picture(scene, s, kind, days, out float widthUnits, out float heightUnits);
        int width = (int)(widthUnits * ChartPixelsPerUnit);
        int height = (int)(heightUnits * ChartPixelsPerUnit);
        byte[] rgba = OffscreenPainter.Paint(scene, root, width, height, Look.Background, ChartPixelsPerUnit);
        try
        {
            // Whole or not at all: a picture half written is never left under its name.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, PngEncoder.Encode(rgba, width, height));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{path} could not be written: {WriteFailure.Reason(path, e)}.");
            return 1;
        }
        output.WriteLine($"Wrote {path} ({width.ToString(CultureInfo.InvariantCulture)}×{height.ToString(CultureInfo.InvariantCulture)}).");
        return 0;
    }

    private static void Nullable(Utf8JsonWriter w, string name, string? value)
    {
        if (value is null)
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteString(name, value);
        }
    }

    private static string Iso(DateTimeOffset t) => t.ToString("yyyy-MM-dd'T'HH:mm:ssK", CultureInfo.InvariantCulture);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool on) => on ? "1" : "0";

    private static string Length(double seconds)
    {
        int s = (int)Math.Round(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static string Trainers(PracticeEntry e)
    {
        var on = new List<string>();
        if (e.CountIn)
        {
            on.Add("count-in");
        }
        if (e.Subdivision > 1)
        {
            on.Add("x" + Num(e.Subdivision));
        }
        if (e.Accents)
        {
            on.Add("accents");
        }
        if (e.GapTrainer)
        {
            on.Add("gap");
        }
        if (e.RandomMute)
        {
            on.Add("random");
        }
        return string.Join(",", on);
    }

    /// <summary>What the command line asked for.</summary>
    internal sealed record Request(string? Since, bool Csv, bool Json, string? Chart, string? Out, int? Days, bool Clear, bool Yes);
}

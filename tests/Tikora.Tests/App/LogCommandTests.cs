/*
 * Runs the log command in-process on a month of practice entries and checks what it prints, its
 * status and the chart pictures it writes. The constructor fills a log in a temporary folder, and
 * Run passes a request to the command with a fixed clock and collects both output streams. For the
 * charts, a PNG decoder gives RGB bytes, which the helpers at the end scan for the bar and line
 * colours. The fixture's 40 entries are the count that the tests build on.
 */
using System.Text.Json;
using StbImageSharp;
using Tikora.Practice;

namespace Tikora.Tests.App;

public sealed class LogCommandTests : IDisposable
{
    /// <summary>
    /// The clock's zone has the same offset of two hours, so local days here agree with the
    /// fixture's. Reports by day count back from this moment.
    /// </summary>
    private static readonly DateTimeOffset s_today = new(2026, 3, 31, 20, 0, 0, TimeSpan.FromHours(2));
    /// <summary>
    /// A new name for each test instance keeps tests that run at the same time out of one another's
    /// logs.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-logcmd-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock _clock = new(s_today, ManualWallClock.PlusTwo);

    public LogCommandTests() => PracticeFixture.Write(Data, PracticeFixture.Month(s_today));

    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The defaults stand for a plain listing, so a test names just the options it is about.
    /// Status, standard output and error output come back together.
    /// </summary>
    private (int Code, string Out, string Error) Run(string? since = null, bool csv = false, bool json = false, string? chart = null, string? output = null, int? days = null, bool clear = false, bool yes = false)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = LogCommand.Run(new LogCommand.Request(since, csv, json, chart, output, days, clear, yes), Path.Combine(_root, "config"), Data, _clock, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_log_prints_as_a_table_as_csv_and_as_json_with_the_named_fields_from_a_day_on()
    {
        (int code, string table, _) = Run();
        Assert.Equal(0, code);
        // Without the trim, the final line break would leave an empty last element and lines[^1]
        // would not be the total.
        string[] lines = table.TrimEnd('\n').Split('\n');
        Assert.StartsWith("START", lines[0], StringComparison.Ordinal);
        Assert.Equal("40 entries", lines[^1]);
        Assert.Contains("2026-03-31 17:00  24:00   fromto", table, StringComparison.Ordinal);

        (_, string csv, _) = Run(csv: true);
        // One header line and 40 entries.
        Assert.Equal(41, csv.TrimEnd('\n').Split('\n').Length);
        // The commas at both ends show that the program's segments fill a single field, with
        // semicolons between them.
        Assert.Contains(",4/4 80-100 x8 bars; 3/4 100-110 x4 bars,", csv, StringComparison.Ordinal);

        (_, string json, _) = Run(since: "2026-03-30", json: true);
        // Entries run from oldest to newest, so the last is today's. The day given counts as
        // included: the three entries come from 30 and 31 March.
        JsonElement[] entries = [.. JsonDocument.Parse(json).RootElement.EnumerateArray()];
        Assert.Equal(3, entries.Length);
        JsonElement last = entries[^1];
        Assert.Equal("2026-03-31T17:00:00+02:00", last.GetProperty("start").GetString());
        // 1440 seconds are the 24:00 minutes that the table shows for the same entry.
        Assert.Equal((1440.0, "fromto", 90, 112, 112, "4/4"), (last.GetProperty("seconds").GetDouble(), last.GetProperty("mode").GetString(), last.GetProperty("bpmStart").GetInt32(), last.GetProperty("bpmEnd").GetInt32(), last.GetProperty("bpmMax").GetInt32(), last.GetProperty("meter").GetString()));
        Assert.Equal(JsonValueKind.Null, last.GetProperty("program").ValueKind);
        Assert.Equal("program", entries[^2].GetProperty("mode").GetString());
    }

    /// <summary>
    /// Each word picks a request in the switch below with one thing wrong. The days case, for
    /// example, has a valid chart and file, so that 14 is all there is to refuse.
    /// </summary>
    [Theory]
    [InlineData("since", "--since takes a day as YYYY-MM-DD, not \"yesterday\".")]
    [InlineData("chart", "--chart takes minutes or tempo, not \"pie\".")]
    [InlineData("out", "--chart needs --out FILE.png.")]
    [InlineData("days", "--days takes 7 or 30, not 14.")]
    [InlineData("clear", "--clear removes every entry of the log: add --yes to confirm.")]
    [InlineData("both", "--csv and --json: choose one.")]
    public void A_request_that_cannot_be_met_is_one_line_and_status_2_and_keeps_the_log(string wrong, string said)
    {
        (int code, string output, string error) = wrong switch
        {
            "since" => Run(since: "yesterday"),
            "chart" => Run(chart: "pie", output: "x.png"),
            "out" => Run(chart: "tempo"),
            "days" => Run(chart: "minutes", output: "x.png", days: 14),
            "clear" => Run(clear: true),
            _ => Run(csv: true, json: true),
        };
        // The message goes to the error stream and standard output stays empty, so a script
        // reading the output gets no stray text.
        Assert.Equal((2, "", said + Environment.NewLine), (code, output, error));
        using PracticeLog log = PracticeLog.Open(Data);
        // Read from the log itself and not through the command, to show that a refused request,
        // --clear without --yes among them, removed nothing.
        Assert.Equal(40, log.Entries().Count);
    }

    [Fact]
    public void Clear_with_yes_empties_the_log()
    {
        // The var pattern names the result of a single run, so that the log isn't cleared once for
        // the status and again for the text.
        Assert.Equal((0, "Removed 40 entries." + Environment.NewLine), (Run(clear: true, yes: true) is var r ? (r.Code, r.Out) : default));
        Assert.Equal("0 entries\n", Run().Out[^10..]);
    }

    [Fact]
    public void The_charts_are_pictures_another_decoder_reads_with_the_page_s_bars_and_lines()
    {
        // Kept beside the test's build, to be looked at.
        string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Charts")).FullName;
        string minutes = Path.Combine(folder, "minutes.png");
        Assert.Equal(0, Run(chart: "minutes", output: minutes, days: 7).Code);
        // Three bytes to a pixel, row after row, which is the layout that the offsets in the
        // helpers count on.
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(minutes), ColorComponents.RedGreenBlue);
        // Seven days practised: seven bars, each an unbroken run of the accent colours along a row through them all.
        int row = image.Height * 3 / 4;
        Assert.Equal(7, Runs(image, row, IsBar));
        // As the page's: today's 24 minutes stand 24 / 10 as tall as the 10 minutes two days back, and 24 / 13 as the
        // 13 four days back (within a pixel or two).
        double[] heights = BarHeights(image);
        Assert.Equal(7, heights.Length);
        // Bars run from the oldest day to today, so index 6 is today, 4 is two days back and 2 is
        // four days back. The ratios sought are 24 / 10 = 2.4 and 24 / 13 = about 1.85.
        Assert.InRange(heights[^1] / heights[4], 2.35, 2.45);
        Assert.InRange(heights[^1] / heights[2], 1.80, 1.89);

        string tempo = Path.Combine(folder, "tempo.png");
        Assert.Equal(0, Run(chart: "tempo", output: tempo).Code);
        ImageResult lines = ImageResult.FromMemory(File.ReadAllBytes(tempo), ColorComponents.RedGreenBlue);
        // Two cards, From-To above the program, each with its accent line.
        Assert.True(lines.Height > lines.Width);
        Assert.True(Count(lines, IsAccent) > 2000);
    }

    /// <summary>
    /// Ranges instead of one exact colour, so that small differences in shade still count.
    /// </summary>
    private static bool IsAccent(byte r, byte g, byte b) => r > 240 && g is > 150 and < 175 && b < 90;

    // The two bar colours: at or over the goal, and under it.
    private static bool IsBar(byte r, byte g, byte b) => IsAccent(r, g, b) || (r is > 215 and < 235 && g is > 110 and < 130 && b < 60);

    /// <summary>
    /// Counts the changes from outside to inside along one row. It starts as outside, so a run at x
    /// = 0 counts too: out, in, in, out, in gives 2.
    /// </summary>
    private static int Runs(ImageResult image, int y, Func<byte, byte, byte, bool> inside)
    {
        int runs = 0;
        bool was = false;
        for (int x = 0; x < image.Width; x++)
        {
            int at = ((y * image.Width) + x) * 3;
            bool now = inside(image.Data[at], image.Data[at + 1], image.Data[at + 2]);
            runs += now && !was ? 1 : 0;
            was = now;
        }
        return runs;
    }

    // Each bar's height in pixels: the bar colours up the column through its middle, from left to right.
    private static double[] BarHeights(ImageResult image)
    {
        // Walks the same row as the bar count. At a bar it moves x to the bar's far side, measures
        // the middle column and goes on from there, so a bar is measured once.
        var heights = new List<double>();
        int row = image.Height * 3 / 4;
        int x = 0;
        while (x < image.Width)
        {
            int at = ((row * image.Width) + x) * 3;
            if (!IsBar(image.Data[at], image.Data[at + 1], image.Data[at + 2]))
            {
                x++;
                continue;
            }
            int start = x;
            // The bounds test comes first, so that a bar touching the right edge doesn't lead into
            // the next row or past the data.
            while (x < image.Width && IsBar(image.Data[((row * image.Width) + x) * 3], image.Data[(((row * image.Width) + x) * 3) + 1], image.Data[(((row * image.Width) + x) * 3) + 2]))
            {
                x++;
            }
            // A bar over columns 10 to 19 has start 10 and ends with x at 20, so column 15 is
            // measured.
            int middle = (start + x) / 2;
            int h = 0;
            for (int y = 0; y < image.Height; y++)
            {
                int p = ((y * image.Width) + middle) * 3;
                // Counts matching pixels over the full height of the column, so nothing else in
                // these colours may lie above or below a bar.
                h += IsBar(image.Data[p], image.Data[p + 1], image.Data[p + 2]) ? 1 : 0;
            }
            heights.Add(h);
        }
        return [.. heights];
    }

    private static int Count(ImageResult image, Func<byte, byte, byte, bool> inside)
    {
        int n = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            n += inside(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
        }
        return n;
    }
}

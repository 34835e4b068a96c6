using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tikora.Check;

/// <summary>The results of a whole timing check, as a table, a last line and JSON.</summary>
public sealed class TimingReport(IReadOnlyList<RunResult> runs)
{
    /// <summary>Each run's result, in the order played.</summary>
    public IReadOnlyList<RunResult> Runs { get; } = runs;

    /// <summary>Every click of every run heard where it belongs, accented as it should be.</summary>
    public bool IsRight
    {
        get
        {
            foreach (RunResult r in Runs)
            {
                if (!r.IsRight)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Clicks of all runs together.</summary>
    public int Clicks
    {
        get
        {
            int clicks = 0;
            foreach (RunResult r in Runs)
            {
                clicks += r.Clicks;
            }
            return clicks;
        }
    }

    /// <summary>The largest error of any run, in frames.</summary>
    public long WorstFrames
    {
        get
        {
            long worst = 0;
            foreach (RunResult r in Runs)
            {
                worst = Math.Max(worst, r.WorstFrames);
            }
            return worst;
        }
    }

    /// <summary>The first run with a wrong click, and what is wrong with it; null when none is.</summary>
    public string? FirstWrong
    {
        get
        {
            foreach (RunResult r in Runs)
            {
                if (!r.IsRight)
                {
                    return r.Name + ": " + r.FirstWrong;
                }
            }
            return null;
        }
    }

    /// <summary>"20 runs, 1,234 clicks, worst error 0 frames", then the first wrong click if there is one.</summary>
    public string LastLine
    {
        get
        {
            long worst = WorstFrames;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"{Runs.Count} runs, {Clicks:N0} clicks, worst error {worst} frame{(worst == 1 ? "" : "s")}");
            return FirstWrong is string wrong ? line + "; first wrong: " + wrong : line;
        }
    }

    /// <summary>The table's heading.</summary>
    public static string Heading => string.Create(CultureInfo.InvariantCulture, $"{"Run",-28} {"Clicks",7} {"Worst",7}  Accents");

    /// <summary>One row of the table.</summary>
    public static string Row(RunResult r) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{r.Name,-28} {r.Clicks,7:N0} {r.WorstFrames,7}  {(r.AccentsRight == Math.Min(r.Clicks, r.Heard) ? "right" : $"{r.AccentsRight}/{r.Clicks} right")}");

    /// <summary>The whole report as JSON: every run and the totals.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("right", IsRight);
            json.WriteNumber("runCount", Runs.Count);
            json.WriteNumber("clicks", Clicks);
            json.WriteNumber("worstErrorFrames", WorstFrames);
            json.WriteString("lastLine", LastLine);
            if (FirstWrong is string wrong)
            {
                json.WriteString("firstWrong", wrong);
            }
            else
            {
                json.WriteNull("firstWrong");
            }
            json.WriteStartArray("runs");
            foreach (RunResult r in Runs)
            {
                json.WriteStartObject();
                json.WriteString("name", r.Name);
                json.WriteNumber("clicks", r.Clicks);
                json.WriteNumber("heard", r.Heard);
                json.WriteNumber("worstErrorFrames", r.WorstFrames);
                json.WriteNumber("accentsRight", r.AccentsRight);
                json.WriteBoolean("right", r.IsRight);
                if (r.FirstWrong is string w)
                {
                    json.WriteString("firstWrong", w);
                }
                else
                {
                    json.WriteNull("firstWrong");
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

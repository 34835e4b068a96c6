using System.Globalization;
using Tikora.Settings;

namespace Tikora.Check;

/// <summary>
/// The timing check: plays every run of <see cref="TimingRuns.All"/> offline, finds each click in the sound, and
/// compares it with where it belongs by <see cref="ClickModel"/>.
/// </summary>
public static class TimingCheck
{
    /// <summary>
    /// Runs the whole check. <paramref name="runDone"/> hears each run's result as it comes; <paramref name="renderer"/>
    /// (a fresh one when null) plays the runs.
    /// </summary>
    public static TimingReport Run(Action<RunResult>? runDone = null, RunRenderer? renderer = null, IReadOnlyList<TimingRun>? runs = null)
    {
        renderer ??= new RunRenderer();
        runs ??= TimingRuns.All;
        var model = new ClickModel(RunRenderer.Rate, renderer.BlockFrames);
        var results = new List<RunResult>(runs.Count);
        foreach (TimingRun run in runs)
        {
            List<ExpectedClick> expected = model.Expected(run, out long frames);
            List<HeardClick> heard = OnsetDetector.Find(renderer.Render(run, frames));
            RunResult result = Compare(run.Name, expected, heard);
            results.Add(result);
            runDone?.Invoke(result);
        }
        return new TimingReport(results);
    }

    /// <summary>Compares the clicks heard with the clicks expected, in order.</summary>
    public static RunResult Compare(string name, IReadOnlyList<ExpectedClick> expected, IReadOnlyList<HeardClick> heard)
    {
        long worst = 0;
        int accents = 0;
        string? firstWrong = null;
        int paired = Math.Min(expected.Count, heard.Count);
        for (int i = 0; i < paired; i++)
        {
            ExpectedClick e = expected[i];
            HeardClick h = heard[i];
            long error = e.ErrorAt(h.Frame);
            worst = Math.Max(worst, error);
            bool accentRight = e.Accent == h.Accent;
            if (accentRight)
            {
                accents++;
            }
            if (firstWrong is null && error > 0)
            {
                firstWrong = string.Create(CultureInfo.InvariantCulture,
                    $"click {i + 1} ({Describe(e)}) heard at frame {h.Frame:N0}, belongs at {ExpectedFrames(e)}");
            }
            else if (firstWrong is null && !accentRight)
            {
                firstWrong = string.Create(CultureInfo.InvariantCulture,
                    $"click {i + 1} ({Describe(e)}) at frame {h.Frame:N0} is {(h.Accent ? "accented" : "plain")}, should be {(e.Accent ? "accented" : "plain")}");
            }
        }
        if (firstWrong is null && heard.Count < expected.Count)
        {
            ExpectedClick e = expected[paired];
            firstWrong = string.Create(CultureInfo.InvariantCulture, $"click {paired + 1} ({Describe(e)}) belongs at {ExpectedFrames(e)} but was not heard");
        }
        else if (firstWrong is null && heard.Count > expected.Count)
        {
            firstWrong = string.Create(CultureInfo.InvariantCulture,
                $"click {paired + 1} heard at frame {heard[paired].Frame:N0} does not belong: the run has {expected.Count} clicks");
        }
        return new RunResult(name, expected.Count, heard.Count, worst, accents, firstWrong);
    }

    private static string Describe(ExpectedClick e) =>
        e.Bar == 0
            ? string.Create(CultureInfo.InvariantCulture, $"count-in beat {e.Beat}")
            : e.Between > 0
                ? string.Create(CultureInfo.InvariantCulture, $"pass {e.Pass + 1}, bar {e.Bar}, beat {e.Beat}, click {e.Between + 1} of the beat")
                : string.Create(CultureInfo.InvariantCulture, $"pass {e.Pass + 1}, bar {e.Bar}, beat {e.Beat}");

    private static string ExpectedFrames(ExpectedClick e) =>
        e.Earliest == e.Latest
            ? string.Create(CultureInfo.InvariantCulture, $"frame {e.Earliest:N0}")
            : string.Create(CultureInfo.InvariantCulture, $"frame {e.Earliest:N0} or {e.Latest:N0}");
}

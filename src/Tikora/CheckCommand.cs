using System.CommandLine;
using Tikora.Check;

namespace Tikora;

/// <summary>Plays the timing check and prints its table (or JSON); status 0 when every click is where it belongs.</summary>
internal static class CheckCommand
{
    /// <summary>The command and its one option.</summary>
    public static Command Build(OptionRules rules)
    {
        Option<bool> json = rules.Flag("--json", "Print the results as JSON");
        var check = new Command("check", "Play a fixed set of runs offline and check every click is on its frame; status 1 names the first wrong one.");
        check.Options.Add(json);
        check.SetAction(parsed => Run(parsed.GetValue(json), Console.Out));
        return check;
    }

    /// <summary>Runs the check with <paramref name="renderer"/> (a fresh one when null), printing to <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(bool json, TextWriter output, RunRenderer? renderer = null)
    {
        if (!json)
        {
            output.WriteLine(TimingReport.Heading);
        }
        // Each row as its run ends, so a reader sees the check move.
        TimingReport report = TimingCheck.Run(json ? null : r =>
        {
            output.WriteLine(TimingReport.Row(r));
            output.Flush();
        }, renderer);
        output.WriteLine(json ? report.ToJson() : report.LastLine);
        return report.IsRight ? 0 : 1;
    }
}

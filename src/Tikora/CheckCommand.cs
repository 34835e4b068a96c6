using Tikora.Check;

namespace Tikora;

/// <summary>Plays the timing check and prints its table (or JSON); status 0 when every click is where it belongs.</summary>
internal static class CheckCommand
{
    /// <summary>Runs the check, printing to <paramref name="output"/>; returns the exit code.</summary>
    public static int Run(bool json, TextWriter output)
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
        });
        output.WriteLine(json ? report.ToJson() : report.LastLine);
        return report.IsRight ? 0 : 1;
    }
}

using BenchmarkDotNet.Running;

namespace Tikora.Benchmarks;

/// <summary>
/// Runs the benchmarks picked on the command line (<c>--filter '*FrameLoop*'</c>), the hold timings
/// (<c>hold [rounds]</c>), or the virtual output's pacing probe (<c>pacing [seconds]</c>).
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "hold")
        {
            HandoffHolds.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
            return;
        }
        if (args.Length > 0 && args[0] == "pacing")
        {
            VirtualPacing.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

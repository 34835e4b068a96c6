using BenchmarkDotNet.Running;

namespace Tikora.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (<c>--filter '*FrameLoop*'</c>), or the hold timings (<c>hold [rounds]</c>).</summary>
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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

using BenchmarkDotNet.Running;

namespace Tikora.Benchmarks;

/// <summary>
/// Runs the benchmarks picked on the command line (<c>--filter '*FrameLoop*'</c>), or with <c>pacing [seconds]</c> the
/// virtual output's pacing probe.
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pacing")
        {
            VirtualPacing.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

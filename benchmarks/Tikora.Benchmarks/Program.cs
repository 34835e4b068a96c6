using BenchmarkDotNet.Running;

namespace Tikora.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (<c>--filter '*FrameLoop*'</c>).</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

using BenchmarkDotNet.Running;

namespace Knack.Benchmarks;

internal static class Program
{
    /// <summary>Runs the benchmarks picked on the command line, e.g. <c>--filter '*Frame*'</c>.</summary>
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

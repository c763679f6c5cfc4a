using BenchmarkDotNet.Running;

namespace Knack.Benchmarks;

internal static class Program
{
    /// <summary>
    /// Runs the benchmarks picked on the command line, e.g. <c>--filter '*Frame*'</c>; with nothing
    /// picked, every benchmark with a short job.
    /// </summary>
    private static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length > 0 ? args : ["--filter", "*", "--job", "short"]);
}

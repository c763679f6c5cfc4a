using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Knack.Benchmarks.Desktop;

/// <summary>
/// Time from starting the published game (one self-contained, ReadyToRun file) to level 1's first frame
/// on screen, beside a bare window of the drawing library published the same way and opened with the
/// same flags; and the game's headless start (<c>--headless --frames 1</c>, to its exit) beside the same
/// file printing a greeting. Both are published once into a temporary folder; every iteration starts
/// new processes and stops the clock when the window's first frame is on screen, or when the process
/// has ended. Needs a display (xvfb-run -a).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class FirstFrameBenchmarks
{
    /// <summary>
    /// Must stay the exact start of the line the started program prints, as in "first frame on
    /// screen 212 ms after the start"; the number after it is ignored, since the clock here is the
    /// measure.
    /// </summary>
    private const string FirstFrameLine = "first frame on screen";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly AlternatingRatio ratio = new("Start to the first frame on screen, level 1", "bare window", "game");
    private readonly AlternatingRatio headless = new("Start to exit, headless, level 1, one frame", "hello world", "game");
    private string folder = null!;
    private string game = null!;
    private string bare = null!;
    private Process? running;

    [GlobalSetup]
    public void Setup()
    {
        // Checked before publishing, so a run without a display fails at once instead of after two
        // builds.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The first-frame benchmarks need a display: run them under xvfb-run -a.");
        }

        string root = RepositoryRoot();
        folder = Directory.CreateTempSubdirectory("knack-first-frame-").FullName;
        game = Publish(Path.Combine(root, "src", "Knack.Desktop", "Knack.Desktop.csproj"), "game", "Knack.Desktop");
        bare = Publish(Path.Combine(root, "bench", "Knack.BareWindow", "Knack.BareWindow.csproj"), "bare", "Knack.BareWindow");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (ratio.Rounds > 0)
        {
            ratio.Publish();
        }

        if (headless.Rounds > 0)
        {
            headless.Publish();
        }

        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => running = StartUntilFirstFrame(bare);

    [Benchmark]
    public void Level1() => running = StartUntilFirstFrame(game, "--scene", "1", "--frames", "1", "--profile");

    /// <summary>One start of each, timed apart; the time reported is that of both.</summary>
    [Benchmark]
    public void Alternating()
    {
        long start = Stopwatch.GetTimestamp();
        Finish(StartUntilFirstFrame(bare));
        double anchor = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        start = Stopwatch.GetTimestamp();
        running = StartUntilFirstFrame(game, "--scene", "1", "--frames", "1", "--profile");
        ratio.Record(anchor, Stopwatch.GetElapsedTime(start).TotalMicroseconds);
    }

    /// <summary>One headless start of each, to its exit, timed apart; the time reported is that of both.</summary>
    [Benchmark]
    public void HeadlessAlternating()
    {
        double anchor = RunToExit(bare, "--hello");
        headless.Record(anchor, RunToExit(game, "--headless", "--scene", "1", "--frames", "1"));
    }

    /// <summary>
    /// Runs outside the measured time, so the shutdown of the process left in the field is not
    /// counted in the iteration.
    /// </summary>
    [IterationCleanup]
    public void WaitForExit()
    {
        if (running is { } process)
        {
            Finish(process);
            running = null;
        }
    }

    private static Process StartUntilFirstFrame(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException($"Cannot start {program}.");
        // The empty handler discards error output, but reading it keeps the pipe from filling up
        // and blocking the child before its first frame.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        // A null line means the output closed without the marker; the loop then ends and the start
        // is reported as failed.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal))
            {
                return process;
            }

            if (deadline.Elapsed > Limit)
            {
                break;
            }
        }

        process.Kill();
        // The exit code reads -1 when the process has not ended within five seconds of being
        // killed.
        throw new InvalidOperationException($"{Path.GetFileName(program)} showed no first frame (exit code {(process.WaitForExit(5000) ? process.ExitCode : -1)}).");
    }

    /// <summary>Microseconds from starting <paramref name="program"/> to its exit, which must be a clean one.</summary>
    private static double RunToExit(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Cannot start {program}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit((int)Limit.TotalMilliseconds))
        {
            process.Kill();
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not end.");
        }

        double elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} ended with exit code {process.ExitCode}: {error.Result}{output.Result}");
        }

        return elapsed;
    }

    /// <summary>Reads the rest of the output and waits for the process to end, off the clock.</summary>
    private static void Finish(Process process)
    {
        // Draining comes before waiting, because a child blocked on a full output pipe would never
        // exit.
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit((int)Limit.TotalMilliseconds))
        {
            process.Kill();
            throw new InvalidOperationException("A started program did not end.");
        }

        process.Dispose();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the running binaries' folder to the nearest ancestor holding the solution
        // file; the parent of the drive's root is null, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Knack.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The benchmark runs outside the repository: cannot find Knack.sln above it.");
    }

    private string Publish(string project, string name, string assembly)
    {
        string output = Path.Combine(folder, name);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Native precompilation targets one platform, so the current machine's runtime identifier
        // is passed.
        foreach (string arg in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "-p:PublishReadyToRun=true", "-o", output })
        {
            info.ArgumentList.Add(arg);
        }

        using var publish = Process.Start(info)!;
        string log = publish.StandardOutput.ReadToEnd() + publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            throw new InvalidOperationException($"Publishing {name} failed:\n{log}");
        }

        return Path.Combine(output, OperatingSystem.IsWindows() ? assembly + ".exe" : assembly);
    }
}

using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Knack.Desktop.Cli;
using Knack.Desktop.Session;
using Knack.Shell;

namespace Knack.Benchmarks.Desktop;

/// <summary>
/// Replays a session of level 3 played by hand (46 s: the opening, then 18 taps, misses and hits, each
/// with its banner) in the real window at 1280x720, frames uncapped, through the desktop host itself,
/// and reads its frame timer: the draw phase's time (mean, 95th and 99th percentile, longest) and the
/// bytes it allocated per frame after the opening, and how many pictures were painted against how many
/// the session met. The time BenchmarkDotNet reports is that of the whole session. Needs a display
/// (xvfb-run -a).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class PlayReplayBenchmarks
{
    /// <summary>Frames of the opening, left out of the steady figures: its views, hands and pictures have shown by then.</summary>
    private const int Opening = 300;

    private readonly List<double> submitMs = [];
    private long steadyBytes;
    private long steadyFrames;
    private string? pictures;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The replay benchmark needs a display: run it under xvfb-run -a.");
        }
    }

    [Benchmark]
    public void Level3PlayedSession()
    {
        var buildList = GameScenes.CreateBuildList();
        var replay = Knack.Desktop.Cli.CommandLine.LoadReplay(Path.Combine(AppContext.BaseDirectory, "Sessions", "level3-play.replay"), buildList);
        var host = new DesktopHost(new DesktopOptions { Profile = true }, buildList, 0, replay);
        if (host.Run() != 0)
        {
            throw new InvalidOperationException("The replay did not play to its end.");
        }

        var timer = host.Timer;
        for (int i = Opening; i < timer.Count; i++)
        {
            submitMs.Add(timer.SubmitMilliseconds[i]);
            steadyBytes += timer.SubmitBytes[i];
            steadyFrames++;
        }

        var renderer = host.Renderer!;
        pictures = $"{renderer.SpritesRasterised} pictures painted for {renderer.SpritesMet} met, {renderer.SpritesFreed} freed, {renderer.SpritesMetUnannounced} waited for";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (submitMs.Count == 0)
        {
            return;
        }

        var sorted = submitMs.Order().ToList();
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Level 3 played session, after the opening ({steadyFrames} frames over all runs): draw phase mean {sorted.Average():F2} ms, p95 {At(0.95):F2} ms, p99 {At(0.99):F2} ms, longest {sorted[^1]:F2} ms; {(double)steadyBytes / steadyFrames:F1} B per frame"));
        Console.WriteLine($"// {pictures}");
    }
}

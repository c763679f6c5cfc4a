using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Knack.Desktop.Rendering;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;
using Raylib_cs;

namespace Knack.Benchmarks.Desktop;

/// <summary>
/// One windowed frame at 1280x720 (a real window; run under a display, e.g. <c>xvfb-run -a</c>): each
/// level in steady play, frame function and drawing included, beside two anchors with the same window
/// settings: a bare window that only clears and presents, and the same frame's draw list captured from
/// the renderer and replayed straight through the drawing library (<see cref="DrawListReplay"/>: the
/// same draws and triangles, checked). The level over the replay is the layer's own cost; the level
/// over the bare window also holds the pixels any renderer of that picture must shade.
/// <see cref="Alternating"/> runs the three in turns in one process and prints both median ratios and
/// each side's frame-time percentiles into the log. Each multisampling setting runs in its own process,
/// since a window takes it when it opens; each side draws through the same multisampled target as
/// the game when there is one. The allocation column is the bytes a frame of play allocates.
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Frames of each side in a row, and rounds of those per call of <see cref="Alternating"/>.</summary>
    private const int Block = 12;
    private const int RoundsPerCall = 10;

    private readonly List<double> bareFrames = new(4096);
    private readonly List<double> replayFrames = new(4096);
    private readonly List<double> levelFrames = new(4096);
    private Action bareFrame = null!;
    private Action replayFrame = null!;
    private Action sceneFrame = null!;
    private EngineRuntime runtime = null!;
    private SceneRenderer renderer = null!;
    private DrawListReplay replay = null!;
    private AlternatingRatio clearOnly = null!;
    private AlternatingRatio equalWork = null!;
    private MultisampleTarget? multisampled;

    [Params(0, 2, 4, 8)]
    public int Msaa { get; set; }

    /// <summary>Build index of the level: 1 to 4.</summary>
    [Params(1, 2, 3, 4)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run -a.");
        }

        bareFrame = BareFrame;
        replayFrame = ReplayFrame;
        sceneFrame = SceneFrame;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Knack benchmark");
        if (Msaa > 0)
        {
            multisampled = MultisampleTarget.Create(Msaa, out string? problem)
                ?? throw new InvalidOperationException($"No {Msaa}x target: {problem}");
        }

        Raylib.SetTargetFPS(0);
        runtime = new EngineRuntime(GameScenes.CreateBuildList(), DefaultModules.Create(), 1, Width, Height);
        renderer = new SceneRenderer(runtime);
        runtime.Draw = () => renderer.Draw(Width, Height);
        runtime.Boot(Level);

        // Past the level's opening: its camera glide, its first banners and the textures they meet.
        for (int i = 0; i < 300; i++)
        {
            SceneFrame();
            BareFrame();
        }

        var capture = new FrameCapture();
        renderer.Capture = capture;
        SceneFrame();
        renderer.Capture = null;
        replay = new DrawListReplay(capture);
        for (int i = 0; i < 30; i++)
        {
            ReplayFrame();
        }

        string? unequal = Unequal();
        if (unequal is not null)
        {
            throw new InvalidOperationException($"The replay does not draw what the level draws: {unequal}");
        }

        string title = string.Create(CultureInfo.InvariantCulture, $"Level {Level} frame, {Width}x{Height}, MSAA {(Msaa > 0 ? $"{Msaa}x" : "off")}");
        clearOnly = new AlternatingRatio(title + ", against a window that only clears", "clear-only", "level");
        equalWork = new AlternatingRatio(title + ", against the same draws straight through Raylib", "replay", "level");
        Console.WriteLine($"// Level {Level}: {capture.DrawCalls} mesh draws, {capture.Triangles} triangles on both sides");
        if (multisampled is not null)
        {
            Console.WriteLine($"// {Msaa}x asked, {multisampled.Samples}x drawn{(multisampled.Problem is { } why ? $": {why}" : string.Empty)}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (clearOnly.Rounds > 0)
        {
            clearOnly.Publish();
            equalWork.Publish();
            Console.WriteLine(Percentiles("clear-only", bareFrames));
            Console.WriteLine(Percentiles("replay", replayFrames));
            Console.WriteLine(Percentiles("level", levelFrames));
            if (Unequal() is { } unequal)
            {
                Console.WriteLine($"// WARNING: by the end the level drew otherwise than its replay: {unequal}");
            }
        }

        replay.Dispose();
        renderer.Dispose();
        multisampled?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => BareFrame();

    [Benchmark]
    public void ReplayedDrawList() => ReplayFrame();

    [Benchmark]
    public void LevelFrame() => SceneFrame();

    /// <summary>Rounds of a block of frames of each side in turn, every frame timed on its own.</summary>
    [Benchmark]
    public void Alternating()
    {
        for (int round = 0; round < RoundsPerCall; round++)
        {
            double bare = TimeBlock(bareFrame, bareFrames);
            double replayed = TimeBlock(replayFrame, replayFrames);
            double level = TimeBlock(sceneFrame, levelFrames);
            clearOnly.Record(bare, level);
            equalWork.Record(replayed, level);
        }
    }

    /// <summary>Mean frame time of a block in microseconds; each frame's milliseconds go to <paramref name="frames"/>.</summary>
    private static double TimeBlock(Action frame, List<double> frames)
    {
        double total = 0;
        for (int i = 0; i < Block; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames.Add(elapsed);
            total += elapsed;
        }

        return total * 1000.0 / Block;
    }

    private static string Percentiles(string side, List<double> frames)
    {
        var sorted = frames.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return string.Create(
            CultureInfo.InvariantCulture,
            $"//   {side}: {sorted.Length} frames, p50 {At(0.5):F2} ms, p95 {At(0.95):F2} ms, p99 {At(0.99):F2} ms, max {sorted[^1]:F2} ms");
    }

    private void BareFrame()
    {
        Raylib.BeginDrawing();
        multisampled?.Begin(Width, Height);
        Raylib.ClearBackground(Color.SkyBlue);
        multisampled?.Resolve();
        Raylib.EndDrawing();
    }

    private void ReplayFrame()
    {
        Raylib.BeginDrawing();
        multisampled?.Begin(Width, Height);
        replay.Draw();
        multisampled?.Resolve();
        Raylib.EndDrawing();
    }

    private void SceneFrame()
    {
        Raylib.BeginDrawing();
        multisampled?.Begin(Width, Height);
        runtime.RunFrame(1.0 / 60.0);
        multisampled?.Resolve();
        Raylib.EndDrawing();
    }

    /// <summary>How the last level frame and the last replayed frame differ in draws or triangles; null when they do not.</summary>
    private string? Unequal()
    {
        var (draws, triangles) = renderer.LastFrame;
        return draws == replay.Draws && triangles == replay.Triangles
            ? null
            : $"level {draws} draws, {triangles} triangles; replay {replay.Draws} draws, {replay.Triangles} triangles";
    }
}

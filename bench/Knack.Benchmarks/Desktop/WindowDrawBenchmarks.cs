using BenchmarkDotNet.Attributes;
using Knack.Desktop;
using Knack.Engine.Core;
using Knack.Shell;
using Raylib_cs;

namespace Knack.Benchmarks.Desktop;

/// <summary>
/// One windowed frame at 1280x720 (a real window; run under a display, e.g. <c>xvfb-run -a</c>): each
/// level in steady play, frame function and drawing included, beside a bare window of the same
/// settings that only clears and presents (through the same multisampled target as the game when
/// there is one). The allocation column is the bytes a frame of play allocates.
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    private EngineRuntime runtime = null!;
    private SceneRenderer renderer = null!;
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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Knack benchmark");
        if (Msaa > 0)
        {
            multisampled = MultisampleTarget.Create(Msaa, out string? problem)
                ?? throw new InvalidOperationException($"No {Msaa}x target: {problem}");
        }

        Raylib.SetTargetFPS(0);
        runtime = new EngineRuntime(GameScenes.CreateBuildList(), 1, Width, Height);
        renderer = new SceneRenderer(runtime);
        runtime.Draw = () => renderer.Draw(Width, Height);
        runtime.Boot(Level);

        // Past the level's opening: its camera glide, its first banners and the textures they meet.
        for (int i = 0; i < 300; i++)
        {
            SceneFrame();
            BareFrame();
        }

        if (multisampled is not null)
        {
            Console.WriteLine($"// {Msaa}x asked, {multisampled.Samples}x drawn{(multisampled.Problem is { } why ? $": {why}" : string.Empty)}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        multisampled?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => BareFrame();

    [Benchmark]
    public void LevelFrame() => SceneFrame();

    private void BareFrame()
    {
        Raylib.BeginDrawing();
        multisampled?.Begin(Width, Height);
        Raylib.ClearBackground(Color.SkyBlue);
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
}

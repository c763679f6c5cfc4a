using BenchmarkDotNet.Attributes;
using Knack.Desktop;
using Knack.Engine.Core;
using Knack.Shell;
using Raylib_cs;

namespace Knack.Benchmarks.Desktop;

/// <summary>
/// One windowed frame at 1280x720 (a real window; run under a display, e.g. <c>xvfb-run -a</c>): each
/// level in steady play, frame function and drawing included, beside a bare window of the same
/// settings that only clears and presents. Each multisampling setting runs in its own process, since
/// a window takes it when it opens. The allocation column is the bytes a frame of play allocates.
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    private EngineRuntime runtime = null!;
    private SceneRenderer renderer = null!;

    [Params(0, 4)]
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
        Raylib.SetConfigFlags(Msaa > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Knack benchmark");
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => BareFrame();

    [Benchmark]
    public void LevelFrame() => SceneFrame();

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
    }

    private void SceneFrame()
    {
        Raylib.BeginDrawing();
        runtime.RunFrame(1.0 / 60.0);
        Raylib.EndDrawing();
    }
}

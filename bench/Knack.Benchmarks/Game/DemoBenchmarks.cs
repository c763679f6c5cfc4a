using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Demos;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Shell;
using Veltrace;

namespace Knack.Benchmarks.Game;

/// <summary>
/// A frame of each demonstration scene while the player holds the pointer on the crates: at 30 frames
/// a second every frame runs one prediction pass of 40 steps (the shooters' default 30 passes a
/// second), so a frame's time is the worst frame while aiming, against the 16.7 ms budget, and its
/// allocation is what one pass allocates in the steady state.
/// </summary>
[MemoryDiagnoser]
public class DemoBenchmarks
{
    private HeadlessHost host = null!;

    [Params(GameScenes.Demo3D, GameScenes.Demo2D)]
    public string Scene { get; set; } = GameScenes.Demo3D;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(GameScenes.CreateBuildList()).Boot(Scene);
        host.RunFor(1.5, 1.0 / 30.0);
        host.Runtime.MakeCurrent();
        var target = Scene == GameScenes.Demo3D
            ? Demo3DScene.PyramidBase + new Vector3(0f, DemoProps.CrateSize / 2f, 0f)
            : new Vector3(Demo2DScene.PyramidBase, 0f) + new Vector3(0f, 1.5f, 0f);
        var screen = Camera.Main!.WorldToScreenPoint(target);
        host.PointerDown(new Vector2(screen.X, screen.Y));

        // Past the first passes, so that every cache the passes use is built.
        host.RunFor(2.0, 1.0 / 30.0);

        // Each measured frame must carry exactly one full pass.
        var passes = new List<int>();
        PredictionSystem.OnSimulate += passes.Add;
        host.Frames(30, 1.0 / 30.0);
        PredictionSystem.OnSimulate -= passes.Add;
        if (passes.Count != 30 || passes.Exists(n => n != 40))
        {
            throw new InvalidOperationException($"Expected one 40-step pass per frame over 30 frames, saw {passes.Count}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void AimingFrame() => host.Frame(1.0 / 30.0);
}

using BenchmarkDotNet.Attributes;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Shell;

namespace Knack.Benchmarks.Game;

/// <summary>
/// A headless frame of each level once its bodies rest and the player waits, with the physics world
/// skipping its quiet steps, beside the same level whose world steps them anyway. Both hosts run the
/// same level from the same seed in one process; the frames carry one fixed step or none.
/// </summary>
[MemoryDiagnoser]
public class QuietFrameBenchmarks
{
    private HeadlessHost stepping = null!;
    private HeadlessHost skipping = null!;

    /// <summary>Build index of the level: 1 to 4.</summary>
    [Params(1, 2, 3, 4)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stepping = Boot();
        stepping.Runtime.GetModule<PhysicsModule>()!.DefaultWorld.SkipsQuietSteps = false;
        skipping = Boot();
        for (int i = 0; i < 900; i++)
        {
            stepping.Frame(1.0 / 60.0);
            skipping.Frame(1.0 / 60.0);
        }

        var world = skipping.Runtime.GetModule<PhysicsModule>()!.DefaultWorld;
        long before = world.QuietSteps;
        skipping.Frames(60);
        Console.WriteLine($"// Level {Level}: {world.QuietSteps - before} of the 50 steps of a second of waiting were quiet");
    }

    [Benchmark(Baseline = true)]
    public void SteppingEveryStep() => stepping.Frame(1.0 / 60.0);

    [Benchmark]
    public void SkippingQuietSteps() => skipping.Frame(1.0 / 60.0);

    private HeadlessHost Boot() => new HeadlessHost(GameScenes.CreateBuildList(), seed: 1).Boot(Level);
}

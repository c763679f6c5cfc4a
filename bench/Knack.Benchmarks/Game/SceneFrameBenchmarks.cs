using BenchmarkDotNet.Attributes;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Benchmarks.Game;

/// <summary>
/// The steady headless frame of every scene of the build list past the start-up scene (which hands
/// over to level 1 within its first second): the scene booted, fifteen seconds of waiting played at
/// 60 frames a second, then one frame of 1/60 s, carrying a fixed step in most frames. Time and bytes
/// a frame; the aiming frame of the demonstrations is in <see cref="DemoBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private HeadlessHost host = null!;

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = LevelFlow.Level1;

    public static IEnumerable<string> Scenes()
    {
        var list = GameScenes.CreateBuildList();
        for (int i = 1; i < list.Count; i++)
        {
            yield return list.NameOf(i);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 1).Boot(Scene);
        host.Frames(900);
        if (host.ActiveScene.Name != Scene)
        {
            throw new InvalidOperationException($"{Scene} handed over to {host.ActiveScene.Name} while waiting.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Frame(1.0 / 60.0);
}

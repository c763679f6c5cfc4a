using BenchmarkDotNet.Attributes;
using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Benchmarks.Core;

/// <summary>
/// The engine's own per-frame work in a steady frame: 100 idle behaviours, every phase, a fixed step
/// every few frames. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var list = new BuildList().Add("Idle", _ =>
        {
            for (int i = 0; i < 100; i++)
            {
                new SceneObject($"Idle {i}").AddComponent<IdleBehaviour>();
            }
        });
        host = new HeadlessHost(list).Boot();
        host.Frames(10);
    }

    [Benchmark]
    public void Frame() => host.Frame(1.0 / 60.0);

    private sealed class IdleBehaviour : Behaviour
    {
        protected internal override void OnUpdate()
        {
        }
    }
}

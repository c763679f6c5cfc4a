using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics2D;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// The 2D twin of <see cref="TriggerFrameBenchmark"/>: a kinematic body with a trigger box moved every
/// frame across a row of ten static boxes, every other one a trigger. Neither side of these pairs is
/// dynamic, so the engine finds their overlaps itself; that and the callbacks should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TriggerFrame2DBenchmark
{
    private HeadlessHost host = null!;
    private Transform hand = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var list = new BuildList().Add("Triggers 2D", _ =>
        {
            for (int i = 0; i < 10; i++)
            {
                var ghost = new SceneObject($"Ghost {i}");
                ghost.Transform.Position = new Vector3(i * 0.8f, 1f, 0f);
                ghost.AddComponent<BoxCollider2D>().IsTrigger = i % 2 == 0;
            }

            var handObject = new SceneObject("Hand");
            handObject.AddComponent<RigidBody2D>().IsKinematic = true;
            handObject.AddComponent<BoxCollider2D>().IsTrigger = true;
            hand = handObject.Transform;
        });
        host = new HeadlessHost(list).Boot();
        host.Frames(10, 0.02);
    }

    [Benchmark]
    public void Frame()
    {
        frame = (frame + 1) % 200;
        hand.Position = new Vector3(MathF.Abs(frame - 100) * 0.08f, 1f, 0f);
        host.Frame(0.02);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// A frame with one fixed step of a scene like the cup tower's: a kinematic hand with a trigger box
/// moved every frame over ten static trigger boxes. The trigger search should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TriggerFrameBenchmark
{
    private HeadlessHost host = null!;
    private Transform hand = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var list = new BuildList().Add("Triggers", _ =>
        {
            for (int i = 0; i < 10; i++)
            {
                var ghost = new SceneObject($"Ghost {i}");
                ghost.Transform.Position = new Vector3(i * 0.8f, 1f, 0f);
                ghost.AddComponent<BoxCollider>().IsTrigger = true;
            }

            var handObject = new SceneObject("Hand");
            handObject.AddComponent<RigidBody>().IsKinematic = true;
            handObject.AddComponent<BoxCollider>().IsTrigger = true;
            hand = handObject.Transform;
        });
        host = new HeadlessHost(list).Boot();
        host.Frames(10, 0.02);
    }

    [Benchmark]
    public void Frame()
    {
        // Sweep the hand back and forth across the row so that overlaps begin and end.
        frame = (frame + 1) % 200;
        hand.Position = new Vector3(MathF.Abs(frame - 100) * 0.08f, 1f, 0f);
        host.Frame(0.02);
    }
}

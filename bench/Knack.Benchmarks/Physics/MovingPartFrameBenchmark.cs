using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// A frame with one fixed step in which a collider moves within its body: a kinematic lift whose deck
/// (a child box collider) rises and sinks every frame under a resting crate. The body's shapes follow
/// the deck by being rebuilt in each step it moved (new shapes, some 0.4 KB); <see cref="StillFrame"/>,
/// the same scene with the deck at rest, should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MovingPartFrameBenchmark
{
    private HeadlessHost host = null!;
    private Transform deck = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var list = new BuildList().Add("Lift", _ =>
        {
            var lift = new SceneObject("Lift");
            lift.AddComponent<RigidBody>().IsKinematic = true;
            var deckObject = new SceneObject("Deck", lift.Transform);
            deckObject.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
            deck = deckObject.Transform;

            var crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(0f, 0.6f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
        });
        host = new HeadlessHost(list).Boot();
        host.Frames(50, 0.02);
    }

    [Benchmark(Baseline = true)]
    public void StillFrame() => host.Frame(0.02);

    [Benchmark]
    public void MovingFrame()
    {
        frame = (frame + 1) % 100;
        deck.LocalPosition = new Vector3(0f, MathF.Abs(frame - 50) * 0.004f, 0f);
        host.Frame(0.02);
    }
}

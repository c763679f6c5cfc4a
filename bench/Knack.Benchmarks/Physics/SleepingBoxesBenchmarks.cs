/*
 * Measures what a step costs when there is nothing to move, in three worlds with the same floor
 * and boxes. Setup builds two layer worlds through LayerScene, turns the skipping off in one of
 * them, builds the bare world to match and steps all three until the boxes sleep. The benchmarks
 * then only step, so nothing wakes a box and no reset is needed between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using RigidBody = Knack.Engine.Physics.RigidBody;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// One step of a world whose boxes all sleep on a floor (1 or 200 boxes): bare Jitter2, the layer
/// stepping it anyway, and the layer skipping the quiet step. All three are checked to rest.
/// </summary>
[MemoryDiagnoser]
public class SleepingBoxesBenchmarks
{
    private const float Step = 0.02f;

    private HeadlessHost host = null!;
    private PhysicsWorld stepping = null!;
    private PhysicsWorld skipping = null!;
    private World bare = null!;

    [Params(1, 200)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new BuildList().Add("Bench", _ => { })).Boot();
        var module = host.Runtime.GetModule<PhysicsModule>()!;
        stepping = module.WorldFor(LayerScene("Stepping"))!;
        // Set before the settling loop, so this world has taken every step in full by the time it
        // is measured.
        stepping.SkipsQuietSteps = false;
        skipping = module.WorldFor(LayerScene("Skipping"))!;

        // Takes its solve mode from a layer world, which therefore has to be built first.
        bare = new World { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = skipping.Jitter.SolveMode };
        var floor = bare.CreateRigidBody();
        floor.AddShape(new BoxShape(100f, 1f, 100f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var box = bare.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = Place(i);
        }

        // 600 steps of 0.02 s give the boxes 12 s to fall asleep.
        for (int i = 0; i < 600; i++)
        {
            bare.Step(Step, false);
            stepping.Step(Step);
            skipping.Step(Step);
        }

        // One box still awake would turn the figures into those of a moving world, so Setup stops
        // instead. The floor does not count here, as a static body is not among the active ones.
        if (bare.RigidBodies.Active.Length != 0 || stepping.Jitter.RigidBodies.Active.Length != 0 || skipping.Jitter.RigidBodies.Active.Length != 0)
        {
            throw new InvalidOperationException("The boxes did not all come to rest.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => bare.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitter() => bare.Step(Step, false);

    [Benchmark]
    public void LayerStepping() => stepping.Step(Step);

    [Benchmark]
    public void LayerSkipping() => skipping.Step(Step);

    /// <summary>
    /// Rows of 15 at 2 m spacing leave 1 m between unit boxes, so none touches its neighbour. The
    /// centre at 0.5 puts each box right on the floor, whose top is y = 0. Box 199 stands at x = 8,
    /// z = 26.
    /// </summary>
    private static Vector3 Place(int i) => new((i % 15) * 2f, 0.5f, (i / 15) * 2f);

    /// <summary>
    /// Repeats the bare world's layout with scene objects. The floor gets a collider but no rigid
    /// body, which keeps it fixed, while each box gets both.
    /// </summary>
    private Scene LayerScene(string name)
    {
        var scene = SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        SceneManager.MoveObjectToScene(floor, scene);
        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject($"Box {i}");
            box.Transform.Position = Place(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
            SceneManager.MoveObjectToScene(box, scene);
        }

        return scene;
    }
}

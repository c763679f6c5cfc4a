using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Knack.Engine.Physics.RigidBody;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// One fixed step of the live 3D world through the engine's physics layer, beside the same step of a
/// bare Jitter2 world built directly: a resting stack of 12 boxes (kept awake, so that both solve the
/// stack every step) and one sphere in flight.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsStepBenchmarks
{
    private const float Step = 0.02f;
    private const int BoxCount = 12;
    private const int FlightSteps = 100;
    private static readonly Vector3 SphereStart = new(0f, 10f, 0f);
    private static readonly Vector3 SphereLaunch = new(3f, 9.81f, 1f);

    private PhysicsWorld stackLayer = null!;
    private PhysicsWorld sphereLayer = null!;
    private RigidBody sphere = null!;
    private World stackBare = null!;
    private World sphereBare = null!;
    private JitterBody bareSphere = null!;
    private int layerFlight;
    private int bareFlight;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new BuildList().Add("Bench", _ => { }));
        host.Boot();
        var module = host.Runtime.GetModule<PhysicsModule>()!;

        var stackScene = SceneManager.CreateScene("Stack", ScenePhysicsMode.Physics3D);
        Place(stackScene, Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false));
        for (int i = 0; i < BoxCount; i++)
        {
            Place(stackScene, Box(new Vector3(0f, 0.5f + i, 0f), Vector3.One, dynamic: true));
        }

        stackLayer = module.WorldFor(stackScene)!;
        stackLayer.Jitter.AllowDeactivation = false;

        var sphereScene = SceneManager.CreateScene("Sphere", ScenePhysicsMode.Physics3D);
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        sphere = ball.AddComponent<RigidBody>();
        Place(sphereScene, ball);
        sphereLayer = module.WorldFor(sphereScene)!;
        LaunchLayerSphere();

        stackBare = BareWorld();
        var floor = stackBare.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < BoxCount; i++)
        {
            var box = stackBare.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(0f, 0.5f + i, 0f);
            box.Damping = (0f, 0f);
        }

        stackBare.AllowDeactivation = false;

        sphereBare = BareWorld();
        bareSphere = sphereBare.CreateRigidBody();
        bareSphere.AddShape(new SphereShape(0.5f));
        bareSphere.Damping = (0f, 0f);
        LaunchBareSphere();

        // Settle both stacks before measuring their resting state.
        for (int i = 0; i < 200; i++)
        {
            stackLayer.Step(Step);
            stackBare.Step(Step, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stackLayer.Dispose();
        sphereLayer.Dispose();
        stackBare.Dispose();
        sphereBare.Dispose();
    }

    [BenchmarkCategory("Resting stack of 12 boxes")]
    [Benchmark(Baseline = true)]
    public void StackBareJitter() => stackBare.Step(Step, false);

    [BenchmarkCategory("Resting stack of 12 boxes")]
    [Benchmark]
    public void StackThroughLayer() => stackLayer.Step(Step);

    [BenchmarkCategory("One sphere in flight")]
    [Benchmark(Baseline = true)]
    public void SphereBareJitter()
    {
        // Both sides relaunch the same way every 100 steps so that the flight never runs away.
        if (++bareFlight == FlightSteps)
        {
            LaunchBareSphere();
        }

        sphereBare.Step(Step, false);
    }

    [BenchmarkCategory("One sphere in flight")]
    [Benchmark]
    public void SphereThroughLayer()
    {
        if (++layerFlight == FlightSteps)
        {
            LaunchLayerSphere();
        }

        sphereLayer.Step(Step);
    }

    private static World BareWorld() => new() { Gravity = new JVector(0f, -9.81f, 0f) };

    private static SceneObject Box(Vector3 position, Vector3 size, bool dynamic)
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (dynamic)
        {
            obj.AddComponent<RigidBody>().AngularDrag = 0f;
        }

        return obj;
    }

    private static void Place(Scene scene, SceneObject obj) => SceneManager.MoveObjectToScene(obj, scene);

    private void LaunchLayerSphere()
    {
        layerFlight = 0;
        sphere.Position = SphereStart;
        sphere.Velocity = SphereLaunch;
    }

    private void LaunchBareSphere()
    {
        bareFlight = 0;
        bareSphere.Position = SphereStart;
        bareSphere.Velocity = SphereLaunch;
    }
}

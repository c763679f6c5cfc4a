/*
 * Steps two 3D worlds that each hold one sphere in free flight, one through the physics layer and
 * one directly in Jitter2. Setup builds and launches both. Each benchmark then advances its own
 * world, counts its own steps and relaunches its sphere at the limit, so neither depends on the
 * other having run. With nothing to hit, the difference between them is the overhead of the layer
 * around a nearly empty step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Knack.Engine.Physics.RigidBody;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// One fixed step of a 3D world through the engine's physics layer, beside the same step of a bare
/// Jitter2 world built directly: one sphere in flight (the stack is in <see cref="StandingStackBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsStepBenchmarks
{
    private const float Step = 0.02f;
    private const int FlightSteps = 100;
    private static readonly Vector3 SphereStart = new(0f, 10f, 0f);
    /// <summary>
    /// Under a gravity of 9.81 the upward speed is used up after 1 s and the sphere is back near
    /// its start height after 2 s, which is 100 steps of 0.02 s. By then it has moved about 6 m
    /// along x and 2 m along z.
    /// </summary>
    private static readonly Vector3 SphereLaunch = new(3f, 9.81f, 1f);

    private PhysicsWorld sphereLayer = null!;
    private RigidBody sphere = null!;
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

        var sphereScene = SceneManager.CreateScene("Sphere", ScenePhysicsMode.Physics3D);
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        sphere = ball.AddComponent<RigidBody>();
        // The ball is moved before the launch below, so position and velocity are written to a
        // body that already belongs to the measured scene.
        Place(sphereScene, ball);
        sphereLayer = module.WorldFor(sphereScene)!;
        LaunchLayerSphere();

        sphereBare = BareWorld();
        bareSphere = sphereBare.CreateRigidBody();
        bareSphere.AddShape(new SphereShape(0.5f));
        // Clears Jitter2's default damping, which would otherwise slow the bare sphere in flight.
        bareSphere.Damping = (0f, 0f);
        LaunchBareSphere();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        sphereLayer.Dispose();
        sphereBare.Dispose();
    }

    [BenchmarkCategory("One sphere in flight")]
    [Benchmark(Baseline = true)]
    public void SphereBareJitter()
    {
        // Both sides relaunch the same way every 100 steps so that the flight never runs away.
        if (++bareFlight == FlightSteps)
        {
            LaunchBareSphere();
        }

        // False keeps the step on the calling thread, so no time goes into handing work to others.
        sphereBare.Step(Step, false);
    }

    [BenchmarkCategory("One sphere in flight")]
    [Benchmark]
    public void SphereThroughLayer()
    {
        // Same count as on the bare side: 99 steps in the first flight, then 100, since the
        // relaunching call steps as well.
        if (++layerFlight == FlightSteps)
        {
            LaunchLayerSphere();
        }

        sphereLayer.Step(Step);
    }

    private static World BareWorld() => new() { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = SolveMode.Deterministic };

    private static void Place(Scene scene, SceneObject obj) => SceneManager.MoveObjectToScene(obj, scene);

    private void LaunchLayerSphere()
    {
        layerFlight = 0;
        sphere.Position = SphereStart;
        sphere.Velocity = SphereLaunch;
    }

    /// <summary>
    /// Must mirror LaunchLayerSphere; a different launch would give the two sides different
    /// flights.
    /// </summary>
    private void LaunchBareSphere()
    {
        bareFlight = 0;
        bareSphere.Position = SphereStart;
        bareSphere.Velocity = SphereLaunch;
    }
}

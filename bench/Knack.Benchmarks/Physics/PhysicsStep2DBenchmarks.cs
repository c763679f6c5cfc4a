/*
 * Setup builds two worlds holding one circle each, one reached through a booted headless host and
 * one created directly, and launches both circles from the same shared constants. Each benchmark
 * then advances only its own world and its own flight counter, so neither side disturbs the
 * other's. The host runs no frames here: the layer's world is stepped by hand, which keeps frame
 * work out of the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics2D;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// One fixed step of a 2D world through the engine's physics layer, beside the same step of a bare
/// Aether world built directly: one circle in flight, relaunched the same way every 100 steps on
/// both sides (the 3D twin is <see cref="PhysicsStepBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStep2DBenchmarks
{
    private const float Step = 0.02f;
    private const int FlightSteps = 100;
    private static readonly Vector2 Start = new(0f, 10f);
    /// <summary>
    /// Upward speed equals one second of the bare world's gravity, so over 100 steps of 0.02 s (2
    /// s) the circle rises, falls back to about its starting height and drifts 6 units sideways.
    /// </summary>
    private static readonly Vector2 Launch = new(3f, 9.81f);

    private HeadlessHost host = null!;
    private PhysicsWorld2D layer = null!;
    private RigidBody2D circle = null!;
    private AetherWorld bare = null!;
    private AetherBody bareCircle = null!;
    private int layerFlight;
    private int bareFlight;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new BuildList().Add("Bench", _ => { }));
        host.Boot();
        var scene = SceneManager.CreateScene("Circle", ScenePhysicsMode.Physics2D);
        var ball = new SceneObject("Ball");
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        circle = ball.AddComponent<RigidBody2D>();
        // The ball must be in the new scene before the launch, because the world fetched next is
        // that scene's own.
        SceneManager.MoveObjectToScene(ball, scene);
        layer = host.Runtime.GetModule<PhysicsModule2D>()!.World2DFor(scene)!;
        LaunchLayerCircle();

        bare = new AetherWorld(new AetherVector(0f, -9.81f));
        bareCircle = bare.CreateBody(new AetherVector(Start.X, Start.Y), 0f, BodyType.Dynamic);
        bareCircle.CreateCircle(0.5f, 1f);
        LaunchBareCircle();
        // Unequal body counts would make the two timings incomparable, so setup throws.
        if (layer.BodyCount != bare.BodyList.Count)
        {
            throw new InvalidOperationException($"The layer's world holds {layer.BodyCount} bodies, the bare one {bare.BodyList.Count}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void CircleBareAether()
    {
        // The launch zeroes the counter and the step still follows, so every call times exactly
        // one step, with the relaunch added on each hundredth.
        if (++bareFlight == FlightSteps)
        {
            LaunchBareCircle();
        }

        bare.Step(Step);
    }

    [Benchmark]
    public void CircleThroughLayer()
    {
        if (++layerFlight == FlightSteps)
        {
            LaunchLayerCircle();
        }

        layer.Step(Step);
    }

    private void LaunchLayerCircle()
    {
        layerFlight = 0;
        circle.Position = Start;
        circle.Velocity = Launch;
    }

    private void LaunchBareCircle()
    {
        bareFlight = 0;
        bareCircle.Position = new AetherVector(Start.X, Start.Y);
        bareCircle.LinearVelocity = new AetherVector(Launch.X, Launch.Y);
    }
}

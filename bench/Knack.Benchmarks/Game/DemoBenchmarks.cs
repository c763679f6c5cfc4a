using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knack.Demos;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;
using Knack.Shell;
using Veltrace;

namespace Knack.Benchmarks.Game;

/// <summary>
/// A frame of each demonstration scene at 30 frames a second, in the states of steady play (an operation
/// is 30 frames, reported per frame):
/// <list type="bullet">
/// <item><c>Idle</c>: nothing fired, the pointer up, every crate asleep.</item>
/// <item><c>Aiming</c>: the pointer held on the crates, so every frame runs one prediction pass of 40
/// steps (the shooters' default 30 passes a second); its time is the worst frame while aiming, against
/// the 16.7 ms budget, and its allocation is what one pass allocates.</item>
/// <item><c>Flight</c>: the newest 16 balls in the air and bouncing among the crates, the pointer up. Each
/// operation starts by putting every ball back where it was just after the last shot, with its
/// velocity, so that every operation replays a volley in flight without firing.</item>
/// <item><c>Resting</c>: 30 s after the volley. In 2D every body sleeps by then; in 3D a few balls still
/// roll along the back wall (a rolling sphere barely slows) and any ball that bounced out of the yard
/// is still falling, so the world keeps stepping.</item>
/// </list>
/// The case <c>Demo2D, no CCD</c> is Demo2D with Aether's continuous collision turned off, for the
/// allocation column only: it is not how the game runs, and it shows which bytes Aether's time-of-impact
/// pass allocates (a distance proxy's vertex array for each shape of each contact it sweeps, each step).
/// </summary>
[MemoryDiagnoser]
public class DemoBenchmarks
{
    public const string Demo2DWithoutContinuousCollision = "Demo2D, no CCD";

    private const double FrameTime = 1.0 / 30.0;
    private const int FramesPerOperation = 30;

    private HeadlessHost host = null!;
    private Vector2 aim;
    private bool continuousBefore;
    private RigidBody2D[] balls2D = [];
    private RigidBody[] balls3D = [];
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];
    private Vector3[] velocities = [];
    private Vector3[] spins = [];

    public enum PlayState
    {
        Idle,
        Aiming,
        Flight,
        Resting,
    }

    [Params(GameScenes.Demo3D, GameScenes.Demo2D, Demo2DWithoutContinuousCollision)]
    public string Scene { get; set; } = GameScenes.Demo3D;

    [Params(PlayState.Idle, PlayState.Aiming, PlayState.Flight, PlayState.Resting)]
    public PlayState State { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        continuousBefore = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = Scene != Demo2DWithoutContinuousCollision;
        bool flat = Scene != GameScenes.Demo3D;
        host = new HeadlessHost(GameScenes.CreateBuildList()).Boot(flat ? GameScenes.Demo2D : GameScenes.Demo3D);
        host.RunFor(1.5, FrameTime);
        host.Runtime.MakeCurrent();
        var target = flat
            ? new Vector3(Demo2DScene.PyramidBase, 0f) + new Vector3(0f, 1.5f, 0f)
            : Demo3DScene.PyramidBase + new Vector3(0f, DemoProps.CrateSize / 2f, 0f);
        var screen = Camera.Main!.WorldToScreenPoint(target);
        aim = new Vector2(screen.X, screen.Y);

        switch (State)
        {
            case PlayState.Aiming:
                host.PointerDown(aim);

                // Past the first passes, so that every cache the passes use is built.
                host.RunFor(2.0, FrameTime);
                ExpectOnePassPerFrame();
                break;
            case PlayState.Flight:
                FireVolley();
                Snapshot(flat);
                break;
            case PlayState.Resting:
                FireVolley();
                host.RunFor(30.0, FrameTime);
                break;
            default:
                host.RunFor(2.0, FrameTime);
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuousBefore;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public void Frame()
    {
        if (State == PlayState.Flight)
        {
            Replay();
        }

        for (int i = 0; i < FramesPerOperation; i++)
        {
            host.Frame(FrameTime);
        }
    }

    /// <summary>Fires 20 balls, a third of a second apart, of which the scene keeps the newest 16.</summary>
    private void FireVolley()
    {
        for (int i = 0; i < 20; i++)
        {
            host.PointerDown(aim);
            host.RunFor(0.1, FrameTime);
            host.PointerUp(aim);
            host.RunFor(0.2, FrameTime);
        }
    }

    private void Snapshot(bool flat)
    {
        var container = SceneObject.Find("Projectiles Container")!.Transform;
        int count = container.ChildCount;
        positions = new Vector3[count];
        rotations = new Quaternion[count];
        velocities = new Vector3[count];
        spins = new Vector3[count];
        if (flat)
        {
            balls2D = new RigidBody2D[count];
        }
        else
        {
            balls3D = new RigidBody[count];
        }

        for (int i = 0; i < count; i++)
        {
            var ball = container.GetChild(i);
            positions[i] = ball.Position;
            rotations[i] = ball.Rotation;
            if (flat)
            {
                var body = balls2D[i] = ball.SceneObject.GetComponent<RigidBody2D>()!;
                velocities[i] = new Vector3(body.Velocity, 0f);
                spins[i] = new Vector3(0f, 0f, body.AngularVelocity);
            }
            else
            {
                var body = balls3D[i] = ball.SceneObject.GetComponent<RigidBody>()!;
                velocities[i] = body.Velocity;
                spins[i] = body.AngularVelocity;
            }
        }

        if (count != 16)
        {
            throw new InvalidOperationException($"Expected the scene to keep 16 balls, saw {count}.");
        }
    }

    private void Replay()
    {
        for (int i = 0; i < balls2D.Length; i++)
        {
            var body = balls2D[i];
            body.Transform.Position = positions[i];
            body.Transform.Rotation = rotations[i];
            body.Velocity = new Vector2(velocities[i].X, velocities[i].Y);
            body.AngularVelocity = spins[i].Z;
        }

        for (int i = 0; i < balls3D.Length; i++)
        {
            var body = balls3D[i];
            body.Transform.Position = positions[i];
            body.Transform.Rotation = rotations[i];
            body.Velocity = velocities[i];
            body.AngularVelocity = spins[i];
        }
    }

    private void ExpectOnePassPerFrame()
    {
        var passes = new List<int>();
        PredictionSystem.OnSimulate += passes.Add;
        host.Frames(30, FrameTime);
        PredictionSystem.OnSimulate -= passes.Add;
        if (passes.Count != 30 || passes.Exists(n => n != 40))
        {
            throw new InvalidOperationException($"Expected one 40-step pass per frame over 30 frames, saw {passes.Count}.");
        }
    }
}

using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Knack.Benchmarks.Physics;

/// <summary>
/// What solving contacts in a repeatable order costs: one step of bare Jitter2 worlds in
/// <see cref="SolveMode.Regular"/> and in <see cref="SolveMode.Deterministic"/> (the mode the engine's
/// worlds use, so that a game replays alike in every process). Both modes hold the same awake scene,
/// put back every 200 steps so that both always time the same pile: a standing stack of 12 boxes, or
/// 40 boxes piled in a heap.
/// </summary>
[MemoryDiagnoser]
public class SolveModeBenchmarks
{
    private const float Step = 0.02f;
    private const int Block = 200;

    private readonly List<(RigidBody Body, JVector Position, JQuaternion Orientation)> start = [];
    private World world = null!;
    private int steps;

    [Params(SolveMode.Regular, SolveMode.Deterministic)]
    public SolveMode Mode { get; set; }

    [Params(12, 40)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = Mode, AllowDeactivation = false };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Damping = (0f, 0f);

            // Twelve make a standing stack; more make a heap of three columns that lean on each other.
            box.Position = Boxes <= 12
                ? new JVector(0f, 0.5f + i, 0f)
                : new JVector(0.6f * (i % 3), 0.5f + (1.05f * (i / 3)), 0.3f * (i % 2));
            start.Add((box, box.Position, box.Orientation));
        }

        for (int i = 0; i < 12_000; i++)
        {
            StepOnce();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneStep() => StepOnce();

    private void StepOnce()
    {
        if (steps++ % Block == 0)
        {
            foreach (var (body, position, orientation) in start)
            {
                body.Position = position;
                body.Orientation = orientation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        world.Step(Step, false);
    }
}

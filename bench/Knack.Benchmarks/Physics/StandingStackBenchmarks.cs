using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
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
/// A standing, awake stack of 12 boxes on a floor, stepped through the engine's physics layer and
/// through a bare Jitter2 world built the same way. Every block of 200 steps starts by putting both
/// stacks back where they stand, so that both sides always time the same pile; both sides are checked
/// to hold the same bodies and contacts, warmed up past the JIT's tiers, and also timed in alternating
/// rounds in one process (the <see cref="Alternating"/> benchmark prints that ratio into the log).
/// </summary>
[MemoryDiagnoser]
public class StandingStackBenchmarks
{
    private const float Step = 0.02f;
    private const int BoxCount = 12;
    private const int Block = 200;
    private const int WarmupSteps = 12_000;

    private readonly List<RigidBody> layerBoxes = [];
    private readonly List<JitterBody> bareBoxes = [];
    private readonly AlternatingRatio ratio = new("Standing stack of 12 boxes, one step", "bare Jitter2", "layer");
    private HeadlessHost host = null!;
    private PhysicsWorld layer = null!;
    private World bare = null!;
    private Action bareBlock = null!;
    private Action layerBlock = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new BuildList().Add("Bench", _ => { }));
        host.Boot();
        var scene = SceneManager.CreateScene("Stack", ScenePhysicsMode.Physics3D);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        SceneManager.MoveObjectToScene(floor, scene);
        for (int i = 0; i < BoxCount; i++)
        {
            var box = new SceneObject($"Box {i}");
            box.Transform.Position = Standing(i);
            box.AddComponent<BoxCollider>();
            var body = box.AddComponent<RigidBody>();
            body.AngularDrag = 0f;
            layerBoxes.Add(body);
            SceneManager.MoveObjectToScene(box, scene);
        }

        layer = host.Runtime.GetModule<PhysicsModule>()!.WorldFor(scene)!;
        layer.Jitter.AllowDeactivation = false;

        // The same solver setting as the layer's worlds, so that both sides solve the stack alike.
        bare = new World { Gravity = new JVector(0f, -9.81f, 0f), AllowDeactivation = false, SolveMode = layer.Jitter.SolveMode };
        var bareFloor = bare.CreateRigidBody();
        bareFloor.AddShape(new BoxShape(20f, 1f, 20f));
        bareFloor.Position = new JVector(0f, -0.5f, 0f);
        bareFloor.MotionType = MotionType.Static;
        for (int i = 0; i < BoxCount; i++)
        {
            var box = bare.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = Standing(i);
            box.Damping = (0f, 0f);
            bareBoxes.Add(box);
        }

        bareBlock = BareBlock;
        layerBlock = LayerBlock;
        for (int i = 0; i < WarmupSteps / Block; i++)
        {
            BareBlock();
            LayerBlock();
        }

        CheckSameWork();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckSameWork();
        if (ratio.Rounds > 0)
        {
            ratio.Publish();
        }

        layer.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Block)]
    public void BareJitter() => BareBlock();

    [Benchmark(OperationsPerInvoke = Block)]
    public void ThroughLayer() => LayerBlock();

    /// <summary>A block of each side, timed apart; the time reported is that of one step of both.</summary>
    [Benchmark(OperationsPerInvoke = Block)]
    public void Alternating() => ratio.Round(bareBlock, layerBlock, Block);

    private static Vector3 Standing(int i) => new(0f, 0.5f + i, 0f);

    private void BareBlock()
    {
        for (int i = 0; i < bareBoxes.Count; i++)
        {
            var box = bareBoxes[i];
            box.Position = Standing(i);
            box.Orientation = JQuaternion.Identity;
            box.Velocity = JVector.Zero;
            box.AngularVelocity = JVector.Zero;
        }

        for (int i = 0; i < Block; i++)
        {
            bare.Step(Step, false);
        }
    }

    private void LayerBlock()
    {
        for (int i = 0; i < layerBoxes.Count; i++)
        {
            var box = layerBoxes[i];
            box.Position = Standing(i);
            box.Rotation = Quaternion.Identity;
            box.Velocity = Vector3.Zero;
            box.AngularVelocity = Vector3.Zero;
        }

        for (int i = 0; i < Block; i++)
        {
            layer.Step(Step);
        }
    }

    /// <summary>Both worlds hold the floor and 12 boxes, every box still stands, and both see the same contacts.</summary>
    private void CheckSameWork()
    {
        if (layer.BodyCount != bare.RigidBodies.Count - 1)
        {
            throw new InvalidOperationException($"The worlds hold different bodies: layer {layer.BodyCount}, bare {bare.RigidBodies.Count - 1}.");
        }

        for (int i = 0; i < BoxCount; i++)
        {
            Vector3 bareAt = bareBoxes[i].Position;
            Vector3 layerAt = layerBoxes[i].Position;
            // Resting contacts sink a box by about a centimetre into the one below; a fallen box is metres off.
            if (Vector3.Distance(bareAt, Standing(i)) > 0.2f || Vector3.Distance(bareAt, layerAt) > 0.01f)
            {
                throw new InvalidOperationException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Box {i} left the stack or the sides differ after a block: bare at {bareAt}, layer at {layerAt}."));
            }
        }

        int bareContacts = Contacts(bareBoxes);
        int layerContacts = 0;
        foreach (var body in layerBoxes)
        {
            layerContacts += body.Body!.Contacts.Count;
        }

        if (bareContacts != layerContacts)
        {
            throw new InvalidOperationException($"The stacks touch differently: layer {layerContacts} contacts, bare {bareContacts}.");
        }
    }

    private static int Contacts(List<JitterBody> bodies)
    {
        int count = 0;
        foreach (var body in bodies)
        {
            count += body.Contacts.Count;
        }

        return count;
    }
}

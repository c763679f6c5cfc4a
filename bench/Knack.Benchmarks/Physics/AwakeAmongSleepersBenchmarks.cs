/*
 * Measures what one rolling ball costs per step in three worlds built alike, two through the
 * physics layer and one directly in Jitter2. Setup builds the worlds, warms them in turn and
 * compares them with CheckSameWork. The unit of work is a block: BareBlock and Side.RunBlock each
 * relaunch the ball and then take the same number of steps, so the worlds can be compared whenever
 * each has finished a whole block. Cleanup compares them again before it publishes the ratios and
 * disposes of the worlds.
 */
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
/// One ball rolling down a lane between sleeping boxes (1, 50 or 200) on a floor, with or without a
/// kinematic lift that a script moves by its transform in every step: bare Jitter2, the layer, and the
/// layer made to walk every body and collider in every step. Every block of 200 steps
/// starts by putting each ball back at the start of its lane; all sides are checked to hold the same
/// bodies, sleepers and contacts, warmed up past the JIT's tiers, and timed in alternating rounds in
/// one process (the <see cref="Alternating"/> benchmark prints both ratios to bare into the log).
/// </summary>
[MemoryDiagnoser]
public class AwakeAmongSleepersBenchmarks
{
    private const float Step = 0.02f;
    /// <summary>
    /// 200 steps of 0.02 s make 4 s, in which a ball at 5 m/s rolls about 20 m, from x = -1 to
    /// about x = 19. The benchmarks also pass this as their operations per invoke, which turns the
    /// time of a block into the time of a step.
    /// </summary>
    private const int Block = 200;
    /// <summary>
    /// Steps each side takes before it is measured: 12,000 / 200 = 60 blocks.
    /// </summary>
    private const int WarmupSteps = 12_000;
    private const float BallRadius = 0.2f;
    /// <summary>
    /// The rows of boxes stand 2 m apart and each box is 1 m wide, so the lane runs from z = 0.5 to
    /// z = 1.5. A ball of radius 0.2 at z = 1 clears both rows by 0.3 m; touching a box would wake
    /// it.
    /// </summary>
    private static readonly Vector3 BallStart = new(-1f, BallRadius, 1f);
    private static readonly Vector3 BallVelocity = new(5f, 0f, 0f);
    /// <summary>
    /// Rolling without slipping: -5 / 0.2 = -25 rad/s about z cancels the forward speed at the
    /// point that touches the floor. Static fields initialise in textual order, so this must stay
    /// below BallVelocity.
    /// </summary>
    private static readonly Vector3 BallSpin = new(0f, 0f, -BallVelocity.X / BallRadius);
    /// <summary>
    /// Outside the grid of boxes, which starts at x = 0 and z = 0, and high enough that the 1 m
    /// cube stays at least 1 m above the floor at its lowest, so the lift touches nothing.
    /// </summary>
    private static readonly Vector3 LiftStart = new(-6f, 2f, -6f);

    private readonly List<JitterBody> bareBodies = [];
    private AlternatingRatio ratio = null!;
    private AlternatingRatio walkingRatio = null!;
    private HeadlessHost host = null!;
    private Side layer = null!;
    private Side walking = null!;
    private World bare = null!;
    private JitterBody bareBall = null!;
    /// <summary>
    /// Stays null unless MovingPart is set, and BareBlock moves the lift only when it is not null.
    /// </summary>
    private JitterBody? bareLift;
    /// <summary>
    /// The delegates are made once in Setup, because converting a method group on each call of
    /// Alternating would allocate and show up in the memory figures.
    /// </summary>
    private Action bareBlock = null!;
    private Action layerBlock = null!;
    private Action walkingBlock = null!;

    [Params(1, 50, 200)]
    public int Boxes { get; set; }

    [Params(false, true)]
    public bool MovingPart { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string title = string.Create(
            CultureInfo.InvariantCulture, $"A ball rolling among {Boxes} sleeping boxes{(MovingPart ? " and a moving lift" : "")}, one step");
        ratio = new AlternatingRatio(title, "bare Jitter2", "layer");
        walkingRatio = new AlternatingRatio(title, "bare Jitter2", "layer walking everything");
        host = new HeadlessHost(new BuildList().Add("Bench", _ => { })).Boot();
        layer = LayerSide("Layer");
        walking = LayerSide("Walking");
        // This one switch is what sets the walking side apart from the layer side; it is set
        // before the warm-up so that the warmed code is the measured code.
        walking.World.SkipsQuietSteps = false;

        // The solve mode is copied from the layer's own Jitter2 world, so the layer sides must
        // exist before the bare one.
        bare = new World { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = layer.World.Jitter.SolveMode };
        var floor = bare.CreateRigidBody();
        floor.AddShape(new BoxShape(100f, 1f, 100f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var box = bare.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = Place(i);
            // Jitter2 damps bodies by default; zero damping matches the drag taken off in
            // LayerSide and lets the ball keep its speed down the lane.
            box.Damping = (0f, 0f);
            bareBodies.Add(box);
        }

        bareBall = bare.CreateRigidBody();
        bareBall.AddShape(new SphereShape(BallRadius));
        bareBall.Damping = (0f, 0f);
        bareBodies.Add(bareBall);
        if (MovingPart)
        {
            bareLift = bare.CreateRigidBody();
            bareLift.AddShape(new BoxShape(1f));
            bareLift.Position = LiftStart;
            bareLift.MotionType = MotionType.Kinematic;
            bareLift.Damping = (0f, 0f);
            bareBodies.Add(bareLift);
        }

        bareBlock = BareBlock;
        layerBlock = layer.RunBlock;
        walkingBlock = walking.RunBlock;
        // The sides take turns block by block, and each ends on a whole block, as CheckSameWork
        // needs.
        for (int i = 0; i < WarmupSteps / Block; i++)
        {
            BareBlock();
            layer.RunBlock();
            walking.RunBlock();
        }

        CheckSameWork();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Runs before the worlds are disposed of, since it reads their bodies. A benchmark that
        // ran just one side still passes, because the others rest at the end of their last warm-up
        // block.
        CheckSameWork();
        // Rounds are counted only when Alternating ran, and it plays a round of both ratios, so
        // one test covers the two.
        if (ratio.Rounds > 0)
        {
            ratio.Publish();
            walkingRatio.Publish();
        }

        layer.World.Dispose();
        walking.World.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Block)]
    public void BareJitter() => BareBlock();

    [Benchmark(OperationsPerInvoke = Block)]
    public void ThroughLayer() => layer.RunBlock();

    [Benchmark(OperationsPerInvoke = Block)]
    public void LayerWalkingEverything() => walking.RunBlock();

    /// <summary>A block of bare, layer, bare and walking layer, each timed; the time reported is that of one step of all four.</summary>
    [Benchmark(OperationsPerInvoke = Block)]
    public void Alternating()
    {
        ratio.Round(bareBlock, layerBlock, Block);
        walkingRatio.Round(bareBlock, walkingBlock, Block);
    }

    /// <summary>
    /// A grid of 15 boxes to a row, 2 m apart, each centre half a metre up so that the box stands
    /// on the floor. Box 16 lands at x = 2, z = 2.
    /// </summary>
    private static Vector3 Place(int i) => new((i % 15) * 2f, 0.5f, (i / 15) * 2f);

    /// <summary>Where the lift stands at step <paramref name="i"/> of a block: it rises and sinks by half a metre.</summary>
    private static Vector3 LiftAt(int i) => LiftStart + new Vector3(0f, 0.5f * MathF.Sin(i * 0.05f), 0f);

    /// <summary>
    /// Must do the same work as Side.RunBlock, in the same order, or the ratios compare different
    /// things.
    /// </summary>
    private void BareBlock()
    {
        bareBall.Position = BallStart;
        bareBall.Orientation = JQuaternion.Identity;
        bareBall.Velocity = BallVelocity;
        bareBall.AngularVelocity = BallSpin;
        for (int i = 0; i < Block; i++)
        {
            if (bareLift is not null)
            {
                // What the layer does with a kinematic body whose transform was written.
                bareLift.Position = LiftAt(i);
                bareLift.Orientation = JQuaternion.Identity;
                // The lift has to count as awake, since CheckSameWork expects two active bodies
                // when there is a moving part.
                if (!bareLift.IsActive)
                {
                    bareLift.SetActivationState(true);
                }
            }

            // The second argument keeps Jitter2 on the calling thread.
            bare.Step(Step, false);
        }
    }

    /// <summary>
    /// Builds the layer's twin of the bare world in a physics scene of its own. Each object is
    /// moved into that scene, so its body belongs to the world that WorldFor returns at the end.
    /// Sizes, places and drag have to follow the bare bodies in Setup.
    /// </summary>
    private Side LayerSide(string name)
    {
        var scene = SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        SceneManager.MoveObjectToScene(floor, scene);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject($"Box {i}");
            box.Transform.Position = Place(i);
            box.AddComponent<BoxCollider>();
            var body = box.AddComponent<RigidBody>();
            body.AngularDrag = 0f;
            bodies.Add(body);
            SceneManager.MoveObjectToScene(box, scene);
        }

        var ballObject = new SceneObject("Ball");
        ballObject.Transform.Position = BallStart;
        ballObject.AddComponent<SphereCollider>().Radius = BallRadius;
        var ball = ballObject.AddComponent<RigidBody>();
        ball.AngularDrag = 0f;
        bodies.Add(ball);
        SceneManager.MoveObjectToScene(ballObject, scene);
        Transform? lift = null;
        if (MovingPart)
        {
            var liftObject = new SceneObject("Lift");
            liftObject.Transform.Position = LiftStart;
            liftObject.AddComponent<BoxCollider>();
            var liftBody = liftObject.AddComponent<RigidBody>();
            liftBody.IsKinematic = true;
            bodies.Add(liftBody);
            SceneManager.MoveObjectToScene(liftObject, scene);
            lift = liftObject.Transform;
        }

        var world = host.Runtime.GetModule<PhysicsModule>()!.WorldFor(scene)!;
        return new Side(world, ball, bodies, lift);
    }

    /// <summary>
    /// All sides hold the floor, the boxes and the ball; the boxes sleep and the ball rolls on every side,
    /// the balls stand alike, and every side sees the same contacts.
    /// </summary>
    private void CheckSameWork()
    {
        foreach (var side in new[] { layer, walking })
        {
            // The bare count is taken less one because a Jitter2 world lists a fixed body of its
            // own. With one box and no lift it holds that body, the floor, the box and the ball: 4
            // - 1 = 3.
            if (side.World.BodyCount != bare.RigidBodies.Count - 1)
            {
                throw new InvalidOperationException($"The worlds hold different bodies: layer {side.World.BodyCount}, bare {bare.RigidBodies.Count - 1}.");
            }

            // The ball, plus the lift if there is one. A higher count means a box was woken, a
            // lower one that a mover fell asleep.
            int awake = MovingPart ? 2 : 1;
            if (side.World.Jitter.RigidBodies.Active.Length != awake || bare.RigidBodies.Active.Length != awake || !side.Ball.Body!.IsActive || !bareBall.IsActive)
            {
                throw new InvalidOperationException(
                    $"Not only the ball (and the lift) are awake: layer {side.World.Jitter.RigidBodies.Active.Length} awake, bare {bare.RigidBodies.Active.Length}.");
            }

            Vector3 bareAt = bareBall.Position;
            Vector3 layerAt = side.Ball.Position;
            // The second test catches a ball that was stopped on both sides alike: it must pass x
            // = -1 + 0.9 * 5 * 200 * 0.02 = 17.
            if (Vector3.Distance(bareAt, layerAt) > 0.01f || bareAt.X < BallStart.X + (0.9f * BallVelocity.X * Block * Step))
            {
                throw new InvalidOperationException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"The balls did not roll down their lane alike: bare at {bareAt}, layer at {layerAt}."));
            }

            // The floor is in neither list, so a contact with it counts once and one between two
            // listed bodies twice; both totals follow this rule and stay comparable.
            int layerContacts = 0;
            foreach (var body in side.Bodies)
            {
                layerContacts += body.Body!.Contacts.Count;
            }

            int bareContacts = 0;
            foreach (var body in bareBodies)
            {
                bareContacts += body.Contacts.Count;
            }

            if (layerContacts != bareContacts)
            {
                throw new InvalidOperationException($"The worlds touch differently: layer {layerContacts} contacts, bare {bareContacts}.");
            }
        }
    }

    /// <summary>
    /// One layer world with the handles a block needs. Bodies leaves out the floor, and Lift is
    /// null when there is no moving part.
    /// </summary>
    private sealed record Side(PhysicsWorld World, RigidBody Ball, List<RigidBody> Bodies, Transform? Lift)
    {
        public void RunBlock()
        {
            Ball.Position = BallStart;
            Ball.Rotation = Quaternion.Identity;
            Ball.Velocity = BallVelocity;
            Ball.AngularVelocity = BallSpin;
            for (int i = 0; i < Block; i++)
            {
                if (Lift is not null)
                {
                    // Written through the transform, as a script would do it, so the step includes
                    // the layer's work of carrying the change to the body.
                    Lift.Position = LiftAt(i);
                }

                World.Step(Step);
            }
        }
    }
}

/*
 * Times a 40-step prediction pass against the same steps in a bare physics world, in 3D or 2D.
 * Setup builds the live scene and one bare world for the chosen kind, lets both settle, registers
 * the ball template and runs both sides until warm. The benchmarks then go through PassBlock and
 * BareBlock, which share that state from call to call; BareBlock resets only the ball, so the
 * crates must stay at rest between blocks. CheckSameWork runs after the warm-up and again at
 * cleanup, and throws if the two sides have drifted apart.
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
using Knack.Engine.Physics2D;
using Veltrace;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using JitterBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Knack.Engine.Physics.RigidBody;

namespace Knack.Benchmarks.Prediction;

/// <summary>
/// One prediction pass of 40 steps over a live scene of 20 prediction objects (a floor and 19 resting
/// crates) and one template (a ball launched over the crates onto the floor), against 40 steps of a
/// bare Jitter2 or Aether world built directly with the same bodies in the same order, whose ball is put
/// back and launched the same way before every block. Both sides are checked to hold the same bodies,
/// the same sleepers and the same contacts, are warmed up past the JIT's tiers, and are also timed in
/// alternating rounds in one process (the <see cref="Alternating"/> benchmark prints that ratio).
/// </summary>
[MemoryDiagnoser]
public class PredictionPassBenchmarks
{
    private const float Step = 0.02f;
    /// <summary>
    /// At 0.02 s a step, one pass covers 0.8 s of simulated time.
    /// </summary>
    private const int Steps = 40;
    private const int Crates = 19;
    private const int WarmupPasses = 400;
    /// <summary>
    /// Without drag or contact the ball covers 3 * 0.8 = 2.4 along x in a pass, from -6 to about
    /// -3.6, while the nearest crate's face is at -2.5. It comes down to the floor near the last
    /// step and leaves the crates undisturbed; a faster launch or more steps could push them, and
    /// BareBlock does not put them back.
    /// </summary>
    private static readonly Vector3 Launcher = new(-6f, 1f, 0f);
    private static readonly Vector3 LaunchVelocity = new(3f, 3f, 0f);

    private AlternatingRatio ratio = null!;
    private HeadlessHost host = null!;
    private PredictionTimeline timeline = null!;
    private World bare = null!;
    private JitterBody bareBall = null!;
    /// <summary>
    /// Holds the crates only: the floor and the ball are left out, so the sleep and contact counts
    /// cover the same bodies as on the prediction side.
    /// </summary>
    private readonly List<JitterBody> bareCrates = [];
    private AetherWorld bare2D = null!;
    private AetherBody bareBall2D = null!;
    private readonly List<AetherBody> bareCrates2D = [];
    private Action bareBlock = null!;
    private Action passBlock = null!;

    // Read by the bare side at every step, where comparing the kind's name would add to its cost.
    private bool twoD;

    [Params("3D", "2D")]
    public string Kind { get; set; } = "3D";

    private bool TwoD => Kind == "2D";

    [GlobalSetup]
    public void Setup()
    {
        // Must be set before the first StepBare, which picks the world to step from this field.
        twoD = TwoD;
        ratio = new AlternatingRatio($"Prediction pass of 40 steps, 20 objects and a template, {Kind}", "bare steps", "pass");
        host = new HeadlessHost(new BuildList().Add("Live", BuildLive)).Boot();
        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = Launcher;
        if (TwoD)
        {
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            ball.AddComponent<RigidBody2D>();
            BuildBare2D();
        }
        else
        {
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<RigidBody>();
            BuildBare3D();
        }

        // The crates come to rest on both sides before anything is timed.
        host.Frames(400, Step);
        // The bare world is not driven by the host, so it needs its own 400 steps of the same
        // length. Its ball falls and settles meanwhile, which does no harm because BareBlock puts
        // it back.
        for (int i = 0; i < 400; i++)
        {
            StepBare();
        }

        timeline = PredictionSystem.Record.Prefabs.Add(ball, Launch);
        // Kept in fields because converting a method to a delegate at each call would allocate,
        // and the memory diagnoser would count that.
        bareBlock = BareBlock;
        passBlock = PassBlock;
        // 400 rounds of 40 steps make 16,000 steps on each side.
        for (int i = 0; i < WarmupPasses; i++)
        {
            BareBlock();
            PassBlock();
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

        host.Dispose();
        // The 3D world is created only for the 3D kind and is null in a 2D run.
        bare?.Dispose();
    }

    /// <summary>
    /// No operations count is given, so the time reported is that of a whole block of 40 steps,
    /// including putting the ball back.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void BareSteps() => BareBlock();

    [Benchmark]
    public void PredictionPass() => PassBlock();

    /// <summary>A block of each side, timed apart; the time reported is that of both.</summary>
    [Benchmark]
    public void Alternating() => ratio.Round(bareBlock, passBlock, 1);

    /// <summary>
    /// Two rows by integer division: crates 0 to 9 stand on the floor, and 10 to 18 start 3 higher
    /// and drop onto them. Crate 12 gets x = -2 + 2 * 1.2 = 0.4 and y = 0.5 + 3 = 3.5. Neighbours
    /// are 1.2 apart and 1 wide, so a gap of 0.2 keeps the columns from touching; z is 0
    /// throughout.
    /// </summary>
    private static Vector3 CrateAt(int i) => new(-2f + (i % 10 * 1.2f), 0.5f + (i / 10 * 3f), i / 10 * 0f);

    private void BuildLive(Scene scene)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        if (TwoD)
        {
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        }
        else
        {
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }

        floor.AddComponent<PredictionObject>();
        for (int i = 0; i < Crates; i++)
        {
            var crate = new SceneObject($"Crate {i}");
            crate.Transform.Position = CrateAt(i);
            if (TwoD)
            {
                crate.AddComponent<BoxCollider2D>().Size = Vector2.One;
                crate.AddComponent<RigidBody2D>();
            }
            else
            {
                crate.AddComponent<BoxCollider>().Size = Vector3.One;
                crate.AddComponent<RigidBody>();
            }

            crate.AddComponent<PredictionObject>();
        }
    }

    private void BuildBare3D()
    {
        // Deactivation is left on here, since the check compares how many crates are asleep.
        bare = new World { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = SolveMode.Deterministic };
        var floor = bare.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Crates; i++)
        {
            var crate = bare.CreateRigidBody();
            crate.AddShape(new BoxShape(1f));
            crate.Position = CrateAt(i);
            // Zero damping replaces Jitter's default, which would slow the bodies a little at
            // every step.
            crate.Damping = (0f, 0f);
            bareCrates.Add(crate);
        }

        bareBall = bare.CreateRigidBody();
        bareBall.AddShape(new SphereShape(0.25f));
        bareBall.Damping = (0f, 0f);
        bareBall.Position = Launcher;
    }

    private void BuildBare2D()
    {
        bare2D = new AetherWorld(new AetherVector(0f, -9.81f));
        var floor = bare2D.CreateBody(new AetherVector(0f, -0.5f), 0f, BodyType.Static);
        floor.CreateRectangle(40f, 1f, 1f, AetherVector.Zero);
        for (int i = 0; i < Crates; i++)
        {
            var at = CrateAt(i);
            var crate = bare2D.CreateBody(new AetherVector(at.X, at.Y), 0f, BodyType.Dynamic);
            crate.CreateRectangle(1f, 1f, 1f, AetherVector.Zero);
            bareCrates2D.Add(crate);
        }

        bareBall2D = bare2D.CreateBody(new AetherVector(Launcher.X, Launcher.Y), 0f, BodyType.Dynamic);
        bareBall2D.CreateCircle(0.25f, 1f);
    }

    /// <summary>
    /// Sets only the velocity, as the template already carries the launch position. BareBlock must
    /// give its ball the same velocity, or the landing points part.
    /// </summary>
    private void Launch(SceneObject ball)
    {
        if (TwoD)
        {
            ball.GetComponent<RigidBody2D>()!.Velocity = new Vector2(LaunchVelocity.X, LaunchVelocity.Y);
        }
        else
        {
            ball.GetComponent<RigidBody>()!.Velocity = LaunchVelocity;
        }
    }

    private void PassBlock() => PredictionSystem.Simulate(Steps);

    private void BareBlock()
    {
        if (twoD)
        {
            // Rotation and spin are reset along with position and velocity, because the previous
            // block may have left the ball rolling on the floor.
            bareBall2D.Position = new AetherVector(Launcher.X, Launcher.Y);
            bareBall2D.Rotation = 0f;
            bareBall2D.LinearVelocity = new AetherVector(LaunchVelocity.X, LaunchVelocity.Y);
            bareBall2D.AngularVelocity = 0f;
        }
        else
        {
            bareBall.Position = Launcher;
            bareBall.Orientation = JQuaternion.Identity;
            bareBall.Velocity = LaunchVelocity;
            bareBall.AngularVelocity = JVector.Zero;
        }

        for (int i = 0; i < Steps; i++)
        {
            StepBare();
        }
    }

    private void StepBare()
    {
        if (twoD)
        {
            bare2D.Step(Step);
        }
        else
        {
            // The false keeps Jitter on the calling thread instead of its worker threads.
            bare.Step(Step, false);
        }
    }

    /// <summary>Both sides hold the floor, the crates and the ball, the same crates sleep and touch as many things, and the balls land alike.</summary>
    private void CheckSameWork()
    {
        // Runs one fresh block on each side, so that the states compared both come from the end of
        // a full block, whichever benchmark ran last.
        PassBlock();
        BareBlock();
        var module = host.Runtime.GetModule<PhysicsModule>()!;
        // The last point of the timeline is set against the bare ball's position after its last
        // step.
        Vector3 predicted = timeline[^1].Position;
        int passBodies, bareBodies, passAwake, bareAwake, passContacts, bareContacts;
        Vector3 bareBallAt;
        if (TwoD)
        {
            var world = module.World2DFor(PredictionSystem.Scenes.Physics2D.Realm)!;
            var instance = PredictionSystem.Record.Prefabs.Collection[timeline].Instance;
            // The ball's instance is switched on just for the count, so that its body is included
            // as the bare ball is, then off again.
            instance.SetActive(true);
            passBodies = world.BodyCount;
            instance.SetActive(false);
            bareBodies = bare2D.BodyList.Count;
            passAwake = Awake2D(PredictionSystem.Objects.Collection.Values);
            bareAwake = bareCrates2D.FindAll(b => b.Awake).Count;
            passContacts = 0;
            foreach (var clone in PredictionSystem.Objects.Collection.Values)
            {
                if (clone.rigidbody2D is { } body)
                {
                    // A contact between two crates is counted from both ends and one with the
                    // floor once, so a column of two adds 3. The bare side counts the same way,
                    // which keeps the totals comparable.
                    passContacts += Touching2D(body.Body!);
                }
            }

            bareContacts = 0;
            foreach (var crate in bareCrates2D)
            {
                bareContacts += Touching2D(crate);
            }
            bareBallAt = new Vector3(bareBall2D.Position.X, bareBall2D.Position.Y, 0f);
        }
        else
        {
            var world = module.WorldFor(PredictionSystem.Scenes.Physics3D.Realm)!;
            // The ball's instance is not in this count, hence the added one. The bare list also
            // holds Jitter's own null body, hence the one taken off below: floor, 19 crates, ball
            // and null body make 22, less 1 is 21.
            passBodies = world.BodyCount + 1;
            bareBodies = bare.RigidBodies.Count - 1;
            passAwake = 0;
            passContacts = 0;
            foreach (var clone in PredictionSystem.Objects.Collection.Values)
            {
                // The floor's clone has no rigid body and is skipped here.
                if (clone.rigidbody is { } body)
                {
                    passAwake += body.IsSleeping ? 0 : 1;
                    passContacts += body.Body!.Contacts.Count;
                }
            }

            bareAwake = bareCrates.FindAll(b => b.IsActive).Count;
            bareContacts = 0;
            foreach (var crate in bareCrates)
            {
                bareContacts += crate.Contacts.Count;
            }

            bareBallAt = bareBall.Position;
        }

        // Counts must match exactly, while the balls may lie up to 0.05 apart.
        if (passBodies != bareBodies || passAwake != bareAwake || passContacts != bareContacts
            || Vector3.Distance(predicted, bareBallAt) > 0.05f)
        {
            throw new InvalidOperationException(string.Create(
                CultureInfo.InvariantCulture,
                $"The sides differ: bodies {passBodies} / {bareBodies}, awake crates {passAwake} / {bareAwake}, crate contacts {passContacts} / {bareContacts}, ball at {predicted} / {bareBallAt}."));
        }
    }

    private static int Touching2D(AetherBody body)
    {
        int touching = 0;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            // Aether also lists contacts whose bounding boxes merely overlap, so only those really
            // touching are counted.
            touching += edge.Contact.IsTouching ? 1 : 0;
        }

        return touching;
    }

    private static int Awake2D(IEnumerable<PredictionObject> clones)
    {
        int awake = 0;
        foreach (var clone in clones)
        {
            // A clone without a 2D body, such as the floor's, fails the pattern and adds 0.
            awake += clone.rigidbody2D is { IsSleeping: false } ? 1 : 0;
        }

        return awake;
    }
}

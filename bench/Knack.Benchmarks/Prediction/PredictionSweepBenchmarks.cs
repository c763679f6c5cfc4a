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
/// How a prediction pass grows with the scene: passes of 10, 40 and 160 steps over a live scene of 5,
/// 20, 80 or 320 prediction objects (a floor and columns of crates, four high) and one template (a
/// ball launched away from the crates), against as many steps of a bare Jitter2 or Aether world built
/// directly with the same bodies in the same order. The crates either rest asleep, or topple: the
/// columns lean, and the live scene stands still part-way through their fall, so that every pass
/// predicts the fall from the same moment; the bare world's blocks start from the live crates' poses and
/// velocities at that moment, set back by hand. Both sides are checked to hold the same bodies, awake
/// bodies and contacts (see <see cref="Side.Check"/>), are warmed up past the JIT's tiers, and are timed
/// in alternating rounds in one process: at its end
/// each process prints one line per step count with both sides' times, the ratio and the bytes each
/// side allocated per block (the lines start with "// Sweep").
/// </summary>
[MemoryDiagnoser]
public class PredictionSweepBenchmarks
{
    private const float Step = 0.02f;
    private const int ColumnHeight = 4;
    private const float Spacing = 2f;
    private const float Lean = 0.35f;
    private const int RestFrames = 400;
    private const int FallFrames = 15;
    private const int WarmupRounds = 40;
    private static readonly int[] StepCounts = [10, 40, 160];
    private static readonly Vector3 Launcher = new(-6f, 1f, 0f);
    private static readonly Vector3 LaunchVelocity = new(-3f, 3f, 0f);

    private readonly List<Side> sides = [];
    private HeadlessHost host = null!;
    private PredictionTimeline timeline = null!;
    private IBareScene bare = null!;

    /// <summary>The physics kind of the scene.</summary>
    [Params("3D", "2D")]
    public string Kind { get; set; } = "3D";

    /// <summary>Whether the crates rest asleep or topple.</summary>
    [Params("resting", "toppling")]
    public string Scene { get; set; } = "resting";

    /// <summary>Prediction objects in the live scene: the floor and one crate fewer.</summary>
    [Params(5, 20, 80, 320)]
    public int Objects { get; set; } = 20;

    private bool TwoD => Kind == "2D";

    private bool Toppling => Scene == "toppling";

    private int Crates => Objects - 1;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new BuildList().Add("Live", BuildLive)).Boot();
        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = Launcher;
        if (TwoD)
        {
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            ball.AddComponent<RigidBody2D>().AngularDrag = 0f;
            bare = new Bare2D(this);
        }
        else
        {
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<RigidBody>().AngularDrag = 0f;
            bare = new Bare3D(this);
        }

        // Both sides come to rest, or fall part of the way, before anything is timed; the live scene
        // then stands still.
        int frames = Toppling ? FallFrames : RestFrames;
        host.Frames(frames, Step);
        bare.Settle(frames);
        if (Toppling)
        {
            // Falling crates part ways at the last bits: the bare world falls on from the live scene's moment.
            for (int i = 0; i < Crates; i++)
            {
                bare.Place(i, host.Find($"Crate {i}")!);
            }
        }

        timeline = PredictionSystem.Record.Prefabs.Add(ball, Launch);
        foreach (int steps in StepCounts)
        {
            sides.Add(new Side(this, steps));
        }

        for (int i = 0; i < WarmupRounds; i++)
        {
            Round();
        }

        foreach (var side in sides)
        {
            side.Reset();
            side.Check();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var side in sides)
        {
            side.Check();
            side.Publish();
        }

        host.Dispose();
        bare.Dispose();
    }

    /// <summary>One alternating round per step count: the bare steps, then the pass.</summary>
    [Benchmark]
    public void Alternating() => Round();

    private void Round()
    {
        foreach (var side in sides)
        {
            side.Round();
        }
    }

    // The bare worlds have no drag: neither have the live bodies.

    /// <summary>Crate <paramref name="i"/> at the start: columns of four, in a row (2D) or rows of ten (3D), leaning when they are to topple.</summary>
    private Vector3 CrateAt(int i)
    {
        int column = i / ColumnHeight, level = i % ColumnHeight;
        float x = (TwoD ? column : column % 10) * Spacing;
        float z = TwoD ? 0f : column / 10 * Spacing;
        return new Vector3(x + (Toppling ? level * Lean : 0f), 0.5f + level, z);
    }

    private (Vector3 Centre, Vector3 Size) Floor()
    {
        // Wide enough for the ball's 3.2 s away from the crates and for the columns' fall.
        float right = ((TwoD ? Crates / ColumnHeight : 10) * Spacing) + 10f;
        float deep = TwoD ? 1f : (Crates / ColumnHeight / 10 * Spacing) + 20f;
        const float left = -40f;
        return (new Vector3((left + right) / 2f, -0.5f, deep / 2f - 10f), new Vector3(right - left, 1f, deep));
    }

    private void BuildLive(Knack.Engine.Core.Scene scene)
    {
        var (centre, size) = Floor();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = TwoD ? centre with { Z = 0f } : centre;
        if (TwoD)
        {
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(size.X, size.Y);
        }
        else
        {
            floor.AddComponent<BoxCollider>().Size = size;
        }

        floor.AddComponent<PredictionObject>();
        for (int i = 0; i < Crates; i++)
        {
            var crate = new SceneObject($"Crate {i}");
            crate.Transform.Position = CrateAt(i);
            if (TwoD)
            {
                crate.AddComponent<BoxCollider2D>().Size = Vector2.One;
                crate.AddComponent<RigidBody2D>().AngularDrag = 0f;
            }
            else
            {
                crate.AddComponent<BoxCollider>().Size = Vector3.One;
                crate.AddComponent<RigidBody>().AngularDrag = 0f;
            }

            crate.AddComponent<PredictionObject>();
        }
    }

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

    /// <summary>What both sides hold after a block: bodies, awake crates, crate contacts and where the ball is.</summary>
    private readonly record struct Census(int Bodies, int Awake, int Contacts, Vector3 Ball);

    private Census PassCensus()
    {
        var module = host.Runtime.GetModule<PhysicsModule>()!;
        int bodies, awake = 0, contacts = 0;
        if (TwoD)
        {
            var world = module.World2DFor(PredictionSystem.Scenes.Physics2D.Realm)!;
            var instance = PredictionSystem.Record.Prefabs.Collection[timeline].Instance;
            instance.SetActive(true);
            bodies = world.BodyCount;
            instance.SetActive(false);
            foreach (var clone in PredictionSystem.Objects.Collection.Values)
            {
                if (clone.rigidbody2D is { } body)
                {
                    awake += body.IsSleeping ? 0 : 1;
                    contacts += Touching2D(body.Body!);
                }
            }
        }
        else
        {
            bodies = module.WorldFor(PredictionSystem.Scenes.Physics3D.Realm)!.BodyCount + 1;
            foreach (var clone in PredictionSystem.Objects.Collection.Values)
            {
                if (clone.rigidbody is { } body)
                {
                    awake += body.IsSleeping ? 0 : 1;
                    contacts += body.Body!.Contacts.Count;
                }
            }
        }

        return new Census(bodies, awake, contacts, timeline[^1].Position);
    }

    private static int Touching2D(AetherBody body)
    {
        int touching = 0;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            touching += edge.Contact.IsTouching ? 1 : 0;
        }

        return touching;
    }

    /// <summary>One step count: its alternating timing and the bytes each side allocated per block.</summary>
    private sealed class Side
    {
        private readonly PredictionSweepBenchmarks owner;
        private readonly int steps;
        private readonly Action bareBlock;
        private readonly Action passBlock;
        private AlternatingRatio ratio;
        private long bareBytes;
        private long passBytes;
        private (int Pass, int Bare) contacts;

        public Side(PredictionSweepBenchmarks owner, int steps)
        {
            this.owner = owner;
            this.steps = steps;
            ratio = NewRatio();
            bareBlock = () => bareBytes += Allocated(() => owner.bare.Block(steps));
            passBlock = () => passBytes += Allocated(() => PredictionSystem.Simulate(steps));
        }

        public void Round() => ratio.Round(bareBlock, passBlock, 1);

        /// <summary>Forgets the warm-up rounds.</summary>
        public void Reset()
        {
            ratio = NewRatio();
            bareBytes = passBytes = 0;
        }

        /// <summary>
        /// Both sides, after a block of this many steps, hold the same bodies and land the ball alike; resting
        /// crates also sleep and touch alike. Toppling crates are compared after the block's first step, for
        /// bodies and awake crates only: the bare world's crates are set back by hand, and its broad phase then
        /// finds fewer of their contacts than the live world holds (the pass's copies take the live ones over),
        /// so the bare side solves fewer contacts, which only favours it. Both counts are kept for the report.
        /// </summary>
        public void Check()
        {
            int compared = owner.Toppling ? 1 : steps;
            PredictionSystem.Simulate(compared);
            owner.bare.Block(compared);
            var pass = owner.PassCensus();
            var bare = owner.bare.Census();
            contacts = (pass.Contacts, bare.Contacts);
            if (pass.Bodies != bare.Bodies || pass.Awake != bare.Awake || (!owner.Toppling && pass.Contacts != bare.Contacts)
                || Vector3.Distance(pass.Ball, bare.Ball) > 0.05f)
            {
                throw new InvalidOperationException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"The sides of {owner.Kind} {owner.Scene} {owner.Objects} differ after {compared} steps: bodies {pass.Bodies} / {bare.Bodies}, awake crates {pass.Awake} / {bare.Awake}, crate contacts {pass.Contacts} / {bare.Contacts}, ball at {pass.Ball} / {bare.Ball}."));
            }
        }

        public void Publish()
        {
            var (anchor, subject, r) = ratio.Result();
            int rounds = Math.Max(1, ratio.Rounds);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"// Sweep {owner.Kind} {owner.Scene} {owner.Objects} objects {steps} steps: bare {anchor:F2} us, pass {subject:F2} us, ratio {r:F3}, bare {bareBytes / rounds} B, pass {passBytes / rounds} B, crate contacts {contacts.Pass} / {contacts.Bare} ({ratio.Rounds} rounds)"));
        }

        private AlternatingRatio NewRatio() =>
            new($"{owner.Kind} {owner.Scene} {owner.Objects} objects {steps} steps", "bare steps", "pass");

        private static long Allocated(Action block)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            block();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>The bare library world beside the pass.</summary>
    private interface IBareScene : IDisposable
    {
        /// <summary>Steps the world from its start as the live scene was: at rest, or falling.</summary>
        void Settle(int steps);

        /// <summary>Where the blocks start crate <paramref name="i"/>: as <paramref name="live"/> stands and moves.</summary>
        void Place(int i, SceneObject live);

        /// <summary>The crates back where the live scene stands (toppling only), the ball launched, then the steps.</summary>
        void Block(int steps);

        Census Census();
    }

    private sealed class Bare3D : IBareScene
    {
        private readonly World world = new() { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = SolveMode.Deterministic };
        private readonly List<JitterBody> crates = [];
        private readonly JitterBody ball;
        private readonly bool toppling;
        private (JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity)[] start = [];

        public Bare3D(PredictionSweepBenchmarks owner)
        {
            toppling = owner.Toppling;
            var (centre, size) = owner.Floor();
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(size.X, size.Y, size.Z));
            floor.Position = centre;
            floor.MotionType = MotionType.Static;
            for (int i = 0; i < owner.Crates; i++)
            {
                var crate = world.CreateRigidBody();
                crate.AddShape(new BoxShape(1f));
                crate.Position = owner.CrateAt(i);
                crate.Damping = (0f, 0f);
                crates.Add(crate);
            }

            ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.25f));
            ball.Damping = (0f, 0f);
            ball.Position = Launcher;
        }

        public void Settle(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                world.Step(Step, false);
            }

            start = crates.ConvertAll(c => (c.Position, c.Orientation, c.Velocity, c.AngularVelocity)).ToArray();
        }

        public void Place(int i, SceneObject live)
        {
            var body = live.GetComponent<RigidBody>()!;
            start[i] = (body.Position, body.Rotation, body.Velocity, body.AngularVelocity);
        }

        public void Block(int steps)
        {
            if (toppling)
            {
                for (int i = 0; i < crates.Count; i++)
                {
                    var crate = crates[i];
                    ref var at = ref start[i];
                    crate.Position = at.Position;
                    crate.Orientation = at.Orientation;
                    crate.Velocity = at.Velocity;
                    crate.AngularVelocity = at.AngularVelocity;
                    crate.SetActivationState(true);
                }
            }

            ball.Position = Launcher;
            ball.Orientation = JQuaternion.Identity;
            ball.Velocity = LaunchVelocity;
            ball.AngularVelocity = JVector.Zero;
            for (int i = 0; i < steps; i++)
            {
                world.Step(Step, false);
            }
        }

        public Census Census()
        {
            int awake = 0, contacts = 0;
            foreach (var crate in crates)
            {
                awake += crate.IsActive ? 1 : 0;
                contacts += crate.Contacts.Count;
            }

            return new Census(world.RigidBodies.Count - 1, awake, contacts, ball.Position);
        }

        public void Dispose() => world.Dispose();
    }

    private sealed class Bare2D : IBareScene
    {
        private readonly AetherWorld world = new(new AetherVector(0f, -9.81f));
        private readonly List<AetherBody> crates = [];
        private readonly AetherBody ball;
        private readonly bool toppling;
        private (AetherVector Position, float Rotation, AetherVector Velocity, float AngularVelocity)[] start = [];

        public Bare2D(PredictionSweepBenchmarks owner)
        {
            toppling = owner.Toppling;
            var (centre, size) = owner.Floor();
            var floor = world.CreateBody(new AetherVector(centre.X, centre.Y), 0f, BodyType.Static);
            floor.CreateRectangle(size.X, size.Y, 1f, AetherVector.Zero);
            for (int i = 0; i < owner.Crates; i++)
            {
                var at = owner.CrateAt(i);
                var crate = world.CreateBody(new AetherVector(at.X, at.Y), 0f, BodyType.Dynamic);
                crate.CreateRectangle(1f, 1f, 1f, AetherVector.Zero);
                crates.Add(crate);
            }

            ball = world.CreateBody(new AetherVector(Launcher.X, Launcher.Y), 0f, BodyType.Dynamic);
            ball.CreateCircle(0.25f, 1f);
        }

        public void Settle(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                world.Step(Step);
            }

            start = crates.ConvertAll(c => (c.Position, c.Rotation, c.LinearVelocity, c.AngularVelocity)).ToArray();
        }

        public void Place(int i, SceneObject live)
        {
            var body = live.GetComponent<RigidBody2D>()!.Body!;
            start[i] = (body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity);
        }

        public void Block(int steps)
        {
            if (toppling)
            {
                for (int i = 0; i < crates.Count; i++)
                {
                    var crate = crates[i];
                    ref var at = ref start[i];
                    crate.SetTransform(at.Position, at.Rotation);
                    crate.LinearVelocity = at.Velocity;
                    crate.AngularVelocity = at.AngularVelocity;
                    crate.Awake = true;
                }
            }

            ball.Position = new AetherVector(Launcher.X, Launcher.Y);
            ball.Rotation = 0f;
            ball.LinearVelocity = new AetherVector(LaunchVelocity.X, LaunchVelocity.Y);
            ball.AngularVelocity = 0f;
            for (int i = 0; i < steps; i++)
            {
                world.Step(Step);
            }
        }

        public Census Census()
        {
            int awake = 0, contacts = 0;
            foreach (var crate in crates)
            {
                awake += crate.Awake ? 1 : 0;
                contacts += Touching2D(crate);
            }

            return new Census(world.BodyList.Count, awake, contacts, new Vector3(ball.Position.X, ball.Position.Y, 0f));
        }

        public void Dispose()
        {
        }
    }
}

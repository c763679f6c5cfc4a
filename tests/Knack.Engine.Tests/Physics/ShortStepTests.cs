/*
 * Checks the stepping shortcuts of the 3D physics world by comparing rigs that Build makes alike.
 * The main test steps two of them side by side, one with the shortcuts off as the reference,
 * applies the same disturbance to both and demands equal poses, velocities, sleep states and
 * callback logs. Two further tests check that a rolling world does not disturb the quiet steps of
 * a resting one, and that switching an object off and on leaves its transform's count of physics
 * users unchanged. Each rig lives in a scene of its own and is stepped by hand.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

// Steps that walk only the awake bodies must go on exactly like steps that walk everything, whatever
// wakes the sleepers. The moves count they rely on is shared by the runtimes of a thread: run alone.
[Collection(QuietStepTests.Alone)]
public class ShortStepTests
{
    /// <summary>
    /// Counted in the test's own loop, which starts after the 100 settling steps in Build, so a
    /// disturbance meets a world 250 steps old.
    /// </summary>
    private const int Disturbed = 150;

    /// <summary>What happens to a rig from step <see cref="Disturbed"/> on (given the step), and the body it must wake.</summary>
    public static TheoryData<string, Action<Rig, int>, string> Disturbances => new()
    {
        { "a ball rolled into a sleeping box", (rig, step) => Once(step, () => rig.Body("Ball").Velocity = new Vector3(4f, 0f, 0f)), "A" },
        { "a script wrote a sleeping box's transform", (rig, step) => Once(step, () => rig.Named("B").Transform.Position = new Vector3(3f, 0.9f, 0.1f)), "B" },
        { "a kinematic mover pushed through the boxes", (rig, step) => rig.Named("Paddle").Transform.Position += new Vector3(0f, 0f, -0.05f), "A" },
        { "a collider moved on a body's child object", (rig, step) => Once(step, () => rig.Named("Handle").Transform.LocalPosition = new Vector3(0.6f, 0.2f, 0f)), "Crate" },
        { "a body's child collider re-parented onto a sleeping box", (rig, step) => Once(step, () => rig.Named("Handle").Transform.SetParent(rig.Named("C").Transform)), "C" },
        { "a sleeping box parented under a body that is then pushed", (rig, step) =>
            {
                // The parenting comes at step 150 and the push at 151, so one step runs with C
                // already under the crate but nothing pushed yet.
                Once(step, () => rig.Named("C").Transform.SetParent(rig.Named("Crate").Transform));
                if (step == Disturbed + 1)
                {
                    rig.Body("Crate").AddForce(new Vector3(0f, 4f, 1f), ForceMode.VelocityChange);
                }
            }, "C"
        },
        { "a ball taken out and put back", (rig, step) => OutAndBack(rig, step, "Ball"), "Ball" },
        { "a crate with colliders on child objects taken out and put back", (rig, step) => OutAndBack(rig, step, "Crate"), "Crate" },
        { "a static wall moved into a sleeping box", (rig, step) => Once(step, () => rig.Named("Wall").Transform.Position = new Vector3(3f, 0.5f, -0.45f)), "B" },
        { "a trigger moved into a sleeping box and out again", (rig, step) =>
            {
                // The zone sits on C from step 150 until it leaves at 200. The body watched for
                // this row is the roller, so the wake check does not ask the trigger to wake C.
                Once(step, () => rig.Named("Zone").Transform.Position = new Vector3(6f, 0.5f, 0f));
                if (step == Disturbed + 50)
                {
                    rig.Named("Zone").Transform.Position = new Vector3(6f, 0.5f, 6f);
                }
            }, "Roller"
        },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void ShortSteps_GoOnExactlyLikeStepsThatWalkEverything(string disturbance, Action<Rig, int> disturb, string wakes)
    {
        var host = Boot(_ => { });
        var walking = Build(host, "Walking everything", walksEverything: true);
        var shortened = Build(host, "Walking the awake", walksEverything: false);
        bool woke = false;
        for (int step = 0; step < 400; step++)
        {
            if (step >= Disturbed)
            {
                // Both rigs are changed before either is stepped, and with the same step number,
                // so they enter each step from the same state.
                disturb(walking, step);
                disturb(shortened, step);
            }

            walking.Physics.Simulate(Step);
            shortened.Physics.Simulate(Step);
            for (int i = 0; i < walking.Bodies.Count; i++)
            {
                var expected = walking.Bodies[i];
                var actual = shortened.Bodies[i];
                // Compared without a tolerance: a single differing bit in a position or velocity
                // can grow over later steps, and stopping at the first difference names the step
                // where it began.
                if (expected.Transform.Position != actual.Transform.Position || expected.Transform.Rotation != actual.Transform.Rotation
                    || expected.Velocity != actual.Velocity || expected.IsSleeping != actual.IsSleeping)
                {
                    Assert.Fail($"{disturbance}: {expected.Name} differs at step {step}: {expected.Transform.Position} vs {actual.Transform.Position}");
                }
            }

            // Looks at steps 151 to 249. The window has to be wide because the paddle travels 0.05
            // a step from z 3 and meets box A at z 0.6, 48 moves later, at step 197.
            woke |= step > Disturbed && step < Disturbed + 100 && !shortened.Body(wakes).IsSleeping;
        }

        Assert.True(woke, $"{disturbance}: {wakes} never woke");
        // Keeps the comparison from passing for nothing: had the second rig walked everything too,
        // the two would agree without testing the shortcut. Each world has taken 500 steps by now,
        // 100 of them in Build.
        Assert.True(shortened.World.ShortSteps > 100, $"{disturbance}: only {shortened.World.ShortSteps} steps walked the awake bodies alone");
        Assert.Equal(0, walking.World.ShortSteps);
        Assert.Equal(walking.Log, shortened.Log);
    }

    [Fact]
    public void AWorldWritingItsRollingBody_LeavesASleepingWorldBesideItQuiet()
    {
        var host = Boot(_ => { });
        var resting = Build(host, "Resting", walksEverything: false);
        var rolling = Build(host, "Rolling", walksEverything: false);
        var roller = resting.Body("Roller");
        // Build leaves the roller moving, which would keep this world from ever becoming quiet.
        roller.Velocity = Vector3.Zero;
        roller.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < 300; i++)
        {
            resting.Physics.Simulate(Step);
        }

        // The resting rig's roller, stopped, has gone to sleep too; the other rig's roller keeps rolling.
        Assert.True(roller.IsSleeping, "the resting rig did not come to rest");
        long quiet = resting.World.QuietSteps;
        for (int i = 0; i < 20; i++)
        {
            // The rolling world goes first, so its writes to its roller come before the resting
            // world's step in each round.
            rolling.Physics.Simulate(Step);
            resting.Physics.Simulate(Step);
        }

        Assert.False(rolling.Body("Roller").IsSleeping);
        // Exactly 20 more means that each of the 20 steps was quiet; one step spoilt by the other
        // world would leave the count short.
        Assert.Equal(quiet + 20, resting.World.QuietSteps);
    }

    [Fact]
    public void ABodyDeactivatedAndActivatedAgain_CountsOnceAmongThePhysicsUsersOfItsTransform()
    {
        var host = Boot(_ => { });
        var rig = Build(host, "Rig", walksEverything: false);
        var box = rig.Named("A");
        // A carries one collider and one rigid body, which makes two.
        Assert.Equal(2, box.Transform.PhysicsUsers);
        // Repeated so that a leak adds up: one user left behind per round would make the count 5
        // instead of 2.
        for (int i = 0; i < 3; i++)
        {
            box.SetActive(false);
            box.SetActive(true);
        }

        Assert.Equal(2, box.Transform.PhysicsUsers);
    }

    /// <summary>Deactivates an object at step <see cref="Disturbed"/> and activates it again two steps later.</summary>
    private static void OutAndBack(Rig rig, int step, string name)
    {
        if (step == Disturbed || step == Disturbed + 2)
        {
            // False at step 150 and true at 152, so steps 150 and 151 run without the object. The
            // lookup goes through the rig's own list of roots, which keeps the object while it is
            // inactive.
            rig.Named(name).SetActive(step != Disturbed);
        }
    }

    /// <summary>
    /// Disturbances are called at every step from Disturbed on; this lets the action through at the
    /// first of them only.
    /// </summary>
    private static void Once(int step, Action action)
    {
        if (step == Disturbed)
        {
            action();
        }
    }

    /// <summary>
    /// Three boxes in a row, a ball beside the first, a crate with a collider and a trigger on child
    /// objects, a kinematic paddle, a static wall and a trigger, all left to sleep, and a roller that
    /// keeps rolling down a lane of its own so that the world is never quiet.
    /// </summary>
    private static Rig Build(HeadlessHost host, string name, bool walksEverything)
    {
        var scene = SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);
        // One list for all recorders of the rig, so it also holds the order of callbacks between
        // objects.
        var log = new List<string>();
        var objects = new List<SceneObject>
        {
            Floor(),
            Box("A", new Vector3(0f, 0.5f, 0f), Vector3.One, dynamic: true),
            Box("B", new Vector3(3f, 0.5f, 0f), Vector3.One, dynamic: true),
            Box("C", new Vector3(6f, 0.5f, 0f), Vector3.One, dynamic: true),
            Box("Paddle", new Vector3(0f, 0.5f, 3f), new Vector3(2f, 1f, 0.2f), dynamic: true),
            Box("Zone", new Vector3(6f, 0.5f, 6f), Vector3.One, trigger: true),
            Box("Wall", new Vector3(3f, 0.5f, -3f), new Vector3(2f, 1f, 0.2f)),
        };
        // Index 4 is the paddle; an object inserted before it in the list above would shift this.
        objects[4].GetComponent<RigidBody>()!.IsKinematic = true;

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-2f, 0.25f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<RigidBody>();
        objects.Add(ball);

        var crate = Box("Crate", new Vector3(-4f, 0.5f, 4f), Vector3.One, dynamic: true);
        // Not added to the list: it moves to the scene with its parent, and Named finds it by
        // searching the children.
        Box("Handle", new Vector3(-3.6f, 0.5f, 4f), new Vector3(0.4f, 0.4f, 0.4f), parent: crate.Transform);

        // A trigger carried by the crate: the crate's own writes move it.
        Box("Halo", new Vector3(-4f, 0.5f, 3f), new Vector3(1f, 1f, 0.5f), trigger: true, parent: crate.Transform);
        objects.Add(crate);

        var roller = new SceneObject("Roller");
        roller.Transform.Position = new Vector3(-9f, 0.25f, -6f);
        roller.AddComponent<SphereCollider>().Radius = 0.25f;
        var rollerBody = roller.AddComponent<RigidBody>();
        // Without drag on its spin the roller is not braked to a stop and put to sleep.
        rollerBody.AngularDrag = 0f;
        objects.Add(roller);

        var bodies = new List<RigidBody>();
        foreach (var obj in objects)
        {
            obj.AddComponent<CallbackRecorder>().Log = log;
            SceneManager.MoveObjectToScene(obj, scene);
            if (obj.GetComponent<RigidBody>() is { } body)
            {
                // Filled in list order, so the same index means the same body in both rigs, which
                // the step by step comparison relies on. Floor, zone and wall have no body and are
                // left out.
                bodies.Add(body);
            }
        }

        var rig = new Rig(scene.GetPhysicsScene(), Module(host).WorldFor(scene)!, bodies, objects, log);
        // The only setting in which the rigs differ, made before the first step so that the
        // settling steps are taken that way too.
        rig.World.SkipsQuietSteps = !walksEverything;

        // Long enough to put every box to sleep before the roller starts down its lane.
        for (int i = 0; i < 100; i++)
        {
            rig.Physics.Simulate(Step);
        }

        // Speed and spin match rolling without slip: 6 rad/s times the radius 0.25 is 1.5. At 0.03
        // a step the roller covers at most about 12 units in 400 steps, from x -9 to 3, well short
        // of the floor's edge at x 10.
        rollerBody.Velocity = new Vector3(1.5f, 0f, 0f);
        rollerBody.AngularVelocity = new Vector3(0f, 0f, -6f);
        return rig;
    }

    /// <summary>One world of the twin: its objects, its bodies in the order they were made, and its callback log.</summary>
    public sealed class Rig
    {
        internal Rig(PhysicsScene physics, PhysicsWorld world, List<RigidBody> bodies, List<SceneObject> roots, List<string> log)
        {
            Physics = physics;
            World = world;
            Bodies = bodies;
            Roots = roots;
            Log = log;
        }

        internal PhysicsScene Physics { get; }

        internal PhysicsWorld World { get; }

        internal List<RigidBody> Bodies { get; }

        internal List<SceneObject> Roots { get; }

        internal List<string> Log { get; }

        /// <summary>
        /// Searches each root and then its descendants, so an object is still found after a
        /// disturbance has given it another parent. The first match wins, so names must be unique
        /// within a rig; an unknown name throws.
        /// </summary>
        public SceneObject Named(string name)
        {
            foreach (var root in Roots)
            {
                if (Find(root.Transform, name) is { } found)
                {
                    return found.SceneObject;
                }
            }

            throw new InvalidOperationException($"No object '{name}' in the rig.");
        }

        /// <summary>
        /// Only for objects that carry a rigid body themselves: for "Handle" or "Wall" the result
        /// would be null despite its type.
        /// </summary>
        public RigidBody Body(string name) => Named(name).GetComponent<RigidBody>()!;

        /// <summary>
        /// Depth first, testing the transform itself before its children; null means that this
        /// branch holds no such name and the caller goes on to the next.
        /// </summary>
        private static Transform? Find(Transform t, string name)
        {
            if (t.SceneObject.Name == name)
            {
                return t;
            }

            foreach (var child in t.Children)
            {
                if (Find(child, name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }
}

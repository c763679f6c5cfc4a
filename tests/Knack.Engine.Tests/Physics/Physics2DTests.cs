/*
 * Runs 2D physics through whole scenes: forces, spin, landings, moves between scenes, removal, and
 * the waking of sleeping bodies. Objects are mostly built in the boot callback; the host is then
 * stepped by frames, or a run-time scene by its own Simulate, which host frames do not replace.
 * Poses and velocities are read back through the components. Two tests play the same scenario
 * twice and demand equal paths without tolerance, so a change that shifts results even slightly
 * fails there.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics2D;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// With a mass of 2 and a step of 0.02 s, a force of 10 gives 10 / 2 * 0.02 = 0.1, while an
    /// impulse of 10 gives 10 / 2 = 5, free of the step length. The gravity rows show that the pull
    /// adds to Y alone: -9.81 * 0.02 = -0.1962, whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Force, false, 0.1f)]
    [InlineData(ForceMode2D.Impulse, false, 5f)]
    [InlineData(ForceMode2D.Force, true, 0.1f)]
    [InlineData(ForceMode2D.Impulse, true, 5f)]
    public void AddForce_OneStep_ChangesVelocityExactly(ForceMode2D mode, bool gravity, float expectedX)
    {
        RigidBody2D body = null!;
        var host = Boot(_ =>
        {
            body = Box2D("Puck", new Vector2(0f, 10f), Vector2.One, dynamic: true).GetComponent<RigidBody2D>()!;
            body.Mass = 2f;
            body.UseGravity = gravity;
        });

        body.AddForce(new Vector2(10f, 0f), mode);
        host.Frame(Step);

        Assert.Equal(expectedX, body.Velocity.X, 1e-5f);
        Assert.Equal(gravity ? -9.81f * Step : 0f, body.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void AngularVelocity_IsInDegreesPerSecond()
    {
        RigidBody2D body = null!;
        var host = Boot(_ =>
        {
            body = Box2D("Wheel", Vector2.Zero, Vector2.One, dynamic: true).GetComponent<RigidBody2D>()!;
            body.UseGravity = false;
            // With drag the spin would decay, and neither the speed nor the angle below would come
            // to 90.
            body.AngularDrag = 0f;
        });

        body.AngularVelocity = 90f;
        // 50 steps of 0.02 s make one second, so the angle turned equals the speed in degrees per
        // second.
        Steps(host, 50);

        Assert.Equal(90f, body.AngularVelocity, 1e-3f);
        Assert.Equal(90f, body.Rotation, 0.05f);
        Assert.Equal(90f, body.Transform.EulerAngles.Z, 0.05f);
    }

    [Fact]
    public void BoxLandsOnFloor_CollisionEnterOnBoth_AndRests()
    {
        var log = new List<string>();
        RigidBody2D crate = null!;
        var host = Boot(_ =>
        {
            Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f)).AddComponent<CallbackRecorder>().Log = log;
            var obj = Box2D("Crate", new Vector2(0f, 2f), Vector2.One, dynamic: true);
            obj.AddComponent<CallbackRecorder>().Log = log;
            crate = obj.GetComponent<RigidBody2D>()!;
        });

        Steps(host, 150);

        // One entry for each object: a further enter reported while the crate rests would raise
        // the count.
        Assert.Equal(2, log.Count);
        Assert.Contains("Floor collision2D Crate", log);
        Assert.Contains("Crate collision2D Floor", log);
        // The floor's top is at -0.5 + 0.5 = 0, so a unit crate rests with its centre at 0.5.
        Assert.Equal(0.5f, crate.Position.Y, 0.03f);
    }

    [Fact]
    public void RunTimeScene2D_SteppedOnlyBySimulate_AndMoveKeepsVelocity()
    {
        RigidBody2D body = null!;
        var host = Boot(_ => body = Box2D("Puck", new Vector2(0f, 10f), Vector2.One, dynamic: true).GetComponent<RigidBody2D>()!);
        Steps(host, 3);
        var velocity = body.Velocity;
        var scene = SceneManager.CreateScene("Ghost", ScenePhysicsMode.Physics2D);
        var module = Module2D(host);

        SceneManager.MoveObjectToScene(body.SceneObject, scene);
        // No step lies between the move and these checks, so the body must leave the old world at
        // once and carry its velocity along.
        Assert.Equal(0, module.DefaultWorld2D.BodyCount);
        Assert.Equal(velocity, body.Velocity);
        var y = body.Position.Y;
        // A host frame must not step the run-time scene, so the height stays exactly equal.
        host.Frame(Step);
        Assert.Equal(y, body.Position.Y);

        scene.Simulate(Step);
        // One simulated step adds one step of gravity to the velocity carried over; a reset
        // velocity would miss by what the first three steps had built up.
        Assert.Equal(velocity.Y - (9.81f * Step), body.Velocity.Y, 1e-5f);
        Assert.True(body.Position.Y < y);
    }

    [Fact]
    public void DestroyedObject_LeavesNoBodyInThe2DWorld()
    {
        SceneObject puck = null!;
        var host = Boot(_ =>
        {
            Box2D("Wall", new Vector2(5f, 0f), Vector2.One);
            puck = Box2D("Puck", Vector2.Zero, Vector2.One, dynamic: true);
        });
        host.Frame(Step);
        var world = Module2D(host).DefaultWorld2D;
        Assert.Equal(2, world.BodyCount);

        // The wall is there to be left over: the count must fall to 1, not to 0. It is read after
        // a frame, so the test does not fix the moment within it at which the body goes.
        SceneObject.Destroy(puck);
        host.Frame(Step);

        Assert.Equal(1, world.BodyCount);
    }

    /// <summary>
    /// The resting height is the distance from the object's origin down to its lowest point. The
    /// circle reaches 0.5 down and the polygon's base lies at 0. The box sits in a child at -0.5
    /// with an offset of -0.25 and half a height of 0.25, so it reaches down to -1 and the origin
    /// rests at 1.
    /// </summary>
    [Theory]
    [InlineData("circle", 0.5f)]
    [InlineData("polygon", 0f)]
    [InlineData("offset box", 1f)]
    public void ShapesLandOnFloor_AndRestWhereTheirOutlineTouchesIt(string kind, float restingY)
    {
        RigidBody2D body = null!;
        var host = Boot(_ =>
        {
            Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
            var obj = new SceneObject("Piece");
            obj.Transform.Position = new Vector3(0f, 3f, 0f);
            switch (kind)
            {
                case "circle":
                    obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
                    break;
                case "polygon":
                    obj.AddComponent<PolygonCollider2D>().SetPoints([new(-0.5f, 0f), new(0.5f, 0f), new(0f, 1f)]);
                    break;
                default:
                    var child = new SceneObject("Block", obj.Transform);
                    child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
                    var box = child.AddComponent<BoxCollider2D>();
                    box.Offset = new Vector2(0f, -0.25f);
                    box.Size = new Vector2(1f, 0.5f);
                    break;
            }

            // Added after the colliders, so the body has to take up shapes that already exist, one
            // of them on a child.
            body = obj.AddComponent<RigidBody2D>();
        });

        Steps(host, 200);

        Assert.Equal(restingY, body.Position.Y, 0.03f);
        Assert.Equal(0f, body.Position.X, 0.01f);
    }

    /// <summary>
    /// A resting world compares no poses at a step unless some 2D transform was written: every way of
    /// moving a sleeping body or a static collider between two steps must still reach the world.
    /// </summary>
    [Theory]
    [InlineData("body setter")]
    [InlineData("body transform")]
    [InlineData("parent of the body")]
    [InlineData("parent of the wall")]
    [InlineData("wall reparented")]
    public void AMoveBetweenRestingSteps_ReachesTheWorld(string route)
    {
        SceneObject rig = null!, crate = null!, wall = null!, holder = null!;
        var host = Boot(_ =>
        {
            Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f));
            rig = new SceneObject("Rig");
            crate = Box2D("Crate", new Vector2(0f, 0.5f), Vector2.One, dynamic: true, parent: rig.Transform);
            holder = new SceneObject("Holder");
            wall = Box2D("Wall", new Vector2(10f, 0.5f), Vector2.One, parent: holder.Transform);
        });
        var body = crate.GetComponent<RigidBody2D>()!;
        // Ends as soon as the crate sleeps; the cap of 200 steps, or 4 s, turns a body that stays
        // awake into a failure instead of an endless loop.
        for (int i = 0; i < 200 && !body.IsSleeping; i++)
        {
            host.Frame(Step);
        }

        Assert.True(body.IsSleeping, "The crate never fell asleep.");
        // One more step with the crate asleep, so the move below follows a step before which
        // nothing was written.
        host.Frame(Step);
        var shift = new Vector3(3f, 0f, 0f);
        switch (route)
        {
            case "body setter":
                body.Position += new Vector2(shift.X, shift.Y);
                break;
            case "body transform":
                crate.Transform.Position += shift;
                break;
            case "parent of the body":
                rig.Transform.Position += shift;
                break;
            case "parent of the wall":
                // Shifts the holder by -3.5 * 3 = -10.5, which takes the wall from 10 to -0.5. It
                // then spans -1 to 0 and overlaps the crate, which spans -0.5 to 0.5.
                holder.Transform.Position += -3.5f * shift;
                break;
            default:
                var mover = new SceneObject("Mover");
                mover.Transform.Position = -3.5f * shift;
                // Keeping the local pose makes the wall jump with its new parent, again from 10 to
                // -0.5. With the world pose kept it would stay at 10 and never reach the crate.
                wall.Transform.SetParent(mover.Transform, keepWorldPose: false);
                break;
        }

        host.Frame(Step);
        if (route.EndsWith("wall", StringComparison.Ordinal) || route == "wall reparented")
        {
            // The wall now stands where the crate rests: the crate is pushed out of it.
            Steps(host, 5);
            Assert.False(body.IsSleeping);
            Assert.NotEqual(0f, body.Position.X);
        }
        else
        {
            // The body itself was moved by 3 along the floor, so it must stand there after one
            // step, at its resting height.
            Assert.Equal(3f, body.Position.X, 1e-4f);
            Assert.Equal(0.5f, body.Position.Y, 0.03f);
        }
    }

    [Fact]
    public void PoseWrites_WakeTheBodyAtOnce_AndTheStepStartsFromTheLast()
    {
        RigidBody2D body = null!;
        var host = Boot(_ => body = Box2D("Puck", Vector2.Zero, Vector2.One, dynamic: true).GetComponent<RigidBody2D>()!);
        body.UseGravity = false;
        // Without gravity the puck floats still at the origin, so it can fall asleep with no floor
        // beneath it.
        for (int i = 0; i < 200 && !body.IsSleeping; i++)
        {
            host.Frame(Step);
        }

        Assert.True(body.IsSleeping, "The puck never fell asleep.");
        body.Position = new Vector2(5f, 5f);
        body.Rotation = 30f;
        // The second position replaces the first, while the rotation written between them must
        // survive.
        body.Position = new Vector2(2f, 1f);
        // Read before any step, so the write itself has to wake the body.
        Assert.False(body.IsSleeping);
        body.Velocity = new Vector2(1f, 0f);
        host.Frame(Step);

        // One step at 1 m/s from the last position gives 2 + 0.02 = 2.02; starting from the first
        // one would give 5.02.
        Assert.Equal(2f + Step, body.Position.X, 1e-5f);
        Assert.Equal(1f, body.Position.Y, 1e-5f);
        Assert.Equal(30f, body.Rotation, 1e-3f);
    }

    /// <summary>
    /// A body joining the world refits no other body's mass: a spinning body whose collider sits off
    /// its centre goes on to the bit as it would without the newcomer.
    /// </summary>
    [Fact]
    public void ABodyJoining_LeavesAnOffCentreSpinnerExactlyOnItsPath()
    {
        // Run 0 holds the spinner alone and run 1 adds a body before every step; the two paths are
        // compared at the end.
        var paths = new List<Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            RigidBody2D spinner = null!;
            var host = Boot(_ =>
            {
                var obj = new SceneObject("Spinner");
                obj.Transform.Position = new Vector3(0f, 10f, 0f);
                var arm = new SceneObject("Arm", obj.Transform);
                // The offset puts the centre of mass away from the object's origin, so the origin
                // circles it as the body turns. A refit of the mass in mid-spin could then show as
                // a shift in the recorded positions.
                arm.Transform.LocalPosition = new Vector3(0.7f, 0.2f, 0f);
                arm.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.3f);
                spinner = obj.AddComponent<RigidBody2D>();
                spinner.UseGravity = false;
            });
            spinner.AngularVelocity = 377f;
            spinner.Velocity = new Vector2(0.3f, -0.1f);
            paths[run] = [];
            for (int i = 0; i < 60; i++)
            {
                if (run == 1)
                {
                    // The newcomers start at height 0, some 10 m below the spinner, so a
                    // difference in its path cannot come from a contact with them.
                    Box2D($"Newcomer {i}", new Vector2(-20f + i, 0f), Vector2.One, dynamic: true);
                }

                host.Frame(Step);
                paths[run].Add(spinner.Transform.Position);
                paths[run].Add(spinner.Transform.EulerAngles);
            }
        }

        Assert.Equal(paths[0], paths[1]);
    }

    /// <summary>
    /// A step after which nothing was written walks only the bodies awake after the last one, and
    /// follows their contacts to the ones it wakes: a shot into a sleeping row, whose first crate wakes
    /// the next and the one on top, goes exactly as in a world that walks every body at every step.
    /// </summary>
    [Fact]
    public void AShotIntoASleepingRow_WakesItAsAWorldThatWalksEveryBody()
    {
        // Both runs share one host, each in a scene with a world of its own, stepped only by
        // Simulate.
        using var host = Boot(_ => { });
        var paths = new List<Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            var scene = SceneManager.CreateScene($"Row {run}", ScenePhysicsMode.Physics2D);
            var crates = new List<RigidBody2D>();
            Place(Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f)), scene);
            for (int i = 0; i < 3; i++)
            {
                // Unit crates set 1.01 apart leave gaps of 0.01, so each is a separate sleeper
                // that a pushed neighbour soon reaches. The top crate added next stands over the
                // third, at 2 * 1.01 = 2.02.
                crates.Add(Place(Box2D($"Crate {i}", new Vector2(i * 1.01f, 0.5f), Vector2.One, dynamic: true), scene).GetComponent<RigidBody2D>()!);
            }

            crates.Add(Place(Box2D("Top", new Vector2(2.02f, 1.5f), Vector2.One, dynamic: true), scene).GetComponent<RigidBody2D>()!);
            var ball = Place(Box2D("Ball", new Vector2(-6f, 0.3f), new Vector2(0.4f), dynamic: true), scene).GetComponent<RigidBody2D>()!;
            // Without gravity the ball hangs at its starting height, its underside at 0.3 - 0.2 =
            // 0.1, clear of the floor and well away from the row until it is shot.
            ball.UseGravity = false;
            var world = Module2D(host).World2DFor(scene)!;
            for (int i = 0; i < 300; i++)
            {
                scene.Simulate(Step);
            }

            Assert.True(crates.TrueForAll(c => c.IsSleeping), "The row never fell asleep.");
            var atRest = crates.ConvertAll(c => c.Transform.Position);
            // At 12 m/s the ball covers 0.24 m a step. From its front at -5.8 to the first crate's
            // side at -0.5 that is about 22 steps if nothing slows it, which leaves most of the
            // 120 for the row to react.
            ball.Velocity = new Vector2(12f, 0f);
            paths[run] = [];
            for (int i = 0; i < 120; i++)
            {
                // Run 1 is the reference, stirred before each step so that its world walks every
                // body. Run 0 gets no such call, and the loop only reads its transforms between
                // steps.
                if (run == 1)
                {
                    world.Stir();
                }

                scene.Simulate(Step);
                foreach (var crate in crates)
                {
                    paths[run].Add(crate.Transform.Position);
                    paths[run].Add(crate.Transform.EulerAngles);
                }
            }

            // Guards the comparison: had the ball missed, two rows that never moved would agree as
            // well.
            for (int i = 0; i < crates.Count; i++)
            {
                Assert.True(Vector3.Distance(atRest[i], crates[i].Transform.Position) > 0.05f, $"{crates[i].Name} was never moved.");
            }
        }

        Assert.Equal(paths[0], paths[1]);
    }

    /// <summary>
    /// Moves the object into the given scene and hands it back, so a call can go straight on to its
    /// components. Objects made here after boot need this before their scene's Simulate can step
    /// them.
    /// </summary>
    private static SceneObject Place(SceneObject obj, Scene scene)
    {
        SceneManager.MoveObjectToScene(obj, scene);
        return obj;
    }
}

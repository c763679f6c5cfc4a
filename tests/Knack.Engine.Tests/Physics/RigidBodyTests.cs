/*
 * Checks how rigid bodies answer to forces, torques, gravity, kinematic motion, sleep, bounciness
 * and edits to their colliders or transforms, mainly in 3D with a few 2D cases. Nearly every test
 * builds its objects in the callback given to Boot, keeps them in captured locals, and then
 * advances the host through Frame or Steps. The expected numbers rest on a Step of 0.02 s and on a
 * floor whose top lies at y = 0, so a unit box rests at 0.5. Results with a closed form are held
 * to tiny tolerances or exact equality, while those that come out of contacts get looser bounds.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Must match the gravity the booted world uses, because expected speeds are worked out from
    /// it: one step adds -9.81 * 0.02 = -0.1962 m/s.
    /// </summary>
    private static readonly Vector3 G = new(0f, -9.81f, 0f);

    /// <summary>
    /// With a push of 10, a mass of 2 and a step of 0.02 s: Force gives 10 / 2 * 0.02 = 0.1,
    /// Impulse 10 / 2 = 5, VelocityChange 10 as it stands, and Acceleration 10 * 0.02 = 0.2. Each
    /// mode runs with and without gravity, which must add to the result and not replace it.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, false, 0.1f)]
    [InlineData(ForceMode.Impulse, false, 5f)]
    [InlineData(ForceMode.VelocityChange, false, 10f)]
    [InlineData(ForceMode.Acceleration, false, 0.2f)]
    [InlineData(ForceMode.Force, true, 0.1f)]
    [InlineData(ForceMode.Impulse, true, 5f)]
    [InlineData(ForceMode.VelocityChange, true, 10f)]
    [InlineData(ForceMode.Acceleration, true, 0.2f)]
    public void AddForce_OneStep_ChangesVelocityExactly(ForceMode mode, bool gravity, float expectedX)
    {
        // Assigned inside the callback, so the test relies on Boot having run it before returning.
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Crate", new Vector3(0f, 10f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            body.Mass = 2f;
            body.UseGravity = gravity;
            body.AngularDrag = 0f;
        });

        // The push is only stored here; the step run by the next Frame turns it into velocity.
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.Frame(Step);

        var expected = new Vector3(expectedX, 0f, 0f) + (gravity ? G * Step : Vector3.Zero);
        Assert.Equal(expected.X, body.Velocity.X, 1e-6f);
        Assert.Equal(expected.Y, body.Velocity.Y, 1e-6f);
        Assert.Equal(0f, body.Velocity.Z);

        // The force was used up: the next step changes nothing but gravity.
        var before = body.Velocity;
        host.Frame(Step);
        Assert.Equal(before.X, body.Velocity.X, 1e-6f);
        Assert.Equal(before.Y + (gravity ? G.Y * Step : 0f), body.Velocity.Y, 1e-5f);
        Assert.Equal(0f, body.Velocity.Z);
    }

    /// <summary>
    /// Mass and inertia do not enter these modes, so the mass is left alone: VelocityChange gives 3
    /// directly and Acceleration gives 3 * 0.02 = 0.06.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 3f)]
    [InlineData(ForceMode.Acceleration, 0.06f)]
    public void AddTorque_MassFreeModes_ChangeAngularVelocityExactly(ForceMode mode, float expected)
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Crate", new Vector3(0f, 10f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.AngularDrag = 0f;
        });

        body.AddTorque(new Vector3(0f, 3f, 0f), mode);
        host.Frame(Step);

        Assert.Equal(expected, body.AngularVelocity.Y, 1e-5f);
    }

    [Fact]
    public void AddTorque_Impulse_ActsThroughTheInverseInertia()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Crate", new Vector3(0f, 10f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            // A mass of 6 brings the inertia to 1, so the spin equals the impulse. Dividing by the
            // mass instead of the inertia would give about 0.167 and fail.
            body.Mass = 6f;
            body.UseGravity = false;
            body.AngularDrag = 0f;
        });

        body.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        host.Frame(Step);

        // A unit cube of mass m has I = m / 6 about each axis: here 1.
        Assert.Equal(1f, body.AngularVelocity.Y, 1e-4f);
    }

    [Fact]
    public void GravityOff_BodyFloats()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Balloon", new Vector3(0f, 3f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });

        // Fifty steps are one second, in which gravity would have dropped the body by about 4.9 m.
        // With nothing acting on it the pose must not change at all, hence the exact comparison.
        Steps(host, 50);

        Assert.Equal(new Vector3(0f, 3f, 0f), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Kinematic_IgnoresForcesAndGravity_ButPushesDynamicBodies()
    {
        RigidBody pusher = null!;
        RigidBody crate = null!;
        var host = Boot(_ =>
        {
            Floor();
            pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            pusher.IsKinematic = true;
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
        });

        // An impulse this large would throw the pusher far off the floor if a kinematic body took
        // any of it, so an unchanged height of 0.5 shows that it was ignored.
        pusher.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.Impulse);
        pusher.Velocity = new Vector3(2f, 0f, 0f);
        // 75 steps are 1.5 s, so at 2 m/s the pusher travels 3 m, from x = -2 to 1.
        Steps(host, 75);

        Assert.Equal(0.5f, pusher.Position.Y, 1e-4f);
        Assert.Equal(new Vector3(2f, 0f, 0f), pusher.Velocity);
        Assert.Equal(1f, pusher.Position.X, 0.01f);
        // The pusher's front face ends at x = 1.5, which puts a crate still touching it at about
        // 2. The bound of 1.4 only asks that it was clearly carried along from 0.
        Assert.True(crate.Position.X > 1.4f, $"the crate was pushed to {crate.Position}");
    }

    [Fact]
    public void KinematicToDynamic_StartsAtRest()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Lift", new Vector3(0f, 5f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            body.IsKinematic = true;
        });
        // Gives the lift an upward speed that would survive the switch to dynamic if it were not
        // cleared.
        body.Velocity = new Vector3(0f, 3f, 0f);
        Steps(host, 5);

        body.IsKinematic = false;

        // Read before any step runs, so the speed must be dropped by the IsKinematic setter
        // itself. The step after it then shows one step of gravity alone, -0.1962, and not 3 -
        // 0.1962.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.Frame(Step);
        Assert.Equal(-9.81f * Step, body.Velocity.Y, 1e-6f);
    }

    [Fact]
    public void TransformWrite_MovesDynamicBody_KeepingItsVelocity()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Ball", Vector3.Zero, Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Frame(Step);

        // The first step has already carried the body to x = 0.02. This write puts x back to 0,
        // and the next step adds 1 * 0.02 again, so 0.02 is expected; had the write been lost in
        // x, it would be 0.04.
        body.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Frame(Step);

        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);
        Assert.Equal(0.02f, body.Position.X, 1e-5f);
        Assert.Equal(5f, body.Position.Y, 1e-5f);
    }

    [Fact]
    public void BoxOnFloor_ComesToRest_AndSleeps()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            Floor();
            body = Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
        });

        // Six seconds: time to fall 1.5 m, settle and then stay still long enough to be put to
        // sleep.
        Steps(host, 300);

        Assert.Equal(0.5f, body.Position.Y, 0.02f);
        Assert.True(body.IsSleeping);
        // Writing the transform of a sleeping body must wake it, since otherwise it would hang in
        // the air at its new height. The wake-up is checked after the next frame, which takes up
        // the write.
        body.Transform.Position += new Vector3(0f, 1f, 0f);
        host.Frame(Step);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void SleepingBody_ReadsAtRest_AndStaysWhereItSleeps()
    {
        RigidBody body = null!;
        RigidBody2D body2D = null!;
        var host = Boot(_ =>
        {
            Floor();
            body = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            // The 2D pair occupies the same x and y range as the 3D box, yet each simulation must
            // bring its own box to rest without the other.
            Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
            body2D = Box2D("Puck", new Vector2(0f, 1f), Vector2.One, dynamic: true).GetComponent<RigidBody2D>()!;
        });

        Steps(host, 200);
        Assert.True(body.IsSleeping && body2D.IsSleeping, "both boxes fell asleep");
        // Taken only once the body sleeps. The 400 further steps are then compared exactly, so
        // even the slightest creep of a sleeping body fails the test.
        var pose = (body.Position, body.Rotation);
        Steps(host, 400);

        Assert.Equal((Vector3.Zero, Vector3.Zero), (body.Velocity, body.AngularVelocity));
        Assert.Equal((Vector2.Zero, 0f), (body2D.Velocity, body2D.AngularVelocity));
        Assert.Equal(pose, (body.Position, body.Rotation));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WallMovedIntoASleepingBox_PushesItAside(bool kinematicWall)
    {
        RigidBody crate = null!;
        SceneObject wall = null!;
        var host = Boot(_ =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            wall = Box("Wall", new Vector3(-3f, 0.5f, 0f), Vector3.One);
            if (kinematicWall)
            {
                // Without this component the wall is a plain static collider, so the two rows
                // cover both ways in which a moved wall can reach a sleeper.
                wall.AddComponent<RigidBody>().IsKinematic = true;
            }
        });
        Steps(host, 300);
        Assert.True(crate.IsSleeping);

        // The wall's right face lands at -0.2 while the crate's left face is at -0.5, an overlap
        // of 0.3. Pushing the crate clear takes it to about x = 0.3, and the check below asks for
        // more than 0.25.
        wall.Transform.Position = new Vector3(-0.7f, 0.5f, 0f);
        Steps(host, 30);

        Assert.True(crate.Position.X > 0.25f, $"the crate is at {crate.Position}");
    }

    [Fact]
    public void CompoundOfChildColliders_FallsAsOneBody()
    {
        SceneObject root = null!;
        var host = Boot(_ =>
        {
            Floor();
            root = new SceneObject("Dumbbell");
            root.Transform.Position = new Vector3(0f, 3f, 0f);
            // The root has a body but no collider of its own; its shapes come from the two child
            // boxes. These stand at the root's height, one on each side, so the root should come
            // to rest level at 0.5 without drifting in x.
            root.AddComponent<RigidBody>();
            Box("Left", new Vector3(-1f, 3f, 0f), Vector3.One, parent: root.Transform);
            Box("Right", new Vector3(1f, 3f, 0f), Vector3.One, parent: root.Transform);
        });

        Steps(host, 200);

        Assert.Equal(0.5f, root.Transform.Position.Y, 0.03f);
        Assert.Equal(0f, root.Transform.Position.X, 0.01f);
        // One for the floor and one for the whole dumbbell. Children that kept bodies of their own
        // would raise the count.
        Assert.Equal(2, Module(host).DefaultWorld.BodyCount);
    }

    [Fact]
    public void BodyAddedAfterItsColliders_TakesThemOver_AndDestroyingItLeavesThemStatic()
    {
        SceneObject crate = null!;
        var host = Boot(_ => crate = Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        host.Frame(Step);
        var child = Box("Handle", new Vector3(0f, 5.75f, 0f), new Vector3(0.5f), parent: crate.Transform);
        host.Frame(Step);
        var world = Module(host).DefaultWorld;
        // There is no floor here: without a RigidBody above them, the crate and its handle each
        // stand as a separate static body.
        Assert.Equal(2, world.BodyCount);

        var body = crate.AddComponent<RigidBody>();
        Steps(host, 10);
        // The new body has taken over both colliders, the child's as well as its own, so two
        // static bodies have become one that falls.
        Assert.Equal(1, world.BodyCount);
        Assert.Same(body, child.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.True(crate.Transform.Position.Y < 5f);

        // The height is read after the body is destroyed and before more steps run, so any later
        // change would mean that the crate still falls. The colliders must go back to being two
        // static bodies.
        SceneObject.DestroyImmediate(body);
        var y = crate.Transform.Position.Y;
        Steps(host, 10);
        Assert.Equal(2, world.BodyCount);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(child.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void OffCentreCollider_MovesTheCentreOfMass()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            var obj = new SceneObject("Hammer");
            obj.Transform.Position = new Vector3(0f, 10f, 0f);
            // Shifts the box 1 m from the object's pivot, so the pivot and the centre of mass are
            // different points and a spin about the wrong one shows up in Position.
            obj.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
            body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.AngularDrag = 0f;
        });

        // At pi radians a second, 50 steps of 0.02 s make half a turn. Gravity and angular drag
        // are off so that nothing bends or slows the motion.
        body.AngularVelocity = new Vector3(0f, 0f, MathF.PI);
        Steps(host, 50);

        // Half a turn about the box's own centre at (1, 10, 0) carries the pivot to (2, 10, 0).
        Assert.Equal(new Vector3(1f, 10f, 0f), body.WorldCenterOfMass, new Vector3Tolerance(1e-3f));
        Assert.Equal(2f, body.Position.X, 1e-2f);
        Assert.Equal(10f, body.Position.Y, 1e-2f);
    }

    /// <summary>
    /// Where a body stands turned when its shapes are built must not change them: its own collider sits
    /// exactly at its frame, so its inertia and its shape are those of the same body built straight.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.05f, 0.03f)]
    [InlineData(1.3f, -0.2f, 0.7f)]
    [InlineData(0.001f, 0.0005f, -0.0002f)]
    public void BodyBuiltTurned_HasTheShapeAndInertiaOfOneBuiltStraight(float yaw, float pitch, float roll)
    {
        RigidBody straight = null!, turned = null!;
        var host = Boot(_ =>
        {
            // The three sides differ, so the inertia differs about each axis and a mix-up of axes
            // could not go unnoticed, as it would with a cube.
            straight = Box("Straight", new Vector3(0f, 10f, 0f), new Vector3(0.5f, 0.7f, 0.3f), dynamic: true).GetComponent<RigidBody>()!;
            turned = Box("Turned", new Vector3(3f, 10f, 0f), new Vector3(0.5f, 0.7f, 0.3f), dynamic: true).GetComponent<RigidBody>()!;
            // Set before the first frame. The rows range from large turns to one of a thousandth
            // of a radian or less, where the body is almost but not quite straight.
            turned.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        });
        host.Frame(Step);

        // Compared exactly: a rotation applied and then undone in floating point would leave a
        // rounding trace here. The shape's type is checked too, so the turned body may not get a
        // different kind of shape.
        Assert.Equal(straight.Body!.InverseInertia, turned.Body!.InverseInertia);
        Assert.Equal(straight.Body.Shapes[0].GetType(), turned.Body.Shapes[0].GetType());
    }

    [Fact]
    public void ColliderReparentedAwayFromItsBody_BecomesStatic()
    {
        SceneObject cart = null!;
        SceneObject crate = null!;
        var host = Boot(_ =>
        {
            cart = new SceneObject("Cart");
            cart.Transform.Position = new Vector3(0f, 5f, 0f);
            // Keeps the cart and its crate at y = 5, where the ray below is aimed.
            cart.AddComponent<RigidBody>().UseGravity = false;
            crate = Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One, parent: cart.Transform);
        });
        Steps(host, 2);
        Assert.NotNull(crate.GetComponent<BoxCollider>()!.AttachedRigidBody);

        crate.Transform.SetParent(null);
        Steps(host, 2);

        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // The cart's body still counts although it has lost its only collider; the other is the
        // crate's new static body.
        Assert.Equal(2, Module(host).DefaultWorld.BodyCount);
        // The ray runs along z through the crate's centre and meets its near face at z = -0.5. The
        // hit must carry no body, which shows that queries see the change of owner as well as the
        // collider does.
        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(0f, 5f, -10f), Vector3.UnitZ), out var hit));
        Assert.Null(hit.RigidBody);
    }

    /// <summary>
    /// A ball dropped 1.5 m onto the floor: a bouncy one rises well up again, whether its bounciness was
    /// set before the first step or while it was out of physics; a dead one stays down.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(false, 0.8f, false)]
    [InlineData(false, 0.8f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(true, 0.8f, false)]
    [InlineData(true, 0.8f, true)]
    public void Bounciness_SendsABallBackUpFromTheFloor(bool twoD, float bounciness, bool setWhileInactive)
    {
        SceneObject ball = null!;
        var host = Boot(_ =>
        {
            ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0f, 2f, 0f);
            if (twoD)
            {
                Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
                ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
                ball.AddComponent<RigidBody2D>();
            }
            else
            {
                Floor();
                ball.AddComponent<SphereCollider>().Radius = 0.5f;
                ball.AddComponent<RigidBody>();
            }
        });
        // One step runs before the bounciness is set, so the value has to reach a body that is
        // already being simulated, or one that is taken out and put back.
        Steps(host, 1);
        if (setWhileInactive)
        {
            ball.SetActive(false);
        }

        if (twoD)
        {
            ball.GetComponent<RigidBody2D>()!.Bounciness = bounciness;
        }
        else
        {
            ball.GetComponent<RigidBody>()!.Bounciness = bounciness;
        }

        // Matters for the rows that deactivated the ball: it re-enters physics here and must bring
        // along the bounciness set meanwhile.
        ball.SetActive(true);
        // The highest the ball comes after its lowest point, against its resting height (its radius).
        float lowest = float.MaxValue, highestAfter = 0f;
        // 60 steps are 1.2 s. The fall of 1.5 m takes about 0.55 s, which leaves time for the
        // first rebound to reach its top.
        for (int i = 0; i < 60; i++)
        {
            host.Frame(Step);
            float y = ball.Transform.Position.Y;
            // Each new lowest point restarts the maximum, so the fall itself never counts as a
            // bounce. Heights of 1.0, 0.5, 0.9 and 0.7 end with lowest 0.5 and highestAfter 0.9.
            highestAfter = y < lowest ? y : MathF.Max(highestAfter, y);
            lowest = MathF.Min(lowest, y);
        }

        // Guards the bounce check: a ball left hanging near its start at 2 m would otherwise pass
        // as bouncy.
        Assert.True(lowest < 0.52f, $"The ball never reached the floor (lowest {lowest:F3} m).");
        if (bounciness > 0f)
        {
            // Leaving at 0.8 of the landing speed, a ball rises 0.64 * 1.5 = 0.96 m, to about 1.46
            // m, so 1 m leaves a margin for contact losses.
            Assert.True(highestAfter > 1f, $"The bouncy ball came back up only to {highestAfter:F3} m.");
        }
        else
        {
            Assert.True(highestAfter < 0.51f, $"The dead ball bounced up to {highestAfter:F3} m.");
        }
    }

    [Fact]
    public void Bounciness_IsKeptBetweenNoneAndAll()
    {
        // No host is booted, so the limits must be applied by the setters themselves, not by a
        // step. The upper limit is tried on the 3D body and the lower one on the 2D body.
        var body = new SceneObject("Ball").AddComponent<RigidBody>();
        var body2D = new SceneObject("Ball 2D").AddComponent<RigidBody2D>();

        body.Bounciness = 1.5f;
        body2D.Bounciness = -0.5f;

        Assert.Equal(1f, body.Bounciness);
        Assert.Equal(0f, body2D.Bounciness);
    }
}

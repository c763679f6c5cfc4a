/*
 * Switches objects with bodies off and on again, in 3D and in 2D, and checks what survives and
 * what starts afresh. A parked body is out of its world's body count, yet its velocity can still
 * be written and read; activation brings it back with that state, and its contacts are reported
 * anew. The tests boot a scene, step it, change something while an object is inactive, and step
 * again before they judge the world.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

// Jitter2 keeps its contact and island pools in static fields shared by every world: a 3D world
// stepped on another thread can empty them, and this class's allocation count would see the refill.
[Collection(QuietStepTests.Alone)]
public class ParkingTests
{
    /// <summary>
    /// The flag picks the 2D scene or the 3D one. Either holds a dynamic crate with a child that
    /// has only a collider, so each cycle parks and returns more than one collider.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingAndActivatingABodyWithColliders_AllocatesNothingOnceWarm(bool flat)
    {
        SceneObject crate = null!;
        var host = Boot(_ =>
        {
            if (flat)
            {
                // In flight: the 2D library itself allocates for each contact it makes (a resting
                // body touching the ground makes a new one after every activation).
                crate = Box2D("Crate", new Vector2(0f, 2f), Vector2.One, dynamic: true);
                Box2D("Lid", new Vector2(0f, 2.6f), new Vector2(0.5f), parent: crate.Transform);
                return;
            }

            Floor();
            crate = Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One, dynamic: true);
            Box("Lid", new Vector3(0f, 2.6f, 0f), new Vector3(0.5f), parent: crate.Transform);
        });
        // A frame follows each switch, so the world steps once without the crate and once with it;
        // two switches in a row would leave the parked state unstepped.
        void Cycle()
        {
            crate.SetActive(false);
            host.Frame(Step);
            crate.SetActive(true);
            host.Frame(Step);
        }

        // One-off allocations, such as collections growing to their working size, fall into these
        // cycles and stay out of the measured ones.
        for (int i = 0; i < 50; i++)
        {
            Cycle();
        }

        // The counter covers the current thread only, so work done on another thread would not
        // show in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Cycle();
        }

        // The division is in whole bytes, yet a single object still shows: the smallest on a
        // 64-bit runtime takes 24 bytes, and 24 / 20 gives 1.
        long perCycle = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        Assert.Equal(0, perCycle);
    }

    [Fact]
    public void BodyBackFromADeactivation_TouchesAfresh_AndKeepsItsState()
    {
        var log = new List<string>();
        SceneObject crate = null!;
        var host = Boot(_ =>
        {
            Floor().AddComponent<CallbackRecorder>().Log = log;
            crate = Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, dynamic: true);
        });
        Steps(host, 60);
        var body = crate.GetComponent<RigidBody>()!;
        var world = Module(host).DefaultWorld;
        Assert.Equal(["Floor collision Crate"], log);

        crate.SetActive(false);
        // Written while the body is out of the world. Five steps later it must read back
        // unchanged, so neither gravity nor drag may have acted on it.
        body.Velocity = new Vector3(1f, 0f, 0f);
        Steps(host, 5);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);
        // The ray goes down through the place where the crate rested; a collider left behind would
        // be hit before the floor.
        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit));
        Assert.Equal("Floor", hit.Collider.Name);
        crate.SetActive(true);
        Steps(host, 5);

        // The second entry shows that the contact began anew instead of being carried on from
        // before the parking.
        Assert.Equal(["Floor collision Crate", "Floor collision Crate"], log);
        Assert.Equal(2, world.BodyCount);
        // Five steps of 0.02 s at 1 m/s cover 0.1 m at most, so the bound of 0.05 leaves room for
        // friction.
        Assert.True(crate.Transform.Position.X > 0.05f, $"the crate kept its velocity: {crate.Transform.Position}");
    }

    [Fact]
    public void KeptBody_GoesWithItsObject_WhenDestroyedOrMovedToAnotherWorld()
    {
        SceneObject crate = null!, spare = null!;
        var host = Boot(_ =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One, dynamic: true);
            spare = Box("Spare", new Vector3(3f, 3f, 0f), Vector3.One, dynamic: true);
        });
        host.Frame(Step);
        var jitter = Module(host).DefaultWorld.Jitter;
        // Taken with both bodies in the world and compared by difference later, so the test need
        // not know what else the list holds.
        int withAll = jitter.RigidBodies.Count;
        crate.SetActive(false);
        spare.SetActive(false);

        // Both objects are parked when they leave, one by destruction and one by a move to another
        // scene. The first world must let go of both bodies, hence two fewer below.
        SceneObject.DestroyImmediate(spare);
        var hidden = SceneManager.CreateScene("Hidden", ScenePhysicsMode.Physics3D);
        SceneManager.MoveObjectToScene(crate, hidden);
        crate.SetActive(true);
        hidden.Simulate(Step);

        Assert.Equal(withAll - 2, jitter.RigidBodies.Count);
        Assert.Equal(1, Module(host).WorldFor(hidden)!.BodyCount);
        // Falling below its starting height shows that the crate is simulated in the hidden world,
        // not merely counted there.
        Assert.True(crate.Transform.Position.Y < 3f);
    }

    /// <summary>
    /// A body parked and brought back lets the world look again only at the colliders that came back
    /// with it; what changed elsewhere meanwhile is still found: a collider moved under another body,
    /// or a body taken off a collider that stays.
    /// </summary>
    [Theory]
    [InlineData("reparented")]
    [InlineData("body destroyed")]
    public void Body2DParkedAndBroughtBack_LeavesTheWorldFindingWhatChangedElsewhere(string change)
    {
        SceneObject crate = null!, plate = null!, spare = null!;
        var host = Boot(_ =>
        {
            Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
            crate = Box2D("Crate", new Vector2(0f, 0.6f), Vector2.One, dynamic: true);
            // The plate has a body of its own only in the case that destroys it; in the other it
            // is a lone collider waiting for a parent with a body.
            plate = Box2D("Plate", new Vector2(0f, 3f), Vector2.One, dynamic: change == "body destroyed");
            spare = Box2D("Spare", new Vector2(-5f, 0.6f), Vector2.One, dynamic: true);
        });
        Steps(host, 10);
        if (change == "reparented")
        {
            plate.Transform.SetParent(crate.Transform);
        }
        else
        {
            SceneObject.DestroyImmediate(plate.GetComponent<RigidBody2D>()!);
        }

        // The spare has nothing to do with the plate. If its return made the world look at the
        // spare's collider alone, the plate's fixture would stay on its former body.
        spare.SetActive(false);
        Steps(host, 1);
        spare.SetActive(true);
        Steps(host, 1);

        var fixtures = plate.GetComponent<BoxCollider2D>()!.Fixtures;
        Assert.Single(fixtures);
        var expected = change == "reparented" ? crate.GetComponent<RigidBody2D>()!.Body : plate.GetComponent<BoxCollider2D>()!.OwnBody;
        Assert.NotNull(expected);
        Assert.Same(expected, fixtures[0].Body);
        // Ground, crate and spare make 3 when the plate has joined the crate's body; a plate
        // standing on its own body makes 4.
        Assert.Equal(change == "reparented" ? 3 : 4, Module2D(host).DefaultWorld2D.BodyCount);
    }

    [Fact]
    public void Body2DBackFromADeactivation_TouchesAfresh_WithoutColliderTakenAwayMeanwhile()
    {
        var log = new List<string>();
        SceneObject puck = null!, wing = null!, tail = null!;
        var host = Boot(_ =>
        {
            Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f)).AddComponent<CallbackRecorder>().Log = log;
            puck = Box2D("Puck", new Vector2(0f, 0.6f), Vector2.One, dynamic: true);
            wing = Box2D("Wing", new Vector2(3f, 0.6f), Vector2.One, parent: puck.Transform);
            tail = Box2D("Tail", new Vector2(-3f, 0.6f), Vector2.One, parent: puck.Transform);
        });
        Steps(host, 60);
        // Three colliders on one body are reported under their own names. The log is sorted
        // because the order in which they touch does not matter here.
        Assert.Equal(["Ground collision2D Puck", "Ground collision2D Tail", "Ground collision2D Wing"], log.Order());
        log.Clear();

        puck.SetActive(false);
        // One collider is disabled and the other destroyed while the body is parked, so the
        // returning body must drop both fixtures and touch the ground with the puck's alone.
        wing.GetComponent<BoxCollider2D>()!.Enabled = false;
        SceneObject.DestroyImmediate(tail.GetComponent<BoxCollider2D>()!);
        Steps(host, 5);
        puck.SetActive(true);
        Steps(host, 5);

        Assert.Equal(["Ground collision2D Puck"], log);
        Assert.Equal(2, Module2D(host).DefaultWorld2D.BodyCount);
        Assert.Single(puck.GetComponent<RigidBody2D>()!.Body!.FixtureList);
    }

    [Fact]
    public void Body2DBroughtBackElsewhere_WakesNothingWhereItWasParked()
    {
        SceneObject crate = null!, puck = null!;
        var host = Boot(_ =>
        {
            Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
            crate = Box2D("Crate", new Vector2(0f, 0.5f), Vector2.One, dynamic: true);
            // The crate's right side is at 0.5 and the puck's left side at 0.55, so they stand
            // 0.05 apart without overlapping.
            puck = Box2D("Puck", new Vector2(1.05f, 0.5f), Vector2.One, dynamic: true);
        });
        Steps(host, 10);
        puck.SetActive(false);
        Steps(host, 120);
        var body = crate.GetComponent<RigidBody2D>()!;
        Assert.True(body.IsSleeping, "The crate never fell asleep.");
        var restingAt = crate.Transform.Position;

        // Moved before activation, so the body must come back at -6 directly. Passing through its
        // old place first could wake the crate.
        puck.Transform.Position = new Vector3(-6f, 0.5f, 0f);
        puck.SetActive(true);
        Steps(host, 1);

        Assert.True(body.IsSleeping, "Bringing the puck back far away woke the crate it was parked beside.");
        Assert.Equal(restingAt, crate.Transform.Position);
        Assert.Equal(-6f, puck.Transform.Position.X, 3);
    }
}

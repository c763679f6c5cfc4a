/*
 * Pins down when contact and trigger callbacks fire, how often, in what order and with which
 * object, and how mesh colliders take part in collisions. Most tests build a small scene in the
 * callback given to Boot, keep its objects in locals, advance the world and compare the recorded
 * lines with an exact list. World state carries over between steps, so the order of changes and
 * steps is part of what is tested. Where 2D and 3D must agree, a flag picks the scene and adds
 * "2D" to the expected lines.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BoxLandsOnFloor_CollisionEnterOnBothObjects_OnceEach()
    {
        var log = new List<string>();
        // These locals are filled while Boot runs the scene callback, so they can be used only
        // after it returns.
        CallbackRecorder floorRecorder = null!;
        CallbackRecorder crateRecorder = null!;
        var host = Boot(_ =>
        {
            var floor = Floor();
            floorRecorder = floor.AddComponent<CallbackRecorder>();
            var crate = Box("Crate", new Vector3(0f, 1.5f, 0f), Vector3.One, dynamic: true);
            crateRecorder = crate.AddComponent<CallbackRecorder>();
        });
        // Both recorders switch to one list before the first of these steps, so the landing is
        // logged in a single place.
        floorRecorder.Log = log;
        crateRecorder.Log = log;

        Steps(host, 100);

        Assert.Equal(2, log.Count);
        Assert.Contains("Floor collision Crate", log);
        Assert.Contains("Crate collision Floor", log);
        var onCrate = crateRecorder.Collisions.Single();
        // A collision describes the other side: the crate sees the floor, which has no rigid body,
        // while the floor sees the crate's.
        Assert.Null(onCrate.RigidBody);
        // The crate falls, yet its value is positive, so the velocity is the other side's minus
        // its own: 0 - (-v) = +v.
        Assert.True(onCrate.RelativeVelocity.Y > 1f, $"relative velocity {onCrate.RelativeVelocity}");
        Assert.NotNull(floorRecorder.Collisions.Single().RigidBody);
    }

    [Fact]
    public void BallRollingAcrossTheTrianglesOfAMesh_CollidesWithItOnce()
    {
        var log = new List<string>();
        RigidBody ball = null!;
        var host = Boot(_ =>
        {
            var floor = new SceneObject("MeshFloor");
            floor.AddComponent<MeshCollider>().Mesh = OpenCup(4f, 1f);
            floor.AddComponent<CallbackRecorder>().Log = log;

            // Dropped onto the seam between the two floor triangles, then rolled across it.
            var obj = new SceneObject("Ball");
            obj.Transform.Position = new Vector3(0.01f, 0.6f, 0.01f);
            obj.AddComponent<SphereCollider>().Radius = 0.25f;
            ball = obj.AddComponent<RigidBody>();
            obj.AddComponent<CallbackRecorder>().Log = log;
        });
        Steps(host, 100);
        // The diagonal push moves the contact from one triangle to the other. The pair is still
        // the same two colliders, so no second collision may be reported.
        ball.Velocity = new Vector3(1f, 0f, 0.7f);
        Steps(host, 60);

        // Sorted because this test is about the count, not about which side hears first.
        Assert.Equal(["Ball collision MeshFloor", "MeshFloor collision Ball"], log.Order());
    }

    [Fact]
    public void BoxThatBouncesOffAndLandsAgain_CollidesTwice()
    {
        var log = new List<string>();
        RigidBody crate = null!;
        var host = Boot(_ =>
        {
            Floor();
            var obj = Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, dynamic: true);
            obj.AddComponent<CallbackRecorder>().Log = log;
            crate = obj.GetComponent<RigidBody>()!;
        });
        // The crate starts 0.1 above its resting height of 0.5, so these steps are for the first
        // landing.
        Steps(host, 30);

        // The upward speed breaks the contact, and only because it ended does the next landing
        // count as a new collision.
        crate.Velocity = new Vector3(0f, 4f, 0f);
        Steps(host, 100);

        Assert.Equal(["Crate collision Floor", "Crate collision Floor"], log);
    }

    [Fact]
    public void CrateOnADeckLiftedWithinItsKinematicBody_RidesUp_AndCollidesOnce()
    {
        var log = new List<string>();
        SceneObject deck = null!, crate = null!;
        var host = Boot(_ =>
        {
            var lift = new SceneObject("Lift");
            // The body sits on the parent, while the loop below moves the child that carries the
            // collider. The lift's own transform never changes, so the motion must be picked up
            // from the child.
            lift.AddComponent<RigidBody>().IsKinematic = true;
            deck = Box("Deck", new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f), parent: lift.Transform);
            crate = Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, dynamic: true);
            crate.AddComponent<CallbackRecorder>().Log = log;
        });
        Steps(host, 40);

        // Fifty moves of 0.02 raise the deck by 1, from -0.1 to 0.9. With half its thickness its
        // top is at 1, and the crate's centre half a unit higher, at the 1.5 expected below.
        for (int i = 1; i <= 50; i++)
        {
            deck.Transform.LocalPosition = new Vector3(0f, -0.1f + (i * 0.02f), 0f);
            host.Frame(Step);
        }

        Steps(host, 20);
        Assert.Equal(["Crate collision Deck"], log);
        Assert.Equal(1.5f, crate.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void CollisionOnChildCollider_NamesTheChildObject()
    {
        CallbackRecorder floorRecorder = null!;
        var host = Boot(_ =>
        {
            floorRecorder = Floor().AddComponent<CallbackRecorder>();
            var parent = new SceneObject("Cart");
            parent.Transform.Position = new Vector3(0f, 2f, 0f);
            parent.AddComponent<RigidBody>();
            Box("Wheel", new Vector3(0f, 1.5f, 0f), new Vector3(0.5f), parent: parent.Transform);
        });

        Steps(host, 100);

        // The two names come from different objects: SceneObject is the child that owns the
        // collider, RigidBody the one on its parent.
        var collision = floorRecorder.Collisions.Single();
        Assert.Equal("Wheel", collision.SceneObject.Name);
        Assert.Equal("Cart", collision.RigidBody!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyMovedInOneStepFromATriggerOntoABox_HearsTheTriggerExitBeforeTheCollision(bool twoD)
    {
        var log = new List<string>();
        SceneObject crate = null!;
        var host = Boot(_ =>
        {
            if (twoD)
            {
                Box2D("Zone", new Vector2(-2f, 0f), Vector2.One, trigger: true);
                Box2D("Wall", new Vector2(2f, 0f), Vector2.One);
                crate = Box2D("Crate", new Vector2(-2f, 0f), new Vector2(0.5f), dynamic: true);
                // Without gravity the crate stays in the zone until the test moves it, so no other
                // event can slip in.
                crate.GetComponent<Knack.Engine.Physics2D.RigidBody2D>()!.UseGravity = false;
            }
            else
            {
                Box("Zone", new Vector3(-2f, 0f, 0f), Vector3.One, trigger: true);
                Box("Wall", new Vector3(2f, 0f, 0f), Vector3.One);
                crate = Box("Crate", new Vector3(-2f, 0f, 0f), new Vector3(0.5f), dynamic: true);
                crate.GetComponent<RigidBody>()!.UseGravity = false;
            }

            crate.AddComponent<CallbackRecorder>().Log = log;
        });
        string kind = twoD ? "2D" : string.Empty;
        Steps(host, 2);
        Assert.Equal([$"Crate enter{kind} Zone"], log);
        // Clearing the entry leaves only what the move itself causes.
        log.Clear();

        // Into the wall's face by a few centimetres: the step that ends the overlap starts the contact.
        crate.Transform.Position = new Vector3(1.3f, 0f, 0f);
        // At x = 1.3 the crate's side reaches 1.55, past the wall's face at 1.5, and it has left
        // the zone, which ends at -1.5. Both events therefore belong to this one step, and their
        // order can be checked.
        Steps(host, 1);

        Assert.Equal([$"Crate exit{kind} Zone", $"Crate collision{kind} Wall"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyFallingThroughATrigger_EntersThenExits_OnBothSides_InOrder(bool twoD)
    {
        var log = new List<string>();
        var host = Boot(_ =>
        {
            var zone = twoD
                ? Box2D("Zone", new Vector2(0f, 5f), new Vector2(2f, 1f), trigger: true)
                : Box("Zone", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
            zone.AddComponent<CallbackRecorder>().Log = log;
            var crate = twoD
                ? Box2D("Crate", new Vector2(0f, 7f), new Vector2(0.5f), dynamic: true)
                : Box("Crate", new Vector3(0f, 7f, 0f), new Vector3(0.5f), dynamic: true);
            crate.AddComponent<CallbackRecorder>().Log = log;
        });

        // The zone spans 4.5 to 5.5 in height and the crate's underside starts at 6.75, so it
        // begins outside and has to pass right through.
        Steps(host, 100);

        string kind = twoD ? "2D" : string.Empty;
        // The comparison is sensitive to order: on entering and on leaving alike, Zone, which was
        // created first, hears before Crate.
        Assert.Equal([$"Zone enter{kind} Crate", $"Crate enter{kind} Zone", $"Zone exit{kind} Crate", $"Crate exit{kind} Zone"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisablingColliderInsideTrigger_RaisesNoExit_AndReEnablingEntersAgain(bool twoD)
    {
        var log = new List<string>();
        // The 2D and 3D colliders have different types, so a delegate hides the choice and the
        // steps below serve both.
        Action<bool> setEnabled = null!;
        var host = Boot(_ =>
        {
            if (twoD)
            {
                Box2D("Zone", Vector2.Zero, new Vector2(2f), trigger: true).AddComponent<CallbackRecorder>().Log = log;
                var crate = Box2D("Crate", Vector2.Zero, new Vector2(0.5f), dynamic: true);
                crate.GetComponent<Knack.Engine.Physics2D.RigidBody2D>()!.UseGravity = false;
                var collider = crate.GetComponent<Knack.Engine.Physics2D.BoxCollider2D>()!;
                setEnabled = on => collider.Enabled = on;
            }
            else
            {
                Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true).AddComponent<CallbackRecorder>().Log = log;
                var crate = Box("Crate", Vector3.Zero, new Vector3(0.5f), dynamic: true);
                crate.GetComponent<RigidBody>()!.UseGravity = false;
                var collider = crate.GetComponent<BoxCollider>()!;
                setEnabled = on => collider.Enabled = on;
            }
        });
        string enter = twoD ? "Zone enter2D Crate" : "Zone enter Crate";
        Steps(host, 2);
        Assert.Equal([enter], log);

        // Switching the collider off stays silent, but the overlap is forgotten. That is why
        // switching it on again logs a second enter although the crate hasn't moved.
        setEnabled(false);
        Steps(host, 3);
        Assert.Equal([enter], log);

        setEnabled(true);
        Steps(host, 1);
        Assert.Equal([enter, enter], log);
    }

    [Fact]
    public void TriggerDoesNotStopBodies()
    {
        RigidBody crate = null!;
        var host = Boot(_ =>
        {
            Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
            crate = Box("Crate", new Vector3(0f, 2f, 0f), new Vector3(0.5f), dynamic: true).GetComponent<RigidBody>()!;
        });

        Steps(host, 60);

        // The zone ends at -0.5, so a crate below -2 has passed through it and not merely sunk in.
        Assert.True(crate.Position.Y < -2f, $"the crate is at {crate.Position}");
    }

    [Fact]
    public void DeactivatingObjectInsideTrigger_RaisesNoExit()
    {
        var log = new List<string>();
        SceneObject crate = null!;
        var host = Boot(_ =>
        {
            Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true).AddComponent<CallbackRecorder>().Log = log;
            crate = Box("Crate", Vector3.Zero, new Vector3(0.5f), dynamic: true);
            // A kinematic body isn't pulled by gravity, so the crate can't leave the zone by
            // falling and log a real exit.
            crate.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        Steps(host, 2);

        crate.SetActive(false);
        Steps(host, 3);
        // Destroying the inactive object must not bring out a late exit either, and the step after
        // it gives the world a chance to report one.
        SceneObject.DestroyImmediate(crate);
        Steps(host, 1);

        Assert.Equal(["Zone enter Crate"], log);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)] // the static box is a trigger too
    [InlineData(true, true)]
    public void KinematicTriggerMovedByItsTransform_EntersAndLeavesAStaticBox(bool twoD, bool staticTrigger)
    {
        var log = new List<string>();
        SceneObject hand = null!;
        var host = Boot(_ =>
        {
            if (twoD)
            {
                Box2D("Cup", new Vector2(3f, 0f), Vector2.One, trigger: staticTrigger).AddComponent<CallbackRecorder>().Log = log;
                hand = Box2D("Hand", Vector2.Zero, new Vector2(0.5f), dynamic: true, trigger: true);
                hand.GetComponent<Knack.Engine.Physics2D.RigidBody2D>()!.IsKinematic = true;
            }
            else
            {
                Box("Cup", new Vector3(3f, 0f, 0f), Vector3.One, trigger: staticTrigger).AddComponent<CallbackRecorder>().Log = log;
                hand = Box("Hand", Vector3.Zero, new Vector3(0.5f), dynamic: true, trigger: true);
                hand.GetComponent<RigidBody>()!.IsKinematic = true;
            }

            hand.AddComponent<CallbackRecorder>().Log = log;
        });

        // The hand travels from 0 to 6 and overlaps the cup between about 2.25 and 3.75, roughly
        // frames 23 to 37. Moves of 0.1 are small against that stretch, so the overlap can't be
        // jumped over.
        for (int i = 1; i <= 60; i++)
        {
            hand.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.Frame(Step);
        }

        string kind = twoD ? "2D" : string.Empty;
        Assert.Equal([$"Cup enter{kind} Hand", $"Hand enter{kind} Cup", $"Cup exit{kind} Hand", $"Hand exit{kind} Cup"], log);
    }

    [Fact]
    public void TriggerOnStaticObject_IgnoresStaticColliders()
    {
        var log = new List<string>();
        var host = Boot(_ =>
        {
            Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true).AddComponent<CallbackRecorder>().Log = log;
            // The two boxes overlap completely, but neither has a rigid body, and such a pair
            // raises no trigger callbacks.
            Box("Wall", Vector3.Zero, Vector3.One);
        });

        Steps(host, 3);

        Assert.Empty(log);
    }

    [Fact]
    public void BoxDroppedIntoTriangleMeshCup_RestsInside()
    {
        RigidBody matchbox = null!;
        MeshCollider cup = null!;
        var host = Boot(_ =>
        {
            Floor();
            var cupObject = new SceneObject("Cup");
            cup = cupObject.AddComponent<MeshCollider>();
            cup.Mesh = OpenCup(1f, 1f);
            matchbox = Box("Matchbox", new Vector3(0.05f, 2f, 0f), new Vector3(0.4f, 0.2f, 0.3f), dynamic: true).GetComponent<RigidBody>()!;
        });

        Steps(host, 250);

        // With no rigid body the cup keeps its triangles and stays hollow. A convex hull would
        // close the opening and hold the box on top.
        Assert.False(cup.Convex);
        var p = matchbox.Position;
        // The box is 0.2 high, so lying flat on the cup's bottom puts its centre near 0.1.
        Assert.InRange(p.Y, 0.05f, 0.2f);
        Assert.InRange(p.X, -0.5f, 0.5f);
        Assert.InRange(p.Z, -0.5f, 0.5f);
    }

    [Fact]
    public void MeshColliderOnDynamicBody_IsAConvexHull()
    {
        RigidBody cup = null!;
        var host = Boot(_ =>
        {
            Floor();
            var obj = new SceneObject("Cup");
            obj.Transform.Position = new Vector3(0f, 2f, 0f);
            obj.AddComponent<MeshCollider>().Mesh = OpenCup(1f, 1f);
            // The body arrives after the collider already has its mesh, so the change to a convex
            // hull must not depend on which was added first.
            cup = obj.AddComponent<RigidBody>();
        });

        Steps(host, 150);

        Assert.True(cup.GetComponent<MeshCollider>()!.Convex);
        Assert.Equal(0f, cup.Position.Y, 0.03f);
    }

    [Fact]
    public void ConvexHull_TakesEachDistinctPointOnce_AndKeepsTheShape()
    {
        var mesh = Meshes.Cup(0.3f, 0.4f, 0.8f, 0.03f, segments: 12);
        var scale = new Vector3(1.5f, 2f, 1.5f);

        var points = MeshCollider.HullPoints(mesh.Vertices, scale);

        var distinct = new HashSet<Vector3>();
        foreach (var v in mesh.Vertices)
        {
            distinct.Add(v * scale);
        }

        // If the mesh had no repeated vertices, the count below would match even without any
        // merging.
        Assert.True(distinct.Count < mesh.Vertices.Length, "the fixture mesh repeats vertices");
        Assert.Equal(distinct.Count, points.Length);
        var all = Array.ConvertAll(mesh.Vertices, v => (JVector)(v * scale));
        // Repeated points add nothing to a hull, so mass, centre and inertia must agree whether
        // the shape is built from the full vertex list or from the reduced one.
        new PointCloudShape(all).CalculateMassInertia(out var inertiaAll, out var centerAll, out float massAll);
        new PointCloudShape(points).CalculateMassInertia(out var inertia, out var center, out float mass);
        Assert.Equal(massAll, mass, 1e-4f);
        Assert.Equal((Vector3)centerAll, (Vector3)center, new Vector3Tolerance(1e-4f));
        Assert.Equal(inertiaAll.M11, inertia.M11, 1e-4f);
        Assert.Equal(inertiaAll.M22, inertia.M22, 1e-4f);
    }

    [Fact]
    public void BodyColliderTurnedIntoTrigger_FallsThroughTheFloor_ReportingTheOverlap()
    {
        var log = new List<string>();
        SceneObject crate = null!;
        var host = Boot(_ =>
        {
            Floor();
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), dynamic: true);
            crate.AddComponent<CallbackRecorder>().Log = log;
        });
        Steps(host, 20);
        log.Clear();

        // The crate is already resting on the floor when it becomes a trigger, so the old contact
        // has to be dropped and the overlap reported instead, once.
        crate.GetComponent<BoxCollider>()!.IsTrigger = true;
        Steps(host, 10);

        Assert.Equal(["Crate enter Floor"], log);
        // A crate of side 0.5 rests with its centre at 0.25, so a height below 0.2 shows that the
        // floor no longer holds it.
        Assert.True(crate.Transform.Position.Y < 0.2f, $"the crate is at {crate.Transform.Position}");
    }

    [Fact]
    public void ChangingTheMassOfARestingBody_RaisesNoNewCollision()
    {
        var log = new List<string>();
        RigidBody crate = null!;
        var host = Boot(_ =>
        {
            Floor();
            var obj = Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, dynamic: true);
            obj.AddComponent<CallbackRecorder>().Log = log;
            crate = obj.GetComponent<RigidBody>()!;
        });
        Steps(host, 30);
        Assert.Equal(["Crate collision Floor"], log);

        // The mass changes while the contact exists. If that rebuilt the contact, a second
        // collision line would appear.
        crate.Mass = 5f;
        Steps(host, 10);

        Assert.Equal(["Crate collision Floor"], log);
        Assert.Equal(0.5f, crate.Position.Y, 0.02f);
    }
}

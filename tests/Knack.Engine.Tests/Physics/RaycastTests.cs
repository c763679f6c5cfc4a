/*
 * Checks ray casts against 3D colliders, the pointer callbacks that reach objects on screen, and
 * the debug description of the live world. Most ray tests shoot AlongZ at unit boxes and compare
 * the hit with the box's near face. Several move, scale or disable a collider after Boot and cast
 * again without a frame between, so the query itself has to take the change into account.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at z = -10 and points along +Z, so a hit at depth z lies at distance z + 10.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

    [Fact]
    public void Raycast_HitsTheNearestCollider_AndReportsThePoint()
    {
        Boot(_ =>
        {
            // The farther box is created first, so returning the first collider made would fail.
            Box("Far", new Vector3(0f, 0f, 5f), Vector3.One);
            Box("Near", new Vector3(0f, 0f, 2f), Vector3.One);
        });

        Assert.True(PhysicsQueries.Raycast(AlongZ, out var hit));

        Assert.Equal("Near", hit.SceneObject.Name);
        // The near box spans z from 1.5 to 2.5: its front face is 11.5 from the origin of the ray,
        // and its normal points back at it.
        Assert.Equal(11.5f, hit.Distance, 1e-4f);
        Assert.Equal(1.5f, hit.Point.Z, 1e-4f);
        Assert.Equal(-1f, hit.Normal.Z, 1e-4f);
    }

    [Fact]
    public void Raycast_CountsTriggers_SkipsLayerTwo_AndHonoursMaxDistance()
    {
        Boot(_ =>
        {
            Box("Ignored", new Vector3(0f, 0f, 0f), Vector3.One).Layer = SceneObject.IgnoreRaycastLayer;
            Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        });

        Assert.True(PhysicsQueries.Raycast(AlongZ, out var hit));
        Assert.Equal("Zone", hit.SceneObject.Name);
        // The zone's front face is at z = 2.5, a distance of 12.5, beyond the limit of 10. The
        // ignored box starts at 9.5, within the limit, so this miss also shows that its layer is
        // skipped.
        Assert.False(PhysicsQueries.Raycast(AlongZ, out _, 10f));
    }

    [Fact]
    public void Raycast_FindsStaticColliderWhereItsTransformWasMoved()
    {
        SceneObject wall = null!;
        Boot(_ => wall = Box("Wall", new Vector3(0f, 5f, 0f), Vector3.One));
        // The wall starts five units above the ray; this miss makes the later hit depend on the
        // move.
        Assert.False(PhysicsQueries.Raycast(AlongZ));

        wall.Transform.Position = new Vector3(0f, 0f, 1f);

        Assert.True(PhysicsQueries.Raycast(AlongZ, out var hit));
        Assert.Equal(0.5f, hit.Point.Z, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Raycast_FindsAPartMovedWithinItsBody(bool dynamicBody)
    {
        SceneObject finger = null!;
        Boot(_ =>
        {
            var hand = new SceneObject("Hand");
            var body = hand.AddComponent<RigidBody>();
            // Both kinds of body are covered, since the finger is moved relative to its parent and
            // the body itself is never written.
            body.IsKinematic = !dynamicBody;
            body.UseGravity = false;
            finger = Box("Finger", new Vector3(0f, 5f, 0f), Vector3.One, parent: hand.Transform);
        });
        Assert.False(PhysicsQueries.Raycast(AlongZ));

        // The box is now centred at z = 1, so its front face is at 0.5.
        finger.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        Assert.True(PhysicsQueries.Raycast(AlongZ, out var hit));
        Assert.Equal("Finger", hit.SceneObject.Name);
        Assert.Equal(0.5f, hit.Point.Z, 1e-4f);
    }

    [Fact]
    public void Raycast_FindsAStaticColliderAtTheScaleItWasGiven()
    {
        SceneObject wall = null!;
        Boot(_ => wall = Box("Wall", new Vector3(0f, 0f, 2f), Vector3.One));
        Assert.True(PhysicsQueries.Raycast(AlongZ, out var before));
        Assert.Equal(1.5f, before.Point.Z, 1e-4f);

        // Scaling by 4 makes the half depth 2, so the front face moves from 1.5 to 2 - 2 = 0.
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);

        Assert.True(PhysicsQueries.Raycast(AlongZ, out var hit));
        Assert.Equal(0f, hit.Point.Z, 1e-4f);
    }

    [Fact]
    public void DisabledCollider_IsNotHit()
    {
        SceneObject wall = null!;
        Boot(_ => wall = Box("Wall", Vector3.Zero, Vector3.One));

        wall.GetComponent<BoxCollider>()!.Enabled = false;

        Assert.False(PhysicsQueries.Raycast(AlongZ));
    }

    /// <summary>
    /// Pointer scripts over a bottle at the middle of the window (C), with a glass beside it and a trigger
    /// in front of it that the pointer passes through: "down P", "move P", "up [P]" change the pointer,
    /// "frame" runs one.
    /// </summary>
    [Theory]
    [InlineData("down C, frame, move D, frame, frame, up E, frame, frame", "Bottle down, Bottle drag, Bottle drag, Bottle up")] // released after a drag elsewhere
    [InlineData("down C, up, frame", "Bottle down, Bottle up")] // pressed and released in one frame
    [InlineData("down C, frame, frame, up C, down C, frame, frame, up C, frame", "Bottle down, Bottle drag, Bottle up, Bottle down, Bottle drag, Bottle up")] // released and pressed again in one frame
    [InlineData("down E, frame, move C, frame, up, frame", "")] // pressed on empty space
    public void PointerScript_ReachesThePressedCollidersBehaviour(string script, string expected)
    {
        var log = new List<string>();
        // The camera looks along +Z at the bottle, and the zone, spanning z from -6.5 to -3.5,
        // stands between them. A ray cast would report the trigger; the pointer has to go past it.
        var host = Boot(_ =>
        {
            MainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
            Box("Bottle", Vector3.Zero, Vector3.One).AddComponent<CallbackRecorder>().Log = log;
            Box("Glass", new Vector3(3f, 0f, 0f), Vector3.One).AddComponent<CallbackRecorder>().Log = log;
            Box("Zone", new Vector3(0f, 0f, -5f), new Vector3(3f), trigger: true).AddComponent<CallbackRecorder>().Log = log;
        });
        var points = new Dictionary<string, Vector2>
        {
            ["C"] = new(640f, 360f),
            ["D"] = new(940f, 560f),
            ["E"] = new(5f, 5f),
        };

        // Pointer commands only change the pointer's state, and the callbacks come with the
        // frames. In the first script the press frame logs "down", the next two log "drag" with
        // the pointer off the bottle, the release frame logs "up" and the last logs nothing.
        foreach (string step in script.Split(", "))
        {
            string[] parts = step.Split(' ');
            switch (parts[0])
            {
                case "down":
                    host.PointerDown(points[parts[1]]);
                    break;
                case "move":
                    host.PointerMove(points[parts[1]]);
                    break;
                // With a point the release happens there; the bare "up" below releases without
                // giving a position.
                case "up" when parts.Length > 1:
                    host.PointerUp(points[parts[1]]);
                    break;
                case "up":
                    host.PointerUp();
                    break;
                default:
                    host.Frame();
                    break;
            }
        }

        // Splitting an empty string gives one empty entry, not none, so the script that expects no
        // callbacks needs its own case.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(", "), log);
    }

    [Fact]
    public void MeshOnChildOfKinematicBody_IsPlacedWithTheChild_AndFollowsTheBody()
    {
        SceneObject bottle = null!;
        Boot(_ =>
        {
            bottle = new SceneObject("Bottle");
            bottle.AddComponent<RigidBody>().IsKinematic = true;
            var cup = new SceneObject("Cup", bottle.Transform);
            cup.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            // The cup is 1 wide around z = 2 and open at the top, so the ray going down at (0.1,
            // 2.1) passes the rim and hits the inside of its floor at y = 0.
            cup.AddComponent<MeshCollider>().Mesh = OpenCup(1f, 1f);
        });
        var down = new Ray(new Vector3(0.1f, 5f, 2.1f), -Vector3.UnitY);

        Assert.True(PhysicsQueries.Raycast(down, out var hit));
        Assert.Equal("Cup", hit.SceneObject.Name);
        // The hit names two objects: the child that holds the collider and the parent that holds
        // the body.
        Assert.Equal("Bottle", hit.RigidBody!.Name);
        Assert.Equal(0f, hit.Point.Y, 1e-4f);

        // Only the body's object is moved, by 1 in y, and the cup's floor must be found 1 higher.
        bottle.Transform.Position = new Vector3(0f, 1f, 0f);
        Assert.True(PhysicsQueries.Raycast(down, out hit));
        Assert.Equal(1f, hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void DebugView_DescribesShapesOfTheLiveWorld()
    {
        var host = Boot(_ =>
        {
            Floor();
            Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, dynamic: true);
            Box("Zone", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        });
        // The crate is placed exactly on the floor, so a few steps are enough to have a contact to
        // describe.
        Steps(host, 5);
        var view = new PhysicsDebugView();

        Module(host).DescribeLiveWorld(view);

        Assert.Equal(3, view.Shapes.Count);
        Assert.Single(view.Shapes, s => s.IsTrigger);
        var floor = view.Shapes.Single(s => s.Collider.Name == "Floor");
        // The floor is 20 wide around x = 0, so its lower bound is -10, with a little slack
        // allowed.
        Assert.Equal(-10f, floor.Min.X, 0.05f);
        Assert.NotEmpty(view.Contacts);
    }
}

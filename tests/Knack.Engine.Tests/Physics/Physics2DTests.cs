using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics2D;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class Physics2DTests
{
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
            body.AngularDrag = 0f;
        });

        body.AngularVelocity = 90f;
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

        Assert.Equal(2, log.Count);
        Assert.Contains("Floor collision2D Crate", log);
        Assert.Contains("Crate collision2D Floor", log);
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
        var module = Module(host);

        SceneManager.MoveObjectToScene(body.SceneObject, scene);
        Assert.Equal(0, module.DefaultWorld2D.BodyCount);
        Assert.Equal(velocity, body.Velocity);
        var y = body.Position.Y;
        host.Frame(Step);
        Assert.Equal(y, body.Position.Y);

        scene.Simulate(Step);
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
        var world = Module(host).DefaultWorld2D;
        Assert.Equal(2, world.BodyCount);

        SceneObject.Destroy(puck);
        host.Frame(Step);

        Assert.Equal(1, world.BodyCount);
    }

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

            body = obj.AddComponent<RigidBody2D>();
        });

        Steps(host, 200);

        Assert.Equal(restingY, body.Position.Y, 0.03f);
        Assert.Equal(0f, body.Position.X, 0.01f);
    }
}

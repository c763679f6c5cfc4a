/*
 * Checks which physics world a body belongs to and who steps it. Objects made in the Boot callback
 * live in the default world, which advances with host.Frame, while a scene made at run time has a
 * world of its own that moves only through its Simulate. The tests move, copy, deactivate, destroy
 * and unload objects between these, and look at poses, body counts and world lifetime. Two of them
 * build equal scenes twice and demand results equal to the last bit, so the builders must stay
 * free of anything that differs between calls.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class WorldTests
{
    [Fact]
    public void RunTimeScenes_AreSteppedOnlyByTheirOwnSimulate()
    {
        RigidBody live = null!;
        var host = Boot(_ => live = Box("Live", new Vector3(0f, 10f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!);
        var a = SceneManager.CreateScene("A", ScenePhysicsMode.Physics3D);
        var b = SceneManager.CreateScene("B", ScenePhysicsMode.Physics3D);
        var inA = SceneObject.Instantiate(live.SceneObject);
        SceneManager.MoveObjectToScene(inA, a);
        var inB = SceneObject.Instantiate(live.SceneObject);
        SceneManager.MoveObjectToScene(inB, b);

        for (int i = 0; i < 10; i++)
        {
            a.Simulate(Step);
        }

        // Each step adds to the velocity before moving the body, so step n drops it by n * 9.81 *
        // Step * Step, and ten steps add up to 1 + 2 + ... + 10 = 55 such parts.
        Assert.Equal(10f - (9.81f * Step * Step * 55f), inA.Transform.Position.Y, 1e-4f);
        Assert.Equal(10f, inB.Transform.Position.Y);
        Assert.Equal(10f, live.Position.Y);

        // A frame steps the default world, so the live body falls at last while the untouched
        // scene B stays exactly where it was.
        host.Frame(Step);
        Assert.Equal(10f, inB.Transform.Position.Y);
        Assert.True(live.Position.Y < 10f);
    }

    [Fact]
    public void MoveObjectToScene_KeepsPoseAndVelocity_AndLeavesTheDefaultWorld()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Ball", new Vector3(1f, 5f, 2f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
        });
        // A few steps of falling give the body a velocity from the simulation itself, beside the
        // spin and rotation written next.
        Steps(host, 5);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var pose = (body.Position, body.Rotation, body.Velocity, body.AngularVelocity);
        var module = Module(host);
        Assert.Equal(1, module.DefaultWorld.BodyCount);

        var scene = SceneManager.CreateScene("Prediction", ScenePhysicsMode.Physics3D);
        SceneManager.MoveObjectToScene(body.SceneObject, scene);

        Assert.Equal(0, module.DefaultWorld.BodyCount);
        Assert.Equal(1, module.WorldFor(scene)!.BodyCount);
        // Compared without a tolerance: the move must carry the state over as it is, not derive it
        // anew.
        Assert.Equal(pose, (body.Position, body.Rotation, body.Velocity, body.AngularVelocity));
        host.Frame(Step);
        Assert.Equal(pose.Position, body.Position);
        scene.Simulate(Step);
        // One step of the new scene adds one step of gravity to the velocity the body brought
        // along, so neither the move nor the frame before added any.
        Assert.Equal(pose.Velocity.Y - (9.81f * Step), body.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void BodyInSceneWithoutA3DWorld_IsNotSimulated()
    {
        RigidBody body = null!;
        var host = Boot(_ => body = Box("Ball", new Vector3(0f, 5f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!);
        var scene = SceneManager.CreateScene("Flat", ScenePhysicsMode.Physics2D);

        SceneManager.MoveObjectToScene(body.SceneObject, scene);
        scene.Simulate(Step);
        host.Frame(Step);

        // Neither the scene's own step nor the host's frame moves the body: it has left the
        // default world, and a 2D scene has no 3D world to take it in.
        Assert.Equal(5f, body.Position.Y);
        Assert.Equal(0, Module(host).DefaultWorld.BodyCount);
    }

    [Fact]
    public void UnloadingRunTimeScene_DisposesItsWorld()
    {
        var host = Boot(_ => { });
        var scene = SceneManager.CreateScene("Prediction", ScenePhysicsMode.Physics3D);
        var obj = new SceneObject("Ball");
        obj.AddComponent<SphereCollider>();
        obj.AddComponent<RigidBody>();
        SceneManager.MoveObjectToScene(obj, scene);
        // Fetched while the scene is still loaded, because the test needs to ask the world about
        // its disposal afterwards.
        var world = Module(host).WorldFor(scene)!;

        SceneManager.LoadScene(0);
        host.Frame(Step);

        Assert.True(world.IsDisposed);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void TwinScenes_Stepped200Times_AgreeToTheLastBit()
    {
        // Each crate is shifted and turned a little more than the one below; the sixth sits 0.25
        // off in X and 0.15 in Z, turned by 1 radian. The stack leans and is struck by a ball,
        // which exercises many uneven contacts. The ball is added last, which the final check
        // relies on.
        static Scene BuildStack(string name)
        {
            var scene = SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);
            var floor = Floor();
            SceneManager.MoveObjectToScene(floor, scene);
            for (int i = 0; i < 6; i++)
            {
                var crate = Box($"Crate {i}", new Vector3(0.05f * i, 0.5f + (1.01f * i), 0.03f * i), Vector3.One, dynamic: true);
                crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * i);
                SceneManager.MoveObjectToScene(crate, scene);
            }

            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(-3f, 2f, 0f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<RigidBody>().Velocity = new Vector3(6f, 2f, 0.5f);
            SceneManager.MoveObjectToScene(ball, scene);
            return scene;
        }

        var host = Boot(_ => { });
        var first = BuildStack("First");
        var second = BuildStack("Second");
        for (int i = 0; i < 200; i++)
        {
            first.Simulate(Step);
            second.Simulate(Step);
        }

        // Objects are paired by index, which works because both scenes were filled in the same
        // order.
        for (int i = 0; i < first.RootObjects.Count; i++)
        {
            var a = first.RootObjects[i].Transform;
            var b = second.RootObjects[i].Transform;
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.Rotation, b.Rotation);
        }

        // The last root is the ball; having left its start shows that the scenes really ran and
        // are not equal for standing still.
        Assert.NotEqual(new Vector3(-3f, 2f, 0f), first.RootObjects[^1].Transform.Position);
    }

    [Fact]
    public void TwinPiles_BuiltAtDifferentTimes_TumbleAlikeToTheLastBit()
    {
        // The remainders by 3 and 4 spread the 24 crates over 12 columns, each used twice, and the
        // growing angles give them all different rotations, so the pile tumbles instead of
        // stacking.
        static Scene BuildPile(string name)
        {
            var scene = SceneManager.CreateScene(name, ScenePhysicsMode.Physics3D);
            SceneManager.MoveObjectToScene(Floor(), scene);
            for (int i = 0; i < 24; i++)
            {
                var crate = Box($"Crate {i}", new Vector3(0.3f * (i % 3), 0.6f + (0.9f * i), 0.25f * (i % 4)), new Vector3(0.8f), dynamic: true);
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f * i, 0.3f * i, 0.11f * i);
                SceneManager.MoveObjectToScene(crate, scene);
            }

            return scene;
        }

        Boot(_ => { });
        var first = BuildPile("First");
        for (int i = 0; i < 50; i++)
        {
            first.Simulate(Step);
        }

        // Built later, after other bodies came and went: other ids and memory, the same pile.
        var spare = BuildPile("Spare");
        SceneManager.UnloadScene(spare);
        var second = BuildPile("Second");
        for (int i = 0; i < 50; i++)
        {
            second.Simulate(Step);
        }

        // Each pile has had 50 steps by now, so after these 300 both stand at 350 and can be
        // compared.
        for (int i = 0; i < 300; i++)
        {
            first.Simulate(Step);
            second.Simulate(Step);
        }

        for (int i = 0; i < first.RootObjects.Count; i++)
        {
            var a = first.RootObjects[i].Transform;
            var b = second.RootObjects[i].Transform;
            Assert.True((a.Position, a.Rotation) == (b.Position, b.Rotation), $"{a.SceneObject.Name}: {a.Position} against {b.Position}");
        }
    }

    [Fact]
    public void Instantiate_CopiesBodyAndColliderSettings_AndDestroyLeavesNoBodyBehind()
    {
        SceneObject template = null!;
        var host = Boot(_ =>
        {
            template = SceneObject.CreateTemplate("Crate");
            var box = template.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 1f);
            box.IsTrigger = true;
            var body = template.AddComponent<RigidBody>();
            body.Mass = 3f;
            body.UseGravity = false;
            body.IsKinematic = true;
        });
        var world = Module(host).DefaultWorld;
        // The template has a body and a collider but is not part of the simulation, so it adds
        // nothing to the count.
        Assert.Equal(0, world.BodyCount);

        var copy = SceneObject.Instantiate(template, new Vector3(0f, 4f, 0f), Quaternion.Identity);
        host.Frame(Step);
        var copyBody = copy.GetComponent<RigidBody>()!;
        var copyBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((3f, false, true), (copyBody.Mass, copyBody.UseGravity, copyBody.IsKinematic));
        Assert.Equal((new Vector3(2f, 1f, 1f), true), (copyBox.Size, copyBox.IsTrigger));
        Assert.Equal(2, world.BodyCount); // the body and the trigger's own proxy
        Assert.Equal(0, template.GetComponent<RigidBody>()!.World is null ? 0 : 1);

        SceneObject.Destroy(copy);
        host.Frame(Step);
        // Both counts matter: the trigger's proxy has to go along with the body, or it would stay
        // behind in the world.
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
    }

    [Fact]
    public void CopyOfFallingBody_FallsExactlyLikeTheOriginal()
    {
        RigidBody original = null!;
        var host = Boot(_ => original = Box("Crate", new Vector3(0f, 20f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!);
        Steps(host, 3);

        var copy = SceneObject.Instantiate(original);
        copy.GetComponent<RigidBody>()!.Velocity = original.Velocity;
        // The copy falls 5 m to the side, so that the two unit crates cannot touch and their
        // heights stay comparable.
        copy.Transform.Position = original.Position + new Vector3(5f, 0f, 0f);
        Steps(host, 20);

        Assert.Equal(original.Position.Y, copy.Transform.Position.Y);
    }

    [Fact]
    public void InactiveObject_LeavesTheWorld_AndComesBackWithItsState()
    {
        RigidBody body = null!;
        var host = Boot(_ =>
        {
            body = Box("Ball", new Vector3(0f, 5f, 0f), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });
        var world = Module(host).DefaultWorld;

        body.SceneObject.SetActive(false);
        // Written while the body is out of the world; the value must be held by the component
        // until the body comes back.
        body.Velocity = new Vector3(1f, 0f, 0f);
        Steps(host, 3);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0f, body.Position.X);

        body.SceneObject.SetActive(true);
        host.Frame(Step);
        Assert.Equal(1, world.BodyCount);
        // One step at 1 m/s gives 0.02 m. The three steps spent inactive are not made up for,
        // which would give 0.08.
        Assert.Equal(0.02f, body.Position.X, 1e-6f);
    }
}

/*
 * Checks the handles through which a scene's own physics world is stepped by hand, in 3D and 2D. A
 * test creates a scene with a ScenePhysicsMode, moves objects into it, gets the handle with
 * GetPhysicsScene or GetPhysicsScene2D and calls Simulate. The tests cover what one such step must
 * do, which step lengths it refuses, and when a handle stops being valid.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using static Knack.Engine.Tests.Physics.PhysicsFixture;

namespace Knack.Engine.Tests.Physics;

public class PhysicsSceneTests
{
    /// <summary>
    /// NaN needs its own case because comparisons such as NaN &lt;= 0 are false, so a plain range
    /// check would let it through.
    /// </summary>
    public static TheoryData<float> BadSteps => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0f, -0.02f };

    [Fact]
    public void HandleSimulate_DoesTheWholeStep_ContactsTriggersAndKinematicSync()
    {
        // One list takes the entries of all three recorders, so the order of the callbacks can be
        // checked as well as their number.
        var log = new List<string>();
        Boot(_ => { });
        var scene = SceneManager.CreateScene("Own", ScenePhysicsMode.Physics3D);
        var floor = Floor();
        floor.AddComponent<CallbackRecorder>().Log = log;
        var crate = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One, dynamic: true);
        crate.AddComponent<CallbackRecorder>().Log = log;
        // Starts away from the other two, so no trigger entry can appear until it is moved.
        var hand = Box("Hand", new Vector3(5f, 3f, 0f), new Vector3(0.5f), dynamic: true, trigger: true);
        hand.GetComponent<RigidBody>()!.IsKinematic = true;
        hand.AddComponent<CallbackRecorder>().Log = log;
        foreach (var obj in new[] { floor, crate, hand })
        {
            SceneManager.MoveObjectToScene(obj, scene);
        }

        var physics = scene.GetPhysicsScene();
        // The crate falls 0.5 to the floor in about 0.32 s, so 1.2 s leaves it time to settle.
        for (int i = 0; i < 60; i++)
        {
            physics.Simulate(Step);
        }

        // The kinematic trigger follows its transform onto the resting crate.
        hand.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // No host frame runs in between, so this one step has to read the written transform, find
        // the overlap and report it to both sides.
        physics.Simulate(Step);

        Assert.Equal(["Floor collision Crate", "Crate collision Floor", "Crate enter Hand", "Hand enter Crate"], log);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Handle2DSimulate_StepsTheScenesOwnWorldWithItsCallbacks()
    {
        var log = new List<string>();
        var host = Boot(_ => { });
        var scene = SceneManager.CreateScene("Own 2D", ScenePhysicsMode.Physics2D);
        var ground = Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        ground.AddComponent<CallbackRecorder>().Log = log;
        var puck = Box2D("Puck", new Vector2(0f, 1f), Vector2.One, dynamic: true);
        SceneManager.MoveObjectToScene(ground, scene);
        SceneManager.MoveObjectToScene(puck, scene);

        // The host's frame must not step this world: the puck is still at its starting height
        // although gravity acts on it.
        host.Frame(Step);
        Assert.Equal(1f, puck.Transform.Position.Y);
        var physics = scene.GetPhysicsScene2D();
        for (int i = 0; i < 60; i++)
        {
            physics.Simulate(Step);
        }

        // The ground alone has a recorder, so one contact gives one entry.
        Assert.Equal(["Ground collision2D Puck"], log);
        Assert.Equal(0.5f, puck.Transform.Position.Y, 0.03f);
    }

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void Simulate_RefusesAStepThatIsNotFiniteAndPositive_NamingIt(float step)
    {
        // Three ways in are tried with each bad value: the 3D handle, the 2D handle and the
        // scene's own Simulate.
        Boot(_ => { });
        var scene3D = SceneManager.CreateScene("3D", ScenePhysicsMode.Physics3D);
        var scene2D = SceneManager.CreateScene("2D", ScenePhysicsMode.Physics2D);

        var errors = new[]
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => scene3D.GetPhysicsScene().Simulate(step)),
            Assert.Throws<ArgumentOutOfRangeException>(() => scene2D.GetPhysicsScene2D().Simulate(step)),
            Assert.Throws<ArgumentOutOfRangeException>(() => scene3D.Simulate(step)),
        };

        foreach (var error in errors)
        {
            Assert.Equal("step", error.ParamName);
            // The message must quote the rejected value. It is formatted with the current culture,
            // so the expected text is built the same way.
            Assert.Contains(step.ToString(System.Globalization.CultureInfo.CurrentCulture), error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Handles_AreValidOnlyForAWorldTheSceneHas_AndOnlyWhileItIsLoaded()
    {
        var host = Boot(_ => { });
        var own3D = SceneManager.CreateScene("3D", ScenePhysicsMode.Physics3D);
        var own2D = SceneManager.CreateScene("2D", ScenePhysicsMode.Physics2D);
        var none = SceneManager.CreateScene("None");
        var live = host.ActiveScene;

        // A default handle belongs to no world: it reports itself invalid, and simulating through
        // it throws.
        Assert.False(default(PhysicsScene).IsValid());
        Assert.False(default(PhysicsScene2D).IsValid());
        Assert.Throws<InvalidOperationException>(() => default(PhysicsScene).Simulate(Step));
        // A scene created with one mode has no world of the other kind, and one created without a
        // mode has neither.
        Assert.Equal(
            (true, false, false, true, false, false),
            (own3D.GetPhysicsScene().IsValid(), own3D.GetPhysicsScene2D().IsValid(), none.GetPhysicsScene().IsValid(),
             own2D.GetPhysicsScene2D().IsValid(), own2D.GetPhysicsScene().IsValid(), none.GetPhysicsScene2D().IsValid()));

        // A build-list scene names the default world it shares with the other build-list scenes.
        Assert.True(live.GetPhysicsScene().IsValid());
        Assert.True(live.GetPhysicsScene2D().IsValid());
        Assert.Equal(live.GetPhysicsScene(), live.GetPhysicsScene());
        Assert.NotEqual(live.GetPhysicsScene(), own3D.GetPhysicsScene());

        // These handles are taken while their scenes are loaded and kept, so the checks below show
        // old handles going stale.
        var handle3D = own3D.GetPhysicsScene();
        var handle2D = own2D.GetPhysicsScene2D();
        var liveHandle = live.GetPhysicsScene();
        SceneManager.UnloadScene(own3D);
        // Unloading one scene ends its handle at once and leaves the other scene's handle alone.
        Assert.False(handle3D.IsValid());
        Assert.True(handle2D.IsValid());
        Assert.Throws<InvalidOperationException>(() => handle3D.Simulate(Step));

        SceneManager.LoadScene(0);
        // The load is checked after a frame has run. By then the run-time scene and the old live
        // scene are gone, so their handles are invalid, while a handle taken afresh from the
        // active scene works.
        host.Frame(Step);
        Assert.False(handle2D.IsValid());
        Assert.False(liveHandle.IsValid());
        Assert.True(host.ActiveScene.GetPhysicsScene().IsValid());
    }
}

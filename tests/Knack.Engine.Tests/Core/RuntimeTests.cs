/*
 * Checks that runtimes in one process stay apart, whether they live one after another or together.
 * The static SceneManager and SceneObject calls go to the current runtime, which Boot and
 * MakeCurrent select, so the order of those calls decides whose events and scenes a line touches.
 */
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Core;

public class RuntimeTests
{
    [Fact]
    public void TwoHostsOneAfterAnother_ShareNoSubscriptionsAndNoObjects()
    {
        StartupProbe.Calls = 0;
        var log = EventLog.Start();
        var firstHeard = new List<string>();
        var first = TestGame.Boot(_ => new SceneObject("First").AddComponent<Recorder>());
        // Subscribes on the first runtime, since that is the current one here.
        SceneManager.SceneUnloaded += s => firstHeard.Add(s.Name);
        SceneManager.CreateScene("Extra", ScenePhysicsMode.Physics3D);
        log.Take();

        first.Dispose();

        Assert.Equal(["First:Disable", "First:Destroy"], log.Take());
        // The scene added at run time is unloaded before the build-list scene.
        Assert.Equal(["Extra", "A"], firstHeard);
        Assert.Empty(first.Runtime.LoadedScenes);
        Assert.Throws<InvalidOperationException>(() => EngineRuntime.Current);
        Assert.Throws<ObjectDisposedException>(() => first.Frame());

        var secondHeard = new List<string>();
        var second = TestGame.Boot(scene => _ = new SceneObject("Second"), TestGame.Empty);
        SceneManager.SceneUnloaded += s => secondHeard.Add(s.Name);
        Assert.Null(SceneObject.Find("First"));
        Assert.NotNull(SceneObject.Find("Second"));
        SceneManager.LoadScene(1);
        second.Frame();

        Assert.Equal(["A"], secondHeard);
        Assert.Equal(["Extra", "A"], firstHeard);
        // The startup hook ran once for each of the two boots.
        Assert.Equal(2, StartupProbe.Calls);
        second.Dispose();
    }

    [Fact]
    public void HostsAliveTogether_EachRaisesOnlyItsOwnSubscribers()
    {
        var heard = new List<string>();
        using var first = TestGame.Boot(TestGame.Empty);
        SceneManager.SceneUnloaded += s => heard.Add($"first {s.Name}");
        using var second = TestGame.Boot(TestGame.Empty);
        SceneManager.SceneUnloaded += s => heard.Add($"second {s.Name}");

        // Without this, Spare would be created and unloaded in the second runtime, which was
        // booted last.
        first.Runtime.MakeCurrent();
        SceneManager.UnloadScene(SceneManager.CreateScene("Spare"));
        second.Dispose();

        Assert.Equal(["first Spare", "second A"], heard);
        // Disposing a runtime that is not current leaves the current one in place.
        Assert.Same(first.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public void MovingAnObjectIntoAnotherRuntimesScene_IsRefused()
    {
        using var first = TestGame.Boot(TestGame.Empty);
        var crate = new SceneObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        using var second = TestGame.Boot(TestGame.Empty);
        var elsewhere = SceneManager.CreateScene("Elsewhere", ScenePhysicsMode.Physics3D);

        // Tried with the target's runtime current and then with the crate's own, so the refusal
        // cannot hang on which one is current.
        Assert.Throws<ArgumentException>(() => SceneManager.MoveObjectToScene(crate, elsewhere));
        first.Runtime.MakeCurrent();
        Assert.Throws<ArgumentException>(() => SceneManager.MoveObjectToScene(crate, elsewhere));

        // A refused move must leave the crate in its scene and nothing in the target.
        Assert.Same(first.ActiveScene, crate.Scene);
        Assert.Empty(elsewhere.RootObjects);
    }
}

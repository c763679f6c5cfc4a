/*
 * Checks the two prediction scene controllers, which create run-time scenes with their own physics
 * worlds alongside the active scene. The controllers are reached through static members, so each
 * test boots a host first and relies on that boot to find them unloaded. Validate loads a
 * controller only when needed, whereas Load throws if its scene is already loaded.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class ScenesTests
{
    [Fact]
    public void Controllers_AreNamedAfterTheirKind_AndMakeRunTimeScenesWithOwnWorlds()
    {
        using var host = Prediction.Boot(_ => { });
        var scenes = new PredictionSystem.Scenes.Controller[] { PredictionSystem.Scenes.Physics2D, PredictionSystem.Scenes.Physics3D };
        Assert.Equal(["Prediction 2D", "Prediction 3D"], scenes.Select(c => c.ID));
        // Booting with an empty setup must load neither controller, so Realm is still null here.
        Assert.All(scenes, c => Assert.Null(c.Realm));

        foreach (var controller in scenes)
        {
            controller.Validate();
        }

        // The order is load order: the booted scene, then 2D and 3D as the loop validated them.
        Assert.Equal(["Live", "Prediction 2D", "Prediction 3D"], host.Runtime.LoadedScenes.Select(s => s.Name));
        Assert.Equal(ScenePhysicsMode.Physics2D, PredictionSystem.Scenes.Physics2D.Realm!.PhysicsMode);
        Assert.Equal(ScenePhysicsMode.Physics3D, PredictionSystem.Scenes.Physics3D.Realm!.PhysicsMode);
        Assert.True(PredictionSystem.Scenes.Physics2D.Physics.IsValid());
        Assert.Equal(PredictionSystem.Scenes.Physics3D.Realm.GetPhysicsScene(), PredictionSystem.Scenes.Physics3D.Physics);
        // Loading prediction scenes must not change which scene is active.
        Assert.Same(host.ActiveScene, SceneManager.GetActiveScene());
        Assert.Equal("Live", host.ActiveScene.Name);
    }

    [Fact]
    public void Load_OfALoadedController_FailsAndChangesNothing()
    {
        using var host = Prediction.Boot(_ => { });
        var controller = PredictionSystem.Scenes.Physics3D;
        controller.Load();
        var realm = controller.Realm;

        var error = Assert.Throws<InvalidOperationException>(controller.Load);
        // Validate on a loaded controller does nothing, so the same Realm below covers both this
        // call and the failed Load.
        controller.Validate();

        Assert.Equal("Prediction 3D Already Loaded", error.Message);
        Assert.Same(realm, controller.Realm);
        Assert.True(controller.IsLoaded);
    }

    [Fact]
    public void Get_MapsEachKindToItsController_AndRefusesOthers()
    {
        using var host = Prediction.Boot(_ => { });
        Assert.Same(PredictionSystem.Scenes.Physics3D, PredictionSystem.Scenes.Get(PredictionPhysicsMode.Physics3D));
        Assert.Same(PredictionSystem.Scenes.Physics2D, PredictionSystem.Scenes.Get(PredictionPhysicsMode.Physics2D));
        // The casts produce values outside the two handled kinds, 2 here and -1 below.
        Assert.Throws<NotImplementedException>(() => PredictionSystem.Scenes.Get((PredictionPhysicsMode)2));
        Assert.Throws<NotImplementedException>(() => PredictionSystem.Clone.Retrieve(new SceneObject("X"), (PredictionPhysicsMode)(-1)));
        // A refused Retrieve must not leave this set.
        Assert.False(PredictionSystem.Clone.Flag);
    }

    [Fact]
    public void Simulate_StepsOnlyLoadedControllers()
    {
        using var host = Prediction.Boot(_ => Prediction.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One));
        var clone = Prediction.Find<PredictionObject>(host, "Crate").Clone!;

        PredictionSystem.Scenes.Simulate(Prediction.Step);

        // Only the 3D controller was loaded for the box, so Simulate must skip the 2D one without
        // loading it.
        Assert.False(PredictionSystem.Scenes.Physics2D.IsLoaded);
        // One step of falling is enough to bring the clone below its starting height of 5.
        Assert.True(clone.Position.Y < 5f);
    }

    [Fact]
    public void Load_AfterAnUnload_MakesASceneOfTheSameNameWithItsNewWorld()
    {
        using var host = Prediction.Boot(_ => { });
        var controller = PredictionSystem.Scenes.Physics3D;
        controller.Load();
        var first = controller.Realm!;
        var firstWorld = controller.Physics;

        SceneManager.UnloadScene(first);
        Assert.False(controller.IsLoaded);
        // Realm keeps the unloaded scene, so a non-null Realm does not mean loaded; use IsLoaded.
        Assert.Same(first, controller.Realm);
        controller.Load();

        Assert.NotSame(first, controller.Realm);
        Assert.Equal("Prediction 3D", controller.Realm!.Name);
        // The old world handle dies with its scene, so a copy kept across a reload is stale.
        Assert.False(firstWorld.IsValid());
        Assert.True(controller.Physics.IsValid());
        Assert.NotEqual(firstWorld, controller.Physics);
    }
}

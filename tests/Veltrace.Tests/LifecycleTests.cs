/*
 * Checks what ends the life of prediction state: unloading a prediction scene, loading another
 * scene, or booting another engine. The tests fill the registries with 3D and 2D objects, trigger
 * one of these events and look at what is left. Losing either prediction scene clears the
 * registries for both kinds, while timelines that a caller holds keep their data. The static
 * PredictionSystem members act on the current runtime, so with two hosts the order of Boot and
 * MakeCurrent calls decides whose state is read.
 */
using System.Numerics;
using Knack.Engine.Core;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The two cases swap roles, so that each scene is once the one unloaded and once the one that
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(PredictionPhysicsMode.Physics2D, PredictionPhysicsMode.Physics3D)]
    [InlineData(PredictionPhysicsMode.Physics3D, PredictionPhysicsMode.Physics2D)]
    public void UnloadingEitherPredictionScene_ClearsBothRegistries_AndLeavesTheOtherLoaded(PredictionPhysicsMode gone, PredictionPhysicsMode stays)
    {
        using var host = Prediction.Boot(_ =>
        {
            // One box of each kind makes sure that both prediction scenes exist before one is
            // unloaded.
            Prediction.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One);
            Prediction.Box2D("Puck", new Vector2(0f, 5f), Vector2.One);
        });
        var crate = Prediction.Find<PredictionObject>(host, "Crate");
        var objectTimeline = PredictionSystem.Record.Objects.Add(crate);
        var ball3D = PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero), _ => { });
        var ball2D = PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero, twoD: true), _ => { });
        // Takes the instance from the scene that stays loaded, since unloading will not remove
        // that one. It must be fetched now because the collection is emptied below.
        var otherInstance = PredictionSystem.Record.Prefabs.Collection[stays == PredictionPhysicsMode.Physics3D ? ball3D : ball2D].Instance;
        PredictionSystem.Simulate(4);

        SceneManager.UnloadScene(PredictionSystem.Scenes.Get(gone).Realm!);

        Assert.False(PredictionSystem.Scenes.Get(gone).IsLoaded);
        Assert.True(PredictionSystem.Scenes.Get(stays).IsLoaded);
        Assert.Empty(PredictionSystem.Objects.Collection);
        Assert.Empty(PredictionSystem.Record.Objects.Collection);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
        // A handle whose entry was cleared is answered with false, not with an exception.
        Assert.False(PredictionSystem.Record.Prefabs.Remove(ball3D));
        // Only the registry lets go of the timelines; the 4 recorded points remain readable for
        // whoever holds them.
        Assert.Equal(4, objectTimeline.Count);
        Assert.Equal(4, ball2D.Count);
        // The instance in the surviving scene is destroyed by the end of the frame, so it is
        // checked after one.
        host.Frame();
        Assert.False(otherInstance.Exists);

        // Originals that live on are neither anchored nor cloned again; the next request makes a new scene.
        PredictionSystem.Simulate(2);
        Assert.Equal(4, objectTimeline.Count);
        // The ball is 2D exactly when the 2D scene is gone, so this request needs the missing
        // scene and has to create it again.
        PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero, twoD: gone == PredictionPhysicsMode.Physics2D), _ => { });
        Assert.Equal(PredictionSystem.Scenes.Get(gone).ID, PredictionSystem.Scenes.Get(gone).Realm!.Name);
        Assert.True(PredictionSystem.Scenes.Get(gone).Realm!.IsLoaded);
    }

    [Fact]
    public void LoadingAScene_UnloadsBothPredictionScenes_AndAnotherUnloadChangesNothing()
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box("Crate", Vector3.Zero, Vector3.One);
            Prediction.Box2D("Puck", Vector2.Zero, Vector2.One);
        });
        // Unloading a scene that is not a prediction scene must leave both registered objects, the
        // crate and the puck, in place.
        var runTime = SceneManager.CreateScene("Unrelated");
        SceneManager.UnloadScene(runTime);
        Assert.Equal(2, PredictionSystem.Objects.Collection.Count);

        // The load is carried out in the next frame, and unloading the old scenes comes with it.
        SceneManager.LoadScene("Other");
        host.Frame();

        Assert.Equal(["Other"], host.Runtime.LoadedScenes.Select(s => s.Name));
        Assert.False(PredictionSystem.Scenes.Physics2D.IsLoaded);
        Assert.False(PredictionSystem.Scenes.Physics3D.IsLoaded);
        Assert.Empty(PredictionSystem.Objects.Collection);
    }

    [Fact]
    public void TwoHostsOneAfterAnother_ShareNoRegistryRecordingOrSubscription()
    {
        var heard = new List<int>();
        using var first = Prediction.Boot(_ => Prediction.Box("Crate", Vector3.Zero, Vector3.One));
        var firstCrate = Prediction.Find<PredictionObject>(first, "Crate");
        PredictionSystem.Record.Objects.Add(firstCrate);
        PredictionSystem.Record.Prefabs.Add(Prediction.Ball(Vector3.Zero), _ => { });
        PredictionSystem.OnSimulate += heard.Add;
        PredictionSystem.Clone.PersistentComponents.Add(typeof(Marker));
        // Held in a variable because the static property returns another controller once the
        // second host is current.
        var firstController = PredictionSystem.Scenes.Physics3D;

        using var second = Prediction.Boot(_ => { });

        Assert.Empty(PredictionSystem.Objects.Collection);
        Assert.Empty(PredictionSystem.Record.Objects.Collection);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
        Assert.DoesNotContain(typeof(Marker), PredictionSystem.Clone.PersistentComponents);
        Assert.NotSame(firstController, PredictionSystem.Scenes.Physics3D);
        Assert.False(PredictionSystem.Scenes.Physics3D.IsLoaded);
        // The listener was added under the first host, so a pass under the second must not reach
        // it.
        PredictionSystem.Simulate(3);
        Assert.Empty(heard);

        // The first engine's own unloads reach only its own controllers.
        Prediction.Box("Crate", Vector3.Zero, Vector3.One);
        // Makes the static calls act on the first engine again, so that the load below unloads its
        // scenes only.
        first.Runtime.MakeCurrent();
        SceneManager.LoadScene("Other");
        first.Frame();
        Assert.False(firstController.IsLoaded);
        // Back on the second engine, the crate made above must still be registered and its scene
        // loaded.
        second.Runtime.MakeCurrent();
        Assert.True(PredictionSystem.Scenes.Physics3D.IsLoaded);
        Assert.Single(PredictionSystem.Objects.Collection);
    }
}

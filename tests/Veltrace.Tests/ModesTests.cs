/*
 * Checks the helpers that choose and convert the physics kind, and the one that hooks a callback
 * into the engine loop. The kind tests use templates and need no host, while the loop test edits
 * the current loop, registers its hook and runs one frame to read the call order.
 */
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

public class ModesTests
{
    [Fact]
    public void CheckPhysicsMode_Prefers3DAnywhereInTheHierarchy_ElseFallsBack()
    {
        var only3DInactiveChild = SceneObject.CreateTemplate("A");
        var child = new SceneObject("Child", only3DInactiveChild.Transform);
        child.AddComponent<SphereCollider>();
        // An inactive child must still be searched.
        child.SetActive(false);
        var both = SceneObject.CreateTemplate("B");
        // The 2D collider sits on the root and the 3D one deeper down, so 3D must win regardless
        // of depth.
        both.AddComponent<BoxCollider2D>();
        new SceneObject("Child", both.Transform).AddComponent<BoxCollider>();
        var none = SceneObject.CreateTemplate("C");

        Assert.Equal(PredictionPhysicsMode.Physics3D, PredictionSystem.CheckPhysicsMode(only3DInactiveChild, PredictionPhysicsMode.Physics2D));
        Assert.Equal(PredictionPhysicsMode.Physics3D, PredictionSystem.CheckPhysicsMode(both, PredictionPhysicsMode.Physics2D));
        // Without colliders the second argument is the answer; when it is omitted, the answer is
        // Physics3D.
        Assert.Equal(PredictionPhysicsMode.Physics2D, PredictionSystem.CheckPhysicsMode(none, PredictionPhysicsMode.Physics2D));
        Assert.Equal(PredictionPhysicsMode.Physics3D, PredictionSystem.CheckPhysicsMode(none));
    }

    [Fact]
    public void ConvertPhysicsMode_GivesTheEnginesSceneModes_AndRefusesOthers()
    {
        Assert.Equal(1, (int)PredictionSystem.ConvertPhysicsMode(PredictionPhysicsMode.Physics2D));
        Assert.Equal(2, (int)PredictionSystem.ConvertPhysicsMode(PredictionPhysicsMode.Physics3D));
        // A value that is neither of the two kinds is refused rather than mapped to some default.
        Assert.Throws<NotImplementedException>(() => PredictionSystem.ConvertPhysicsMode((PredictionPhysicsMode)2));
    }

    [Fact]
    public void RegisterPlayerLoop_ExtendsEveryTopLevelPhaseOfTheType_AfterItsOwnCallback_AndNoNestedOne()
    {
        using var host = Prediction.Boot(_ => { });
        var log = new List<string>();
        var loop = EngineLoop.GetCurrent();
        // Sets up three phases of one type: top-level with a callback, top-level without one, and
        // nested under Draw.
        loop.Insert(0, new LoopPhase(typeof(ModesTests), () => log.Add("own")));
        loop.Add(new LoopPhase(typeof(ModesTests)));
        loop.Add(new LoopPhase(typeof(FramePhases.Draw), null, [new LoopPhase(typeof(ModesTests), () => log.Add("nested"))]));
        EngineLoop.Set(loop);

        // Must come after Set, because the hook extends phases already in the loop.
        PredictionSystem.RegisterPlayerLoop<ModesTests>(() => log.Add("hooked"));
        host.Frame();

        // The first phase gives own then hooked, the bare one hooked, and the nested one only its
        // own entry.
        Assert.Equal(["own", "hooked", "hooked", "nested"], log);
    }
}

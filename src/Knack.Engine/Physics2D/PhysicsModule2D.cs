using Knack.Engine.Core;
using Knack.Engine.PhysicsCommon;

namespace Knack.Engine.Physics2D;

/// <summary>
/// The 2D physics service of a runtime: the default 2D world shared by the build-list scenes (stepped
/// once per fixed step, after the 3D one) and the own 2D worlds of run-time scenes (stepped only
/// through their <see cref="PhysicsScene2D"/> handles).
/// </summary>
public sealed class PhysicsModule2D : EngineModule
{
    private readonly SceneWorlds<PhysicsWorld2D> worlds = new(ScenePhysicsMode.Physics2D, "default 2D world", name => new PhysicsWorld2D(name));

    internal static PhysicsModule2D? For(SceneObject obj) => obj.Scene?.Runtime.GetModule<PhysicsModule2D>();

    internal PhysicsWorld2D DefaultWorld2D => worlds.DefaultOrNew;

    /// <summary>The 2D world of a scene: the default one for build-list scenes, the scene's own one for
    /// a run-time scene made with a 2D world, none otherwise.</summary>
    internal PhysicsWorld2D? World2DFor(Scene? scene) => worlds.For(scene);

    internal PhysicsScene2D PhysicsScene2DFor(Scene scene) =>
        World2DFor(scene) is { } world ? new PhysicsScene2D(world, scene) : default;

    /// <summary>
    /// A build-list scene replaces every scene: the default world, empty now, is made afresh when next
    /// needed, so that a scene loaded again plays exactly as its first load did.
    /// </summary>
    protected internal override void OnSceneCreated(Scene scene)
    {
        if (scene.IsRuntimeScene)
        {
            return;
        }

        worlds.DropDefault();
    }

    /// <summary>Disposes the 2D world of a run-time scene that was unloaded.</summary>
    protected internal override void OnSceneUnloaded(Scene scene) => worlds.Forget(scene);

    /// <summary>Disposes every 2D world, default and run-time.</summary>
    protected internal override void OnRuntimeDisposed() => worlds.DisposeAll();

    /// <summary>Steps the default 2D world once per fixed step.</summary>
    protected internal override void AddPhaseCallbacks(PhaseCallbacks phases) =>
        phases.Add<FramePhases.PhysicsStep>(() => worlds.Default?.Step(FrameClock.FixedStep));

    /// <summary>Steps the own world of a run-time scene made with a 2D world.</summary>
    protected internal override void StepSceneWorld(Scene scene, float step)
    {
        if (scene.PhysicsMode == ScenePhysicsMode.Physics2D)
        {
            PhysicsScene2DFor(scene).Simulate(step);
        }
    }
}

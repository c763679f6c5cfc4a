namespace Knack.Engine.Core;

/// <summary>
/// An engine service that hooks into the frame and the scene lifecycle (physics worlds, UI, tweens,
/// animators, sound): it adds callbacks to the phases whose work it does
/// (<see cref="AddPhaseCallbacks"/>) and hears of scenes, pointer presses and the runtime's end. A
/// runtime knows its modules only through this class; each runtime owns its own module instances, and
/// all hooks run on the main thread.
/// </summary>
public abstract class EngineModule
{
    /// <summary>The runtime that owns this module; set when the runtime is made.</summary>
    protected internal EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>
    /// Called once, as the runtime is made: add what this module does in the phases of the frame
    /// whose work is the modules' (the physics step, the pointer on colliders, UI buttons, tweens and
    /// animators).
    /// </summary>
    /// <param name="phases">Where the callbacks go.</param>
    protected internal virtual void AddPhaseCallbacks(PhaseCallbacks phases)
    {
    }

    /// <summary>A scene was created, before its builder runs.</summary>
    protected internal virtual void OnSceneCreated(Scene scene)
    {
    }

    /// <summary>A scene was unloaded: its objects are gone, its notification not yet raised.</summary>
    protected internal virtual void OnSceneUnloaded(Scene scene)
    {
    }

    /// <summary>The runtime is being disposed, its scenes already unloaded: let go of everything held.</summary>
    protected internal virtual void OnRuntimeDisposed()
    {
    }

    /// <summary>
    /// A run-time scene's own world is stepped (<see cref="Scene.Simulate"/>): a module that keeps the
    /// scene's world steps it by <paramref name="step"/> seconds, with its callbacks, before returning.
    /// </summary>
    protected internal virtual void StepSceneWorld(Scene scene, float step)
    {
    }

    /// <summary>
    /// Phase 2, in a frame with a pointer press, right after the input snapshot: whether this module
    /// takes the press for itself (a UI button under it), which keeps the press and the rest of its
    /// gesture from the scene.
    /// </summary>
    /// <param name="position">The press, in window pixels from the bottom-left, y up.</param>
    /// <returns>True to keep the gesture from the scene.</returns>
    protected internal virtual bool ClaimsPointerPress(System.Numerics.Vector2 position) => false;
}

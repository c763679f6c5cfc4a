namespace Knack.Engine.Core;

/// <summary>
/// An engine service that hooks into the frame and the scene lifecycle (physics worlds, UI, tweens,
/// animators). Each runtime owns its own module instances; all hooks run on the main thread.
/// </summary>
public abstract class EngineModule
{
    /// <summary>The runtime that owns this module; set when the runtime is made.</summary>
    protected internal EngineRuntime Runtime { get; internal set; } = null!;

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

    /// <summary>Phase 3, once per fixed step after <c>OnFixedUpdate</c>: step the default worlds and
    /// deliver their callbacks.</summary>
    protected internal virtual void StepDefaultWorlds(float step)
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

    /// <summary>Phase 4a: pointer callbacks on colliders.</summary>
    protected internal virtual void UpdatePointerOnColliders()
    {
    }

    /// <summary>Phase 4b: UI button actions.</summary>
    protected internal virtual void UpdateUi()
    {
    }

    /// <summary>Phase 7a: tweens.</summary>
    protected internal virtual void UpdateTweens()
    {
    }

    /// <summary>Phase 7b: animators.</summary>
    protected internal virtual void UpdateAnimators()
    {
    }
}

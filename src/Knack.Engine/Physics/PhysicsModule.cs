using Knack.Engine.Core;
using Knack.Engine.PhysicsCommon;
using Knack.Engine.Rendering;

namespace Knack.Engine.Physics;

/// <summary>
/// The 3D physics service of a runtime: the default 3D world shared by the build-list scenes (stepped
/// once per fixed step), the own 3D worlds of run-time scenes (stepped only through their
/// <see cref="PhysicsScene"/> handles), ray casts and the pointer callbacks on colliders.
/// </summary>
public sealed class PhysicsModule : EngineModule
{
    private readonly SceneWorlds<PhysicsWorld> worlds = new(ScenePhysicsMode.Physics3D, "default 3D world", name => new PhysicsWorld(name));
    private Collider? pressed;

    /// <summary>Fills <paramref name="view"/> with the shapes and contacts of the live 3D world (phase 9).</summary>
    public void DescribeLiveWorld(PhysicsDebugView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Clear();
        worlds.Default?.Describe(view);
    }

    internal static PhysicsModule? For(SceneObject obj) => obj.Scene?.Runtime.GetModule<PhysicsModule>();

    internal PhysicsWorld DefaultWorld => worlds.DefaultOrNew;

    /// <summary>The 3D world of a scene: the default one for build-list scenes, the scene's own one for
    /// a run-time scene made with a 3D world, none otherwise.</summary>
    internal PhysicsWorld? WorldFor(Scene? scene) => worlds.For(scene);

    internal bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        if (worlds.Default is null)
        {
            hit = default;
            return false;
        }

        return worlds.Default.Raycast(ray, maxDistance, includeTriggers: true, out hit);
    }

    /// <summary>
    /// A build-list scene replaces every scene: the default world, empty now, is made afresh when
    /// next needed, so that a scene loaded again plays exactly as its first load did (no contact
    /// caches, body numbering or solver order left over from the scene before).
    /// </summary>
    protected internal override void OnSceneCreated(Scene scene)
    {
        if (scene.IsRuntimeScene)
        {
            return;
        }

        pressed = null;
        worlds.DropDefault();
    }

    /// <summary>Disposes the 3D world of a run-time scene that was unloaded.</summary>
    protected internal override void OnSceneUnloaded(Scene scene) => worlds.Forget(scene);

    /// <summary>Disposes every 3D world, default and run-time, and forgets the pointer press.</summary>
    protected internal override void OnRuntimeDisposed()
    {
        pressed = null;
        worlds.DisposeAll();
    }

    /// <summary>Steps the default 3D world once per fixed step; sends the pointer callbacks on colliders.</summary>
    protected internal override void AddPhaseCallbacks(PhaseCallbacks phases)
    {
        phases.Add<FramePhases.PhysicsStep>(() => worlds.Default?.Step(FrameClock.FixedStep));
        phases.Add<FramePhases.PointerColliders>(UpdatePointerOnColliders);
    }

    /// <summary>Steps the own world of a run-time scene made with a 3D world.</summary>
    protected internal override void StepSceneWorld(Scene scene, float step)
    {
        if (scene.PhysicsMode == ScenePhysicsMode.Physics3D)
        {
            PhysicsSceneFor(scene).Simulate(step);
        }
    }

    internal PhysicsScene PhysicsSceneFor(Scene scene) =>
        WorldFor(scene) is { } world ? new PhysicsScene(world, scene) : default;

    /// <summary>
    /// Sends pointer down, drag and up to the nearest non-trigger collider under the pointer, as a ray from the
    /// main camera finds it.
    /// </summary>
    private void UpdatePointerOnColliders()
    {
        var input = Runtime.Input;

        // A press held from an earlier frame ends with this frame's release, or with a new press (the
        // release and the next press came in the same frame), before the new press is looked at.
        if (pressed is not null && (input.ScenePointerPressed || input.ScenePointerReleased || !input.ScenePointerHeld))
        {
            ReleasePressed();
        }

        if (input.ScenePointerPressed)
        {
            var camera = Camera.Main;
            if (camera is not null && worlds.Default is not null
                && worlds.Default.Raycast(camera.ScreenPointToRay(input.PointerPosition), float.PositiveInfinity, includeTriggers: false, out var hit))
            {
                pressed = hit.Collider;
                Send(pressed, PointerCall.Down);
                if (!input.ScenePointerHeld)
                {
                    // Pressed and released within the frame.
                    ReleasePressed();
                }
            }
        }
        else if (pressed is not null)
        {
            Send(pressed, PointerCall.Drag);
        }
    }

    private void ReleasePressed()
    {
        var released = pressed!;
        pressed = null;
        Send(released, PointerCall.Up);
    }

    private static void Send(Collider collider, PointerCall call)
    {
        if (!collider.Exists)
        {
            return;
        }

        var body = collider.AttachedRigidBody;
        var behaviours = CallbackTargets.Rent(collider.SceneObject, body is { Exists: true } ? body.SceneObject : null);
        for (int i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            switch (call)
            {
                case PointerCall.Down:
                    behaviour.OnPointerDown();
                    break;
                case PointerCall.Drag:
                    behaviour.OnPointerDrag();
                    break;
                default:
                    behaviour.OnPointerUp();
                    break;
            }
        }

        CallbackTargets.Return(behaviours);
    }

    private enum PointerCall
    {
        Down,
        Drag,
        Up,
    }
}

using Knack.Engine.Core;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;

namespace Knack.Engine.Physics;

/// <summary>
/// The physics service of a runtime: the default 3D and 2D worlds shared by the build-list scenes
/// (stepped once per fixed step), the own worlds of run-time scenes (stepped only through
/// their <see cref="PhysicsScene"/> handles), ray casts and the pointer callbacks on colliders.
/// </summary>
public sealed class PhysicsModule : EngineModule
{
    private readonly Dictionary<Scene, PhysicsWorld> sceneWorlds = [];
    private readonly Dictionary<Scene, PhysicsWorld2D> sceneWorlds2D = [];
    private PhysicsWorld? defaultWorld;
    private PhysicsWorld2D? defaultWorld2D;
    private Collider? pressed;

    /// <summary>Fills <paramref name="view"/> with the shapes and contacts of the live 3D world (phase 9).</summary>
    public void DescribeLiveWorld(PhysicsDebugView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Clear();
        defaultWorld?.Describe(view);
    }

    internal static PhysicsModule? For(SceneObject obj) => obj.Scene?.Runtime.GetModule<PhysicsModule>();

    internal PhysicsWorld DefaultWorld => defaultWorld ??= new PhysicsWorld("default 3D world");

    internal PhysicsWorld2D DefaultWorld2D => defaultWorld2D ??= new PhysicsWorld2D("default 2D world");

    /// <summary>The 3D world of a scene: the default one for build-list scenes, the scene's own one for
    /// a run-time scene made with a 3D world, none otherwise.</summary>
    internal PhysicsWorld? WorldFor(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded)
        {
            return null;
        }

        if (!scene.IsRuntimeScene)
        {
            return DefaultWorld;
        }

        if (scene.PhysicsMode != ScenePhysicsMode.Physics3D)
        {
            return null;
        }

        if (!sceneWorlds.TryGetValue(scene, out var world))
        {
            world = new PhysicsWorld(scene.Name);
            sceneWorlds.Add(scene, world);
        }

        return world;
    }

    /// <summary>The 2D world of a scene, by the same rules as <see cref="WorldFor"/>.</summary>
    internal PhysicsWorld2D? World2DFor(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded)
        {
            return null;
        }

        if (!scene.IsRuntimeScene)
        {
            return DefaultWorld2D;
        }

        if (scene.PhysicsMode != ScenePhysicsMode.Physics2D)
        {
            return null;
        }

        if (!sceneWorlds2D.TryGetValue(scene, out var world))
        {
            world = new PhysicsWorld2D(scene.Name);
            sceneWorlds2D.Add(scene, world);
        }

        return world;
    }

    internal bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        if (defaultWorld is null)
        {
            hit = default;
            return false;
        }

        return defaultWorld.Raycast(ray, maxDistance, includeTriggers: true, out hit);
    }

    /// <summary>
    /// A build-list scene replaces every scene: the default worlds, empty now, are made afresh when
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
        defaultWorld?.Dispose();
        defaultWorld = null;
        defaultWorld2D?.Dispose();
        defaultWorld2D = null;
    }

    /// <summary>Disposes the physics worlds of a run-time scene that was unloaded.</summary>
    protected internal override void OnSceneUnloaded(Scene scene)
    {
        if (sceneWorlds.Remove(scene, out var world))
        {
            world.Dispose();
        }

        if (sceneWorlds2D.Remove(scene, out var world2D))
        {
            world2D.Dispose();
        }
    }

    /// <summary>Disposes every world, default and run-time, and forgets the pointer press.</summary>
    protected internal override void OnRuntimeDisposed()
    {
        pressed = null;
        defaultWorld?.Dispose();
        defaultWorld2D?.Dispose();
        foreach (var world in sceneWorlds.Values)
        {
            world.Dispose();
        }

        foreach (var world in sceneWorlds2D.Values)
        {
            world.Dispose();
        }

        sceneWorlds.Clear();
        sceneWorlds2D.Clear();
    }

    /// <summary>Steps the default 3D world, then the default 2D world, by <paramref name="step"/> seconds.</summary>
    protected internal override void StepDefaultWorlds(float step)
    {
        defaultWorld?.Step(step);
        defaultWorld2D?.Step(step);
    }

    internal PhysicsScene PhysicsSceneFor(Scene scene) =>
        WorldFor(scene) is { } world ? new PhysicsScene(world, scene) : default;

    internal PhysicsScene2D PhysicsScene2DFor(Scene scene) =>
        World2DFor(scene) is { } world ? new PhysicsScene2D(world, scene) : default;

    /// <summary>
    /// Sends pointer down, drag and up to the nearest non-trigger collider under the pointer, as a ray from the
    /// main camera finds it.
    /// </summary>
    protected internal override void UpdatePointerOnColliders()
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
            if (camera is not null && defaultWorld is not null
                && defaultWorld.Raycast(camera.ScreenPointToRay(input.PointerPosition), float.PositiveInfinity, includeTriggers: false, out var hit))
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
        var behaviours = PhysicsCallbacks.RentTargets(collider.SceneObject, body is { Exists: true } ? body.SceneObject : null);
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

        PhysicsCallbacks.ReturnTargets(behaviours);
    }

    private enum PointerCall
    {
        Down,
        Drag,
        Up,
    }
}

/*
 * Loads, builds, searches and unloads scenes, all held in loadedScenes. Loading a build-list scene
 * replaces everything loaded: RequestLoad only records the wish, while CarryOutLoad unloads the
 * old scenes, runs the builder and then activates the result. Run-time scenes, with index -1, are
 * added beside it and can be unloaded singly. Unload is the common way out for both kinds and also
 * serves Dispose.
 */
namespace Knack.Engine.Core;

/// <summary>Scenes of the runtime: loading build-list scenes, run-time scenes, moving objects between them.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>
    /// Objects made by a running builder go to the scene being built. With neither scene set, as
    /// before boot, this throws.
    /// </summary>
    internal Scene SceneForNewObjects() =>
        BuildingScene ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded to hold a new object.");

    internal AsyncLoad RequestLoad(int index, bool async)
    {
        // Checked first, so a bad index leaves an earlier pending load in place.
        CheckIndex(index);
        var handle = new AsyncLoad();
        pendingLoad?.Handle.Supersede();
        // Only the latest request is kept. Asked for in frame 10, a plain load is due in frame 10
        // and an async one in frame 11.
        pendingLoad = new PendingLoad(index, Clock.FrameCount + (async ? 1 : 0), handle);
        return handle;
    }

    internal int IndexOfScene(string name)
    {
        int index = BuildList.IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"No scene named '{name}' is in the build list.", nameof(name));
    }

    internal Scene CreateRuntimeScene(string name, ScenePhysicsMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown scene physics mode.");
        }

        // Build-list scenes count too. A name is free again once Unload has taken its scene off
        // the list.
        foreach (var loaded in loadedScenes)
        {
            if (loaded.Name == name)
            {
                throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
            }
        }

        // ActiveScene stays as it is, so new objects do not land here by default; MoveToScene
        // brings them in.
        var scene = new Scene(this, name, -1, mode);
        loadedScenes.Add(scene);
        foreach (var module in modules)
        {
            module.OnSceneCreated(scene);
        }

        return scene;
    }

    internal void UnloadRuntimeScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene.Runtime, this))
        {
            throw new ArgumentException($"The scene '{scene.Name}' belongs to another running engine.", nameof(scene));
        }

        // Unloading the build-list scene alone would leave no active scene for new objects.
        if (!scene.IsRuntimeScene)
        {
            throw new ArgumentException(
                $"The scene '{scene.Name}' is a build-list scene: it is replaced by loading another scene, never unloaded on its own.",
                nameof(scene));
        }

        if (!scene.IsLoaded)
        {
            throw new ArgumentException($"The scene '{scene.Name}' has been unloaded already.", nameof(scene));
        }

        Unload(scene);
    }

    internal void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.ThrowIfDestroyed();
        if (obj.IsTemplate)
        {
            throw new ArgumentException($"The template '{obj.Name}' cannot be moved into a scene; instantiate it.", nameof(obj));
        }

        if (obj.Transform.Parent is not null)
        {
            throw new ArgumentException($"Only root objects can move between scenes; '{obj.Name}' has a parent.", nameof(obj));
        }

        if (!scene.IsLoaded)
        {
            throw new ArgumentException($"The scene '{scene.Name}' has been unloaded.", nameof(scene));
        }

        // An object without a scene passes this test; only one whose scene belongs to another
        // runtime is refused.
        if (!ReferenceEquals(scene.Runtime, this) || (obj.Scene is { } from && !ReferenceEquals(from.Runtime, scene.Runtime)))
        {
            throw new ArgumentException(
                $"The object '{obj.Name}' and the scene '{scene.Name}' belong to different running engines; an object stays with the engine that made it.",
                nameof(scene));
        }

        // Returning here keeps the object's place among the roots, which removing and adding it
        // again could change.
        if (ReferenceEquals(obj.Scene, scene))
        {
            return;
        }

        obj.Scene?.RemoveRoot(obj);
        scene.AddRoot(obj);
        obj.MoveSubtreeToScene(scene);
    }

    /// <summary>
    /// A null name or tag matches anything, so two nulls give the first active object. Run-time
    /// scenes are not searched.
    /// </summary>
    internal SceneObject? Find(string? name, string? tag)
    {
        foreach (var scene in loadedScenes)
        {
            if (scene.IsRuntimeScene)
            {
                continue;
            }

            foreach (var root in scene.RootObjects)
            {
                if (FindIn(root, name, tag) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, the object before its children: a match deep under the first child wins over
    /// the second child itself. An inactive object hides its whole subtree.
    /// </summary>
    private static SceneObject? FindIn(SceneObject obj, string? name, string? tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if ((name is null || obj.Name == name) && (tag is null || obj.Tag == tag))
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            if (FindIn(child.SceneObject, name, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void CheckIndex(int index)
    {
        // An empty build list refuses every index, 0 included.
        if (index < 0 || index >= BuildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The build list has scenes 0 to {BuildList.Count - 1}.");
        }
    }

    private void CarryOutLoad(int index)
    {
        // A scene starts running: a pause belongs to the scene it was asked in.
        IsPaused = false;
        // Backwards, because Unload removes the scene from this list and the lower indexes must
        // stay valid.
        for (int i = loadedScenes.Count - 1; i >= 0; i--)
        {
            Unload(loadedScenes[i]);
        }

        var scene = new Scene(this, BuildList.NameOf(index), index, ScenePhysicsMode.None);
        loadedScenes.Add(scene);
        ActiveScene = scene;
        // Modules learn of the scene before the builder puts any object in it.
        foreach (var module in modules)
        {
            module.OnSceneCreated(scene);
        }

        scene.IsBuilding = true;
        BuildingScene = scene;
        try
        {
            BuildList.BuilderOf(index)(scene);
        }
        finally
        {
            // Reset even when the builder throws, or later objects would still be directed to the
            // half-built scene. The exception passes on and activation is skipped.
            scene.IsBuilding = false;
            BuildingScene = null;
        }

        ActivateBuiltScene(scene);
    }

    /// <summary>
    /// Brings a built scene into play: its components join in hierarchy order, then the behaviours get
    /// <c>OnCreate</c> / <c>OnEnable</c> by execution order (lower first), hierarchy order among equals,
    /// as every later phase calls them.
    /// </summary>
    private void ActivateBuiltScene(Scene scene)
    {
        // Gathered before any callback runs, so components that callbacks add are not part of this
        // pass.
        var components = new List<Component>();
        foreach (var root in scene.RootObjects)
        {
            CollectActive(root, components);
        }

        var keys = new (int Order, int Index)[components.Count];
        for (int i = 0; i < components.Count; i++)
        {
            // Components without callbacks (colliders, bodies, renderers) join before any behaviour is called.
            keys[i] = (components[i] is Behaviour ? ExecutionOrderCache.For(components[i].GetType()) : int.MinValue, i);
        }

        // Array.Sort is not stable, so the index in each key settles ties. A behaviour of order 0,
        // a collider and a behaviour of order -5, in that hierarchy order, are activated as
        // collider, -5, 0.
        Array.Sort(keys);
        foreach (var (_, index) in keys)
        {
            var component = components[index];
            // An earlier callback in this loop may have destroyed the component or switched off
            // its object.
            if (component.OwnerOrNull is { ActiveInHierarchy: true, IsDestroyed: false })
            {
                ActivateComponent(component);
            }
        }
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Adding a parent's components before its children's is what gives the indexes their
        // hierarchy order.
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children)
        {
            CollectActive(child.SceneObject, into);
        }
    }

    private void Unload(Scene scene)
    {
        // Until none is left: an OnDestroy may make new objects in the scene that is going away.
        var roots = scene.RootObjects;
        while (roots.Count > 0)
        {
            var root = roots[0];
            DestroyNow(root);
            // DestroyNow returns at once for a root already being destroyed, so without this check
            // the loop would never end.
            if (roots.Count > 0 && ReferenceEquals(roots[0], root))
            {
                // Already on its way out further up the stack: let it go without a second teardown.
                scene.RemoveRoot(root);
            }
        }

        // Cleared only after the last root is gone: until then OnDestroy callbacks can still make
        // objects in this scene. Modules and then subscribers are told last, when it is already
        // off the list.
        scene.IsLoaded = false;
        loadedScenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            // Until CarryOutLoad sets the next scene, SceneForNewObjects has nothing to return and
            // throws.
            ActiveScene = null;
        }

        foreach (var module in modules)
        {
            module.OnSceneUnloaded(scene);
        }

        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Carries its handle so that a newer request can supersede it.
    /// </summary>
    private sealed record PendingLoad(int Index, long DueFrame, AsyncLoad Handle);
}

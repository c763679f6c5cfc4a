using Knack.Engine.Core;

namespace Knack.Engine.PhysicsCommon;

/// <summary>
/// The worlds of one physics kind in a runtime: the default world that the build-list scenes share,
/// made when first needed, and the own worlds of the run-time scenes made with this kind.
/// </summary>
/// <param name="mode">The physics mode of a run-time scene that has a world of this kind.</param>
/// <param name="defaultName">The name of the default world.</param>
/// <param name="create">Makes a world with the given name.</param>
internal sealed class SceneWorlds<TWorld>(ScenePhysicsMode mode, string defaultName, Func<string, TWorld> create)
    where TWorld : class, IDisposable
{
    private readonly Dictionary<Scene, TWorld> own = [];

    /// <summary>The default world, or null while none is needed.</summary>
    public TWorld? Default { get; private set; }

    /// <summary>The default world, made now if there is none.</summary>
    public TWorld DefaultOrNew => Default ??= create(defaultName);

    /// <summary>The world of a scene: the default one for build-list scenes, the scene's own one for a
    /// run-time scene made with this kind, none otherwise (nor for an unloaded scene).</summary>
    public TWorld? For(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded)
        {
            return null;
        }

        if (!scene.IsRuntimeScene)
        {
            return DefaultOrNew;
        }

        if (scene.PhysicsMode != mode)
        {
            return null;
        }

        if (!own.TryGetValue(scene, out var world))
        {
            world = create(scene.Name);
            own.Add(scene, world);
        }

        return world;
    }

    /// <summary>Disposes the default world; the next one needed is made afresh.</summary>
    public void DropDefault()
    {
        Default?.Dispose();
        Default = null;
    }

    /// <summary>Disposes the own world of a run-time scene that was unloaded.</summary>
    public void Forget(Scene scene)
    {
        if (own.Remove(scene, out var world))
        {
            world.Dispose();
        }
    }

    /// <summary>Disposes every world, default and own.</summary>
    public void DisposeAll()
    {
        Default?.Dispose();
        foreach (var world in own.Values)
        {
            world.Dispose();
        }

        own.Clear();
    }
}

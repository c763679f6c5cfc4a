namespace Knack.Engine.Core;

/// <summary>
/// A loaded scene: a build-list scene or a run-time scene made with
/// <see cref="SceneManager.CreateScene"/>. Handles compare by identity and are never reused.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(EngineRuntime runtime, string name, int buildIndex, ScenePhysicsMode physicsMode)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        PhysicsMode = physicsMode;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for a run-time scene.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's own physics world, for run-time scenes; build-list scenes share the default worlds.</summary>
    public ScenePhysicsMode PhysicsMode { get; }

    public bool IsRuntimeScene => BuildIndex < 0;

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public ReadOnlyItems<SceneObject> RootObjects => new(roots);

    internal EngineRuntime Runtime { get; }

    internal bool IsBuilding { get; set; }

    /// <summary>Loaded and not being built: its objects receive callbacks.</summary>
    internal bool IsLive => IsLoaded && !IsBuilding;

    /// <summary>
    /// Steps this scene's own physics world by <paramref name="step"/> seconds and delivers its
    /// callbacks before returning. Scenes without a world of their own are left alone.
    /// </summary>
    /// <exception cref="InvalidOperationException">The scene has been unloaded.</exception>
    public void Simulate(float step)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"The scene '{Name}' has been unloaded.");
        }

        if (PhysicsMode != ScenePhysicsMode.None)
        {
            Runtime.SimulateScene(this, step);
        }
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
}

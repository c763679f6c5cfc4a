namespace Knack.Engine.Core;

/// <summary>
/// A loaded scene: a build-list scene or a run-time scene made with
/// <see cref="SceneManager.CreateScene"/>. Handles compare by identity and are never reused.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private bool isDrawn;

    internal Scene(EngineRuntime runtime, string name, int buildIndex, ScenePhysicsMode physicsMode)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        PhysicsMode = physicsMode;
        IsLoaded = true;
        isDrawn = buildIndex >= 0;
    }

    /// <summary>The scene's name: its build-list name, or the name it was created with.</summary>
    public string Name { get; }

    /// <summary>Index in the build list; -1 for a run-time scene.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's own physics world, for run-time scenes; build-list scenes share the default worlds.</summary>
    public ScenePhysicsMode PhysicsMode { get; }

    /// <summary>Whether the scene was created at run time rather than loaded from the build list.</summary>
    public bool IsRuntimeScene => BuildIndex < 0;

    /// <summary>
    /// Whether the host draws this scene's renderers, lines, particle effects and UI (and its buttons
    /// take clicks). Build-list scenes are drawn; run-time scenes are not unless this is set, so that
    /// a hidden scene (a prediction world) stays out of sight. Takes effect at once.
    /// </summary>
    public bool IsDrawn
    {
        get => isDrawn;
        set
        {
            if (isDrawn == value)
            {
                return;
            }

            isDrawn = value;
            foreach (var root in roots)
            {
                root.NotifyDrawnChanged();
            }
        }
    }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's objects that have no parent, in creation order.</summary>
    public ReadOnlyItems<SceneObject> RootObjects => new(roots);

    internal EngineRuntime Runtime { get; }

    internal bool IsBuilding { get; set; }

    /// <summary>Loaded and not being built: its objects receive callbacks.</summary>
    internal bool IsLive => IsLoaded && !IsBuilding;

    /// <summary>
    /// Steps this run-time scene's own physics world by <paramref name="step"/> seconds and delivers its
    /// callbacks before returning, through the module that keeps the world (the whole work of a fixed
    /// step). A scene without a world of its own is left alone.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="step"/> is NaN, infinite, zero or negative.</exception>
    /// <exception cref="InvalidOperationException">The scene has been unloaded.</exception>
    public void Simulate(float step)
    {
        StepLength.Check(step);
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"The scene '{Name}' has been unloaded.");
        }

        if (!IsRuntimeScene || PhysicsMode == ScenePhysicsMode.None)
        {
            return;
        }

        foreach (var module in Runtime.Modules)
        {
            module.StepSceneWorld(this, step);
        }
    }

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
}

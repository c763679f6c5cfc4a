using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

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
    /// A handle to this scene's 3D world: its own world for a run-time scene made with
    /// <see cref="ScenePhysicsMode.Physics3D"/>, the default world shared by the build-list scenes for a
    /// build-list scene, and an invalid handle for any other scene (and once this scene is unloaded).
    /// </summary>
    public PhysicsScene GetPhysicsScene() =>
        Runtime.GetModule<PhysicsModule>()?.PhysicsSceneFor(this) ?? default;

    /// <summary>A handle to this scene's 2D world, by the same rules as <see cref="GetPhysicsScene"/>.</summary>
    public PhysicsScene2D GetPhysicsScene2D() =>
        Runtime.GetModule<PhysicsModule>()?.PhysicsScene2DFor(this) ?? default;

    /// <summary>
    /// Steps this run-time scene's own physics world by <paramref name="step"/> seconds and delivers its
    /// callbacks before returning (see <see cref="PhysicsScene.Simulate"/>). A scene without a world of
    /// its own is left alone.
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

        switch (IsRuntimeScene ? PhysicsMode : ScenePhysicsMode.None)
        {
            case ScenePhysicsMode.Physics3D:
                GetPhysicsScene().Simulate(step);
                break;
            case ScenePhysicsMode.Physics2D:
                GetPhysicsScene2D().Simulate(step);
                break;
        }
    }

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
}

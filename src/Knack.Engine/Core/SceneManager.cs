namespace Knack.Engine.Core;

/// <summary>Scene loading and run-time scenes of the running engine.</summary>
/// <remarks>
/// Reads the runtime current on the calling thread (<see cref="EngineRuntime.Current"/>): call it from the
/// thread that runs the host, in a callback or between frames. On a thread where no runtime was made it throws
/// <see cref="InvalidOperationException"/>.
/// </remarks>
public static class SceneManager
{
    /// <summary>Raised once for every unloaded scene, run-time scenes included.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => EngineRuntime.Current.SceneUnloaded += value;
        remove => EngineRuntime.Current.SceneUnloaded -= value;
    }

    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCountInBuildList => EngineRuntime.Current.BuildList.Count;

    /// <summary>The build-list scene loaded last.</summary>
    /// <exception cref="InvalidOperationException">No scene is loaded yet.</exception>
    public static Scene GetActiveScene() =>
        EngineRuntime.Current.ActiveScene ?? throw new InvalidOperationException("No scene is loaded yet.");

    /// <summary>
    /// Replaces every loaded scene with build-list scene <paramref name="buildIndex"/> at the end of this
    /// frame. Of several loads asked for in one frame, the last wins.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not in the build list.</exception>
    public static void LoadScene(int buildIndex) => EngineRuntime.Current.RequestLoad(buildIndex, async: false);

    /// <exception cref="ArgumentException">No scene of that name is in the build list.</exception>
    public static void LoadScene(string name) => LoadScene(EngineRuntime.Current.IndexOfScene(name));

    /// <summary>Like <see cref="LoadScene(int)"/>, carried out at the end of the next frame.</summary>
    public static AsyncLoad LoadSceneAsync(int buildIndex) => EngineRuntime.Current.RequestLoad(buildIndex, async: true);

    /// <summary>Like <see cref="LoadScene(string)"/>, carried out at the end of the next frame.</summary>
    /// <exception cref="ArgumentException">No scene of that name is in the build list.</exception>
    public static AsyncLoad LoadSceneAsync(string name) => LoadSceneAsync(EngineRuntime.Current.IndexOfScene(name));

    /// <summary>
    /// Creates an empty run-time scene, with its own physics world when asked. The active scene stays
    /// as it was.
    /// </summary>
    /// <exception cref="ArgumentException">A loaded scene already has this name.</exception>
    public static Scene CreateScene(string name, ScenePhysicsMode physicsMode = ScenePhysicsMode.None) =>
        EngineRuntime.Current.CreateRuntimeScene(name, physicsMode);

    /// <summary>
    /// Unloads one run-time scene at once: its objects get their destroy callbacks, its own physics
    /// world is disposed (its <see cref="Physics.PhysicsScene"/> handles turn invalid) and
    /// <see cref="SceneUnloaded"/> is raised once for it. Every other scene is left as it is.
    /// </summary>
    /// <exception cref="ArgumentException">The scene is a build-list scene, is already unloaded, or belongs to another runtime.</exception>
    public static void UnloadScene(Scene scene) => EngineRuntime.Current.UnloadRuntimeScene(scene);

    /// <summary>Moves a root object and its descendants, bodies included, into another loaded scene.</summary>
    /// <exception cref="ArgumentException">The object has a parent or is a template, or the scene is unloaded.</exception>
    public static void MoveObjectToScene(SceneObject obj, Scene scene) => EngineRuntime.Current.MoveToScene(obj, scene);
}

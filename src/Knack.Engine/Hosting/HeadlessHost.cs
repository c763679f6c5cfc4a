using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Hosting;

/// <summary>
/// Runs a build list without a window: frames of a duration the caller chooses, scripted pointer and
/// keys, and queries of the scenes. Tests, tools and benchmarks use it. Disposing it unloads every
/// scene and leaves its runtime current nowhere.
/// </summary>
/// <remarks>
/// A host belongs to the thread that made it: call it from that thread only. Every frame makes its
/// runtime current first, so several hosts can take turns on one thread, and hosts on different
/// threads (tests run in parallel) stay apart.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>
    /// A host over a new runtime, made current on this thread; nothing is loaded until <see cref="Boot(int)"/>.
    /// </summary>
    /// <param name="buildList">The scenes it can load.</param>
    /// <param name="seed">The seed of the engine's random numbers: the same seed and input give the same game.</param>
    /// <param name="width">The window width in pixels that cameras and UI use, at least 1.</param>
    /// <param name="height">The window height in pixels, at least 1.</param>
    /// <param name="modules">The engine modules to run; null for the default set (physics, rendering,
    /// animation, UI).</param>
    /// <exception cref="ArgumentNullException"><paramref name="buildList"/> is null.</exception>
    public HeadlessHost(BuildList buildList, int seed = 0, int width = 1280, int height = 720, IEnumerable<EngineModule>? modules = null)
    {
        Runtime = new EngineRuntime(buildList, seed, width, height, modules);
    }

    /// <summary>The runtime this host runs: its clock, input, scenes and modules.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The build-list scene loaded last.</summary>
    /// <exception cref="InvalidOperationException">The host has not booted.</exception>
    public Scene ActiveScene => Runtime.ActiveScene ?? throw new InvalidOperationException("The host has not booted.");

    /// <summary>Game time since boot in seconds, the sum of the frames' durations (each at most 1/3 s).</summary>
    public double GameTime => Runtime.Clock.GameTime;

    /// <summary>Runs the start-up hooks and loads a scene of the build list (scene 0 by default).</summary>
    public HeadlessHost Boot(int sceneIndex = 0)
    {
        Runtime.Boot(sceneIndex);
        return this;
    }

    /// <summary>Runs the start-up hooks and loads the build-list scene named <paramref name="sceneName"/>.</summary>
    /// <exception cref="ArgumentException">No scene of that name is in the build list.</exception>
    public HeadlessHost Boot(string sceneName) => Boot(Runtime.BuildList.IndexOf(sceneName) is >= 0 and var i
        ? i
        : throw new ArgumentException($"No scene named '{sceneName}' is in the build list.", nameof(sceneName)));

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Frame(double seconds = 1.0 / 60.0) => Runtime.RunFrame(seconds);

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(seconds);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        double end = GameTime + seconds - SequenceScheduler.Tolerance;
        while (GameTime < end)
        {
            Runtime.RunFrame(frameSeconds);
        }
    }

    /// <summary>
    /// The primary pointer goes down at <paramref name="position"/> (window pixels, origin bottom-left, y up),
    /// seen by the next frame.
    /// </summary>
    public void PointerDown(Vector2 position) => Runtime.Input.PointerDown(position);

    /// <summary>
    /// The pointer moves to <paramref name="position"/> (window pixels); a point that is not finite is ignored.
    /// </summary>
    public void PointerMove(Vector2 position) => Runtime.Input.PointerMove(position);

    /// <summary>
    /// The primary pointer goes up at <paramref name="position"/> (window pixels), seen by the next frame.
    /// </summary>
    public void PointerUp(Vector2 position) => Runtime.Input.PointerUp(position);

    /// <summary>The primary pointer goes up where it is, seen by the next frame.</summary>
    public void PointerUp() => Runtime.Input.PointerUp();

    /// <summary>
    /// The key with this <see cref="KeyCode"/> goes down, seen by the next frame; codes outside 0 to
    /// <see cref="KeyCode.Max"/> are ignored.
    /// </summary>
    public void KeyDown(int code) => Runtime.Input.KeyDown(code);

    /// <summary>The key with this code goes up, seen by the next frame.</summary>
    public void KeyUp(int code) => Runtime.Input.KeyUp(code);

    /// <summary>Sets the window size in pixels that cameras and UI use; values below 1 count as 1.</summary>
    public void Resize(int width, int height) => Runtime.Resize(width, height);

    /// <summary>The first active object with this name in the loaded build-list scenes, or null.</summary>
    public SceneObject? Find(string name)
    {
        Runtime.MakeCurrent();
        return SceneObject.Find(name);
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, inactive ones included.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in Runtime.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive: true);
            }
        }

        return results;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        var all = FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Unloads every scene (with their destroy callbacks and notifications) and ends the runtime.</summary>
    public void Dispose() => Runtime.Dispose();
}

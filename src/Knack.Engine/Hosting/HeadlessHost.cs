using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Hosting;

/// <summary>
/// Runs a build list without a window: frames of a duration the caller chooses, scripted pointer and
/// keys, and queries of the scenes. Tests, tools and benchmarks use it. Disposing it unloads every
/// scene and leaves its runtime current nowhere.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(BuildList buildList, int seed = 0, int width = 1280, int height = 720, IEnumerable<EngineModule>? modules = null)
    {
        Runtime = new EngineRuntime(buildList, seed, width, height, modules);
    }

    public EngineRuntime Runtime { get; }

    public Scene ActiveScene => Runtime.ActiveScene ?? throw new InvalidOperationException("The host has not booted.");

    public double GameTime => Runtime.Clock.GameTime;

    /// <summary>Runs the start-up hooks and loads a scene of the build list (scene 0 by default).</summary>
    public HeadlessHost Boot(int sceneIndex = 0)
    {
        Runtime.Boot(sceneIndex);
        return this;
    }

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

    public void PointerDown(Vector2 position) => Runtime.Input.PointerDown(position);

    public void PointerMove(Vector2 position) => Runtime.Input.PointerMove(position);

    public void PointerUp(Vector2 position) => Runtime.Input.PointerUp(position);

    public void PointerUp() => Runtime.Input.PointerUp();

    public void KeyDown(int code) => Runtime.Input.KeyDown(code);

    public void KeyUp(int code) => Runtime.Input.KeyUp(code);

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

using Knack.Engine.Hosting;
using Knack.Engine.Rendering;

namespace Knack.Engine.Core;

/// <summary>
/// One running engine: clock, input, random numbers, scenes, behaviours, sequences and modules. A host
/// owns one and calls <see cref="RunFrame"/>; the static facades (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="SceneManager"/>, ...) read the runtime current on this thread.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    [ThreadStatic]
    private static EngineRuntime? current;

    private readonly List<Behaviour> behaviours = [];
    private readonly List<Scene> loadedScenes = [];
    private readonly List<EngineModule> modules = [];
    private readonly List<object> pendingDestroys = [];
    private readonly List<object> destroying = [];
    private Behaviour[] snapshot = new Behaviour[64];
    private int snapshotCount;
    private List<LoopPhase> loop;
    private List<LoopPhase>? pendingLoop;
    private PendingLoad? pendingLoad;
    private double sceneReplacedAt = double.NegativeInfinity;

    /// <summary>
    /// A runtime over <paramref name="buildList"/>, made current on this thread; nothing is loaded until it
    /// boots.
    /// </summary>
    /// <param name="buildList">The scenes it can load.</param>
    /// <param name="seed">The seed of <see cref="Random"/>.</param>
    /// <param name="windowWidth">The window width in pixels, at least 1.</param>
    /// <param name="windowHeight">The window height in pixels, at least 1.</param>
    /// <param name="engineModules">The engine modules to run (physics, rendering, animation, UI); null for the
    /// default set.</param>
    /// <exception cref="ArgumentNullException"><paramref name="buildList"/> is null.</exception>
    public EngineRuntime(BuildList buildList, int seed = 0, int windowWidth = 1280, int windowHeight = 720, IEnumerable<EngineModule>? engineModules = null)
    {
        BuildList = buildList ?? throw new ArgumentNullException(nameof(buildList));
        Random = new Random(seed);
        Sequences = new SequenceScheduler(Clock);
        Resize(windowWidth, windowHeight);
        foreach (var module in engineModules ?? DefaultModules.Create())
        {
            module.Runtime = this;
            modules.Add(module);
        }

        loop = CreateDefaultLoop();
        MakeCurrent();
    }

    /// <summary>
    /// Seconds of game time after a scene replacement during which a new pointer press belongs to the
    /// change, not to the new scene (about a double click's span): the scene never sees that gesture.
    /// </summary>
    public const double PointerSettleSeconds = 0.4;

    /// <summary>
    /// A scene of this runtime was unloaded (one notification per scene, run-time scenes included).
    /// Subscribers belong to this runtime alone: another runtime never raises them.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The runtime of this thread's host.</summary>
    /// <exception cref="InvalidOperationException">No runtime has been made on this thread.</exception>
    public static EngineRuntime Current =>
        current ?? throw new InvalidOperationException("No engine is running on this thread: boot a host first.");

    /// <summary>The scenes this runtime can load.</summary>
    public BuildList BuildList { get; }

    /// <summary>The frame clock: frame duration, game time and frame count, as <see cref="Time"/> reads them.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The input that hosts feed and that <see cref="Core.Input"/> reads.</summary>
    public InputState Input { get; } = new();

    /// <summary>The engine's random numbers; replaced by <see cref="Seed"/>.</summary>
    public Random Random { get; private set; }

    /// <summary>The window width in pixels, at least 1.</summary>
    public int WindowWidth { get; private set; }

    /// <summary>The window height in pixels, at least 1.</summary>
    public int WindowHeight { get; private set; }

    /// <summary>
    /// Frames per second the desktop host aims for; -1 leaves it to the host. See
    /// <see cref="Application.TargetFrameRate"/>.
    /// </summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether <see cref="SocialNetwork.Initialize"/> has been called in this runtime.</summary>
    public bool SocialNetworkInitialized { get; internal set; }

    /// <summary>
    /// The game is paused: from the next frame on, frames hold the game (no game time, physics step,
    /// timed sequence, tween or animator advances, and only behaviours marked
    /// <see cref="RunsWhilePausedAttribute"/> are called) until <see cref="Resume"/>. Loading a scene
    /// ends a pause.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>Something in the game asked to quit (<see cref="Application.Quit"/>); the host ends the session.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The build-list scene loaded last; null before boot.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Every loaded scene, build-list and run-time, in load order.</summary>
    public ReadOnlyItems<Scene> LoadedScenes => new(loadedScenes);

    /// <summary>The engine modules this runtime runs, in the order they are called.</summary>
    public ReadOnlyItems<EngineModule> Modules => new(modules);

    /// <summary>Called in phase 9 by the desktop host to draw the frame.</summary>
    public Action? Draw { get; set; }

    /// <summary>Behaviours that are alive, in call order.</summary>
    public int BehaviourCount => behaviours.Count;

    internal SequenceScheduler Sequences { get; }

    internal List<Camera> Cameras { get; } = [];

    internal Scene? BuildingScene { get; private set; }

    /// <summary>False until <see cref="Dispose"/>; a disposed runtime runs no frame and holds no scene.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Makes this the runtime that the static facades read on this thread.</summary>
    /// <exception cref="ObjectDisposedException">The runtime has been disposed.</exception>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        current = this;
    }

    /// <summary>Pauses the game from the next frame on; see <see cref="IsPaused"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Lets the game run again from the next frame on.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>Asks the host to end the session after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Starts the random numbers afresh from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => Random = new Random(seed);

    /// <summary>Sets the window size in pixels that cameras and UI use; values below 1 count as 1.</summary>
    public void Resize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }

    /// <summary>The first module of type <typeparamref name="T"/>, or null.</summary>
    public T? GetModule<T>()
        where T : EngineModule
    {
        foreach (var module in modules)
        {
            if (module is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs the start-up hooks, then loads scene <paramref name="sceneIndex"/> at once. The hooks run at
    /// every boot of every runtime, with the new runtime current: a subsystem that keeps static state
    /// resets it there, so that each run of the engine starts afresh.
    /// </summary>
    public void Boot(int sceneIndex = 0)
    {
        MakeCurrent();
        CheckIndex(sceneIndex);
        StartupHooks.Run(BuildList);
        CarryOutLoad(sceneIndex);
    }

    /// <summary>
    /// Ends this runtime: every loaded scene is unloaded (destroy callbacks, one
    /// <see cref="SceneUnloaded"/> each), the modules let go of their worlds, the subscribers are
    /// dropped, and this runtime is no longer current on this thread (a runtime that was current before
    /// the call stays current). Disposing twice does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        var previous = current;
        current = this;
        try
        {
            pendingLoad = null;
            CarryOutDestroys();
            while (loadedScenes.Count > 0)
            {
                Unload(loadedScenes[^1]);
            }

            foreach (var module in modules)
            {
                module.OnRuntimeDisposed();
            }
        }
        finally
        {
            IsDisposed = true;
            SceneUnloaded = null;
            Draw = null;
            behaviours.Clear();
            Array.Clear(snapshot);
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}

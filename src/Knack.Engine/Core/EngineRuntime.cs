using Knack.Engine.Hosting;
using Knack.Engine.Rendering;

namespace Knack.Engine.Core;

/// <summary>
/// One running engine: clock, input, random numbers, scenes, behaviours, sequences and modules. A host
/// owns one and calls <see cref="RunFrame"/>; the static facades (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="SceneManager"/>, ...) read the runtime current on this thread.
/// </summary>
public sealed class EngineRuntime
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

    /// <summary>A scene was unloaded (one notification per scene, run-time scenes included).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The runtime of this thread's host.</summary>
    /// <exception cref="InvalidOperationException">No runtime has been made on this thread.</exception>
    public static EngineRuntime Current =>
        current ?? throw new InvalidOperationException("No engine is running on this thread: boot a host first.");

    public BuildList BuildList { get; }

    public FrameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public Random Random { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public bool SocialNetworkInitialized { get; internal set; }

    /// <summary>The build-list scene loaded last; null before boot.</summary>
    public Scene? ActiveScene { get; private set; }

    public ReadOnlyItems<Scene> LoadedScenes => new(loadedScenes);

    public ReadOnlyItems<EngineModule> Modules => new(modules);

    /// <summary>Called in phase 9 by the desktop host to draw the frame.</summary>
    public Action? Draw { get; set; }

    /// <summary>Behaviours that are alive, in call order.</summary>
    public int BehaviourCount => behaviours.Count;

    internal SequenceScheduler Sequences { get; }

    internal List<Camera> Cameras { get; } = [];

    internal Scene? BuildingScene { get; private set; }

    public void MakeCurrent() => current = this;

    public void Seed(int seed) => Random = new Random(seed);

    public void Resize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }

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

    /// <summary>Runs the start-up hooks, then loads scene <paramref name="sceneIndex"/> at once.</summary>
    public void Boot(int sceneIndex = 0)
    {
        MakeCurrent();
        CheckIndex(sceneIndex);
        StartupHooks.Run(BuildList);
        CarryOutLoad(sceneIndex);
    }

    /// <summary>
    /// Runs one frame of <paramref name="duration"/> seconds (cut to 1/3 s; negative or NaN counts as 0)
    /// through the installed loop.
    /// </summary>
    public void RunFrame(double duration)
    {
        MakeCurrent();
        if (pendingLoop is not null)
        {
            loop = pendingLoop;
            pendingLoop = null;
        }

        Clock.BeginFrame(duration);
        foreach (var phase in loop)
        {
            RunPhase(phase);
        }
    }

    internal List<LoopPhase> GetLoop() => [.. (pendingLoop ?? loop).Select(p => p.Clone())];

    internal void SetLoop(IReadOnlyList<LoopPhase> phases)
    {
        ArgumentNullException.ThrowIfNull(phases);
        pendingLoop = [.. phases.Select(p => p.Clone())];
    }

    // ---- scenes ----

    internal Scene SceneForNewObjects() =>
        BuildingScene ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded to hold a new object.");

    internal AsyncLoad RequestLoad(int index, bool async)
    {
        CheckIndex(index);
        var handle = new AsyncLoad();
        pendingLoad?.Handle.Supersede();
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

        foreach (var loaded in loadedScenes)
        {
            if (loaded.Name == name)
            {
                throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
            }
        }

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

        if (ReferenceEquals(obj.Scene, scene))
        {
            return;
        }

        obj.Scene?.RemoveRoot(obj);
        scene.AddRoot(obj);
        obj.MoveSubtreeToScene(scene);
    }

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

    // ---- lifecycle ----

    /// <summary>Gives every component of an object that just became active its activation callbacks.</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            ActivateComponent(components[i]);
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Activate(children[i].SceneObject);
        }
    }

    internal void ActivateComponent(Component component)
    {
        if (component.IsDestroyed || component.IsBeingDestroyed)
        {
            return;
        }

        if (!component.IsEngineActive)
        {
            component.IsEngineActive = true;
            component.EngineActivate();
        }

        if (component is not Behaviour behaviour)
        {
            return;
        }

        if (!behaviour.IsCreated)
        {
            behaviour.NotifyCreate(this);
        }

        if (behaviour.Enabled && behaviour.IsActiveAndEnabled)
        {
            behaviour.NotifyEnable();
        }
    }

    /// <summary>Takes an object that stopped being active (its flags already cleared) out of play.</summary>
    internal void Deactivate(SceneObject obj)
    {
        // By index: an OnDisable may add components or re-parent children.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            DeactivateComponent(components[i]);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    internal void QueueDestroy(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        pendingDestroys.Add(target);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsBeingDestroyed)
        {
            return;
        }

        MarkBeingDestroyed(obj);
        TearDown(obj);
        obj.DetachFromHierarchy();
        MarkDestroyed(obj);
    }

    internal void DestroyNow(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its object instead.");
        }

        if (component.IsDestroyed || component.IsBeingDestroyed)
        {
            return;
        }

        component.IsBeingDestroyed = true;
        TearDown(component);
        component.OwnerOrNull?.RemoveComponent(component);
        component.IsDestroyed = true;
    }

    internal void Register(Behaviour behaviour)
    {
        // Sorted by execution order, then creation order; a new behaviour goes after its equals.
        int lo = 0, hi = behaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var other = behaviours[mid];
            bool before = other.ExecutionOrder < behaviour.ExecutionOrder
                || (other.ExecutionOrder == behaviour.ExecutionOrder && other.CreationNumber < behaviour.CreationNumber);
            if (before)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        behaviours.Insert(lo, behaviour);
    }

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

    private static void DeactivateComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            behaviour.NotifyDisable();
            behaviour.StopAllSequences();
        }

        if (component.IsEngineActive)
        {
            component.IsEngineActive = false;
            component.EngineDeactivate();
        }
    }

    private static void MarkBeingDestroyed(SceneObject obj)
    {
        obj.IsBeingDestroyed = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkBeingDestroyed(child.SceneObject);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void TearDown(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.IsBeingDestroyed = true;
            TearDown(component);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            TearDown(children[i].SceneObject);
        }
    }

    private void TearDown(Component component)
    {
        DeactivateComponent(component);
        component.EngineDestroy();
        if (component is Behaviour { IsCreated: true } behaviour)
        {
            behaviours.Remove(behaviour);
            behaviour.OnDestroy();
        }
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= BuildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The build list has scenes 0 to {BuildList.Count - 1}.");
        }
    }

    private void CarryOutLoad(int index)
    {
        for (int i = loadedScenes.Count - 1; i >= 0; i--)
        {
            Unload(loadedScenes[i]);
        }

        var scene = new Scene(this, BuildList.NameOf(index), index, ScenePhysicsMode.None);
        loadedScenes.Add(scene);
        ActiveScene = scene;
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
            scene.IsBuilding = false;
            BuildingScene = null;
        }

        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots)
        {
            Activate(root);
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
            if (roots.Count > 0 && ReferenceEquals(roots[0], root))
            {
                // Already on its way out further up the stack: let it go without a second teardown.
                scene.RemoveRoot(root);
            }
        }

        scene.IsLoaded = false;
        loadedScenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = null;
        }

        foreach (var module in modules)
        {
            module.OnSceneUnloaded(scene);
        }

        SceneUnloaded?.Invoke(scene);
    }

    // ---- the frame ----

    private List<LoopPhase> CreateDefaultLoop() =>
    [
        new(typeof(FramePhases.Start), RunStarts),
        new(typeof(FramePhases.InputSnapshot), Input.Snapshot),
        new(typeof(FramePhases.FixedStep), null,
        [
            new(typeof(FramePhases.FixedUpdate), RunFixedUpdates),
            new(typeof(FramePhases.PhysicsStep), StepDefaultWorlds),
        ]),
        new(typeof(FramePhases.Pointer), null,
        [
            new(typeof(FramePhases.PointerColliders), UpdatePointerOnColliders),
            new(typeof(FramePhases.UiButtons), UpdateUi),
        ]),
        new(typeof(FramePhases.Update), RunUpdates),
        new(typeof(FramePhases.Sequences), Sequences.ResumeDue),
        new(typeof(FramePhases.Animation), null,
        [
            new(typeof(FramePhases.Tweens), UpdateTweens),
            new(typeof(FramePhases.Animators), UpdateAnimators),
        ]),
        new(typeof(FramePhases.LateUpdate), RunLateUpdates),
        new(typeof(FramePhases.Draw), RunDraw),
        new(typeof(FramePhases.EndOfFrame), EndOfFrame),
    ];

    private void RunPhase(LoopPhase phase)
    {
        phase.Update?.Invoke();
        if (phase.SubPhases.Count == 0)
        {
            return;
        }

        int repeat = phase.Type == typeof(FramePhases.FixedStep) ? Clock.TakeFixedSteps() : 1;
        for (int r = 0; r < repeat; r++)
        {
            foreach (var sub in phase.SubPhases)
            {
                RunPhase(sub);
            }
        }
    }

    private void TakeSnapshot()
    {
        int count = behaviours.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Behaviour[count * 2];
        }

        behaviours.CopyTo(snapshot);

        // What lies past the count is from an earlier, longer snapshot: let it go, or a finished
        // scene's behaviours (and through them the whole scene) stay reachable.
        if (snapshotCount > count)
        {
            Array.Clear(snapshot, count, snapshotCount - count);
        }

        snapshotCount = count;
    }

    private void RunStarts()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (!b.IsStarted && b.IsActiveAndEnabled)
            {
                b.IsStarted = true;
                b.OnStart();
            }
        }
    }

    private void RunFixedUpdates()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (b.IsStarted && b.IsActiveAndEnabled)
            {
                b.OnFixedUpdate();
            }
        }
    }

    private void RunUpdates()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (b.IsStarted && b.IsActiveAndEnabled)
            {
                b.OnUpdate();
            }
        }
    }

    private void RunLateUpdates()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (b.IsStarted && b.IsActiveAndEnabled)
            {
                b.OnLateUpdate();
            }
        }
    }

    private void StepDefaultWorlds()
    {
        foreach (var module in modules)
        {
            module.StepDefaultWorlds(FrameClock.FixedStep);
        }
    }

    private void UpdatePointerOnColliders()
    {
        foreach (var module in modules)
        {
            module.UpdatePointerOnColliders();
        }
    }

    private void UpdateUi()
    {
        foreach (var module in modules)
        {
            module.UpdateUi();
        }
    }

    private void UpdateTweens()
    {
        foreach (var module in modules)
        {
            module.UpdateTweens();
        }
    }

    private void UpdateAnimators()
    {
        foreach (var module in modules)
        {
            module.UpdateAnimators();
        }
    }

    private void RunDraw() => Draw?.Invoke();

    private void EndOfFrame()
    {
        CarryOutDestroys();
        if (pendingLoad is { } load && Clock.FrameCount >= load.DueFrame)
        {
            pendingLoad = null;
            CarryOutLoad(load.Index);
            load.Handle.Complete();

            // Destroys asked for by the new scene's OnCreate or OnEnable belong to this end of frame too.
            CarryOutDestroys();
        }
    }

    private void CarryOutDestroys()
    {
        // Destroys asked for by OnDestroy callbacks are carried out in this same end of frame.
        while (pendingDestroys.Count > 0)
        {
            destroying.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            foreach (var target in destroying)
            {
                if (target is SceneObject obj)
                {
                    DestroyNow(obj);
                }
                else if (target is Component component)
                {
                    DestroyNow(component);
                }
            }

            destroying.Clear();
        }
    }

    private sealed record PendingLoad(int Index, long DueFrame, AsyncLoad Handle);
}

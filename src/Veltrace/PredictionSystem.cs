using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace;

/// <summary>
/// The physics prediction subsystem. Scene objects that carry a <see cref="PredictionObject"/> are
/// mirrored by stripped clones in two hidden prediction scenes, one per physics kind; a prediction pass
/// (<see cref="Simulate"/>) brings every clone to its original's live state, steps the prediction scenes
/// ahead while recording poses into timelines, and then tells its listeners.
/// </summary>
/// <remarks>
/// Every operation runs on the engine's main thread (the thread that runs the host), inside the
/// caller's call: a pass is synchronous. Only subscribing to and unsubscribing from
/// <see cref="OnSimulate"/> are safe against concurrent callers. The registries, recordings and
/// subscribers belong to one engine run: each boot starts afresh, and engines on two threads share
/// nothing.
/// </remarks>
public static partial class PredictionSystem
{
    /// <summary>The prefix of the subsystem's component-menu entries.</summary>
    public const string Path = "Prediction System/";

    /// <summary>
    /// Raised at the end of every prediction pass with the pass's iteration count. Subscribing and
    /// unsubscribing are safe against concurrent callers.
    /// </summary>
    public static event SimualateDelegate? OnSimulate
    {
        add => AtomicEvent.Add(ref PredictionState.Current.OnSimulate, value);
        remove => AtomicEvent.Remove(ref PredictionState.Current.OnSimulate, value);
    }

    /// <summary>
    /// One prediction pass: anchors every clone to its original, prepares the recordings, steps the
    /// loaded prediction scenes <paramref name="iterations"/> times by the physics step length while
    /// recording, ends the recordings and raises <see cref="OnSimulate"/>. The live physics is never
    /// stepped. An error on the way leaves at once and reaches the caller.
    /// </summary>
    public static void Simulate(int iterations)
    {
        // One run's state for the whole pass: it is looked up once, not at every step.
        var state = PredictionState.Current;
        Objects.Anchor(state.Objects);
        Record.Prepare(state);
        for (int i = 0; i < iterations; i++)
        {
            Scenes.Simulate(state, Time.FixedDeltaTime);
            Record.Iterate(state);
        }

        Record.Finish(state);
        state.OnSimulate?.Invoke(iterations);
    }

    /// <summary>The engine's scene physics mode that gives a run-time scene a world of this kind.</summary>
    /// <exception cref="NotImplementedException"><paramref name="mode"/> is not a known kind.</exception>
    public static ScenePhysicsMode ConvertPhysicsMode(PredictionPhysicsMode mode) => mode switch
    {
        PredictionPhysicsMode.Physics2D => ScenePhysicsMode.Physics2D,
        PredictionPhysicsMode.Physics3D => ScenePhysicsMode.Physics3D,
        _ => throw new NotImplementedException(),
    };

    /// <summary>
    /// The physics kind of an object: <see cref="PredictionPhysicsMode.Physics3D"/> when it or any
    /// descendant, inactive ones included, has a 3D collider; else <see cref="PredictionPhysicsMode.Physics2D"/>
    /// when any has a 2D collider; else <paramref name="fallback"/>.
    /// </summary>
    public static PredictionPhysicsMode CheckPhysicsMode(SceneObject target, PredictionPhysicsMode fallback)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetComponentInChildren<Collider>(includeInactive: true) is not null)
        {
            return PredictionPhysicsMode.Physics3D;
        }

        if (target.GetComponentInChildren<Collider2D>(includeInactive: true) is not null)
        {
            return PredictionPhysicsMode.Physics2D;
        }

        return fallback;
    }

    /// <summary>The physics kind of an object, <see cref="PredictionPhysicsMode.Physics3D"/> when it has no collider.</summary>
    public static PredictionPhysicsMode CheckPhysicsMode(SceneObject target) =>
        CheckPhysicsMode(target, PredictionPhysicsMode.Physics3D);

    /// <summary>
    /// Hooks <paramref name="callback"/> into every top-level phase of type <typeparamref name="T"/> of the
    /// engine's per-frame loop, after the phase's own callback. Nested phases are not searched.
    /// </summary>
    internal static void RegisterPlayerLoop<T>(Action callback)
    {
        var loop = EngineLoop.GetCurrent();
        foreach (var phase in loop)
        {
            if (phase.Type == typeof(T))
            {
                phase.Update = (Action?)Delegate.Combine(phase.Update, callback);
            }
        }

        EngineLoop.Set(loop);
    }

    /// <summary>Start-up hook: a fresh subsystem for this run, its scene controllers told of every unload.</summary>
    [StartupHook]
    private static void OnLoad()
    {
        PredictionState.Begin();
        Scenes.Prepare();
    }
}

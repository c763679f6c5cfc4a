using System.Runtime.CompilerServices;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace;

/// <summary>
/// Everything the prediction subsystem keeps, for one run of the engine. The start-up hook makes it
/// afresh at every boot, so that two engines booted one after another, or side by side on two threads,
/// share no registry, recording or subscription. A run whose boot did not run the hook gets its state
/// on first use.
/// </summary>
internal sealed class PredictionState
{
    private static readonly ConditionalWeakTable<EngineRuntime, PredictionState> States = new();

    [ThreadStatic]
    private static PredictionState? last;

    private readonly WeakReference<EngineRuntime> runtime;

    private PredictionState(EngineRuntime runtime)
    {
        this.runtime = new WeakReference<EngineRuntime>(runtime);

        // The 2D controller is made first.
        Physics2D = new PredictionSystem.Scenes.Physics2DController(PredictionSystem.Scenes.ID + " 2D");
        Physics3D = new PredictionSystem.Scenes.Physics3DController(PredictionSystem.Scenes.ID + " 3D");
    }

    /// <summary>The state of the engine running on this thread.</summary>
    public static PredictionState Current
    {
        get
        {
            var engine = EngineRuntime.Current;
            var cached = last;
            if (cached is not null && cached.runtime.TryGetTarget(out var owner) && ReferenceEquals(owner, engine))
            {
                return cached;
            }

            if (!States.TryGetValue(engine, out var state))
            {
                state = new PredictionState(engine);
                States.AddOrUpdate(engine, state);
                last = state;
                state.Physics2D.Prepare();
                state.Physics3D.Prepare();
            }

            last = state;
            return state;
        }
    }

    public PredictionSystem.Scenes.Physics2DController Physics2D { get; }

    public PredictionSystem.Scenes.Physics3DController Physics3D { get; }

    public Dictionary<PredictionObject, PredictionObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<PredictionTimeline, PredictionObject> RecordedObjects { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<PredictionTimeline, PredictionSystem.Record.Prefabs.Entry> Prefabs { get; } = new(ReferenceEqualityComparer.Instance);

    public HashSet<Type> PersistentComponents { get; set; } = [typeof(Transform), typeof(RigidBody), typeof(RigidBody2D)];

    public PredictionSystem.Clone.EvaluateComponentPersistenceDelegate? EvaluateComponentPersistence { get; set; }

    public bool CloneFlag { get; set; }

    /// <summary>True while a pass walks the template records; a change then is refused.</summary>
    public bool WalkingPrefabs { get; set; }

    public SimualateDelegate? OnSimulate;

    /// <summary>Subscribers of <see cref="TrajectoryPredictionDrawer.OnShowAll"/>.</summary>
    public Action? OnShowAll;

    /// <summary>Subscribers of <see cref="TrajectoryPredictionDrawer.OnHideAll"/>.</summary>
    public Action? OnHideAll;

    /// <summary>Replaces the state of the engine running on this thread with a fresh one.</summary>
    public static PredictionState Begin()
    {
        var engine = EngineRuntime.Current;
        var state = new PredictionState(engine);
        States.AddOrUpdate(engine, state);
        last = state;
        return state;
    }
}

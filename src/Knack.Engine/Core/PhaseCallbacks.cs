namespace Knack.Engine.Core;

/// <summary>
/// The callbacks that engine modules add to the phases of the frame whose work is theirs: the physics
/// step (<see cref="FramePhases.PhysicsStep"/>), the pointer on colliders
/// (<see cref="FramePhases.PointerColliders"/>), the UI buttons (<see cref="FramePhases.UiButtons"/>),
/// tweens (<see cref="FramePhases.Tweens"/>) and animators (<see cref="FramePhases.Animators"/>). A
/// phase calls its callbacks in the order the modules added them, which is the order of the runtime's
/// modules.
/// </summary>
public sealed class PhaseCallbacks
{
    private static readonly Type[] ModulePhases =
    [
        typeof(FramePhases.PhysicsStep), typeof(FramePhases.PointerColliders), typeof(FramePhases.UiButtons),
        typeof(FramePhases.Tweens), typeof(FramePhases.Animators),
    ];

    private readonly Dictionary<Type, List<Action>> callbacks = ModulePhases.ToDictionary(t => t, _ => new List<Action>());

    internal PhaseCallbacks()
    {
    }

    /// <summary>Runs <paramref name="callback"/> in every run of phase <typeparamref name="TPhase"/>.</summary>
    /// <typeparam name="TPhase">The marker type of one of the phases listed above.</typeparam>
    /// <param name="callback">What the module does in that phase.</param>
    /// <exception cref="ArgumentNullException"><paramref name="callback"/> is null.</exception>
    /// <exception cref="ArgumentException"><typeparamref name="TPhase"/> is not a phase whose work modules do.</exception>
    public void Add<TPhase>(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!callbacks.TryGetValue(typeof(TPhase), out var list))
        {
            throw new ArgumentException($"Modules add no callbacks to the phase {typeof(TPhase).Name}.", nameof(TPhase));
        }

        list.Add(callback);
    }

    /// <summary>The work of one phase: its callbacks, in order.</summary>
    internal Action RunnerFor<TPhase>()
    {
        var list = callbacks[typeof(TPhase)];
        return () =>
        {
            foreach (var callback in list)
            {
                callback();
            }
        };
    }
}

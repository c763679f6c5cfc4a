namespace Knack.Engine.Animation;

/// <summary>
/// A state machine for <see cref="Animator"/>s: integer parameters with default values, states that
/// play clips, a default state (the first added, unless set) and transitions on parameter values.
/// A controller is scene data shared by every animator that uses it; each animator keeps its own
/// current state and parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = [];
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> transitions = [];
    private AnimatorState? defaultState;

    /// <summary>An empty controller named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public AnimatorController(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The controller's name.</summary>
    public string Name { get; }

    /// <summary>The integer parameters with their default values, in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>The states, in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state an animator starts in and returns to on rewind.</summary>
    /// <exception cref="InvalidOperationException">Read before any state was added.</exception>
    /// <exception cref="ArgumentException">Set to a state of another controller.</exception>
    public AnimatorState DefaultState
    {
        get => defaultState ?? throw new InvalidOperationException($"The controller '{Name}' has no states.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            defaultState = states.Contains(value) ? value : throw new ArgumentException($"'{value.Name}' is not a state of '{Name}'.", nameof(value));
        }
    }

    /// <exception cref="ArgumentException">A parameter of that name exists.</exception>
    public AnimatorController AddParameter(string name, int defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOfParameter(name, throwIfMissing: false) >= 0)
        {
            throw new ArgumentException($"The controller '{Name}' already has a parameter '{name}'.", nameof(name));
        }

        parameters.Add(new AnimatorParameter(name, defaultValue));
        return this;
    }

    /// <exception cref="ArgumentException">A state of that name exists.</exception>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"The controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, clip, speed, states.Count);
        states.Add(state);
        defaultState ??= state;
        return state;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; add conditions to it.</summary>
    /// <exception cref="ArgumentException">A state is not one of this controller's.</exception>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(from);
        return Add(from, to);
    }

    /// <summary>A transition from any state to <paramref name="to"/>; add conditions to it.</summary>
    /// <exception cref="ArgumentException"><paramref name="to"/> is not one of this controller's states.</exception>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to) => Add(null, to);

    /// <summary>The state of exactly this name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    internal int IndexOfParameter(string name, bool throwIfMissing)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (string.Equals(parameters[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return throwIfMissing ? throw new ArgumentException($"The controller '{Name}' has no parameter '{name}'.", nameof(name)) : -1;
    }

    private AnimatorTransition Add(AnimatorState? from, AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if ((from is not null && !states.Contains(from)) || !states.Contains(to))
        {
            throw new ArgumentException($"Transitions join states of the controller '{Name}'.");
        }

        var transition = new AnimatorTransition(this, from, to);
        transitions.Add(transition);
        return transition;
    }
}

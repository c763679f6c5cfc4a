namespace Knack.Engine.Animation;

/// <summary>
/// A change of state, from one state or (with no <see cref="From"/>) from any state, taken in the first
/// animator update in which all its conditions hold and, with an exit time, once the current state has
/// played that fraction of its clip (1 = its end). A transition from any state is not taken while its
/// destination is already the current state. Add conditions with <see cref="When"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        Controller = controller;
        From = from;
        To = to;
    }

    /// <summary>The state it leaves, or null for any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>The state it leads to.</summary>
    public AnimatorState To { get; }

    /// <summary>Normalised time of the current state from which the transition may be taken, or null.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>The conditions that must all hold, in the order they were added.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorController Controller { get; }

    /// <summary>Adds a condition on an integer parameter.</summary>
    /// <exception cref="ArgumentException">The controller has no such parameter.</exception>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, int value)
    {
        Controller.IndexOfParameter(parameter, throwIfMissing: true);
        conditions.Add(new AnimatorCondition(parameter, mode, value));
        return this;
    }

    /// <summary>Adds the condition "<paramref name="parameter"/> equals <paramref name="value"/>".</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>Lets the transition be taken only once the state has played this fraction of its clip.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    internal bool Holds(int[] values, float normalizedTime)
    {
        if (ExitTime is { } exit && normalizedTime + 1e-5f < exit)
        {
            return false;
        }

        foreach (var condition in conditions)
        {
            if (!condition.Holds(values[Controller.IndexOfParameter(condition.Parameter, throwIfMissing: true)]))
            {
                return false;
            }
        }

        return true;
    }
}

namespace Knack.Engine.Animation;

/// <summary>A test of one integer parameter of an <see cref="AnimatorController"/>.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, int Value)
{
    /// <summary>Whether a parameter value of <paramref name="actual"/> meets the condition.</summary>
    public bool Holds(int actual) => Mode switch
    {
        AnimatorConditionMode.Equals => actual == Value,
        AnimatorConditionMode.NotEqual => actual != Value,
        AnimatorConditionMode.Greater => actual > Value,
        AnimatorConditionMode.Less => actual < Value,
        _ => false,
    };
}

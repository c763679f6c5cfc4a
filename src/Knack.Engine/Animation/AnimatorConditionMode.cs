namespace Knack.Engine.Animation;

/// <summary>How a transition condition compares an integer parameter with its value.</summary>
public enum AnimatorConditionMode
{
    Equals,
    NotEqual,
    Greater,
    Less,
}

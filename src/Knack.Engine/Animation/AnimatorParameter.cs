namespace Knack.Engine.Animation;

/// <summary>An integer parameter of an <see cref="AnimatorController"/> and the value it starts with.</summary>
public readonly record struct AnimatorParameter(string Name, int DefaultValue);

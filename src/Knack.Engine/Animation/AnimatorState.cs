namespace Knack.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: the clip it plays (none holds the pose as
/// it is) at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>The clip the state plays, or null to hold the pose as it is.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate; 1 plays the clip in its own time.</summary>
    public float Speed { get; }

    internal int Index { get; }

    /// <summary>The state's name.</summary>
    public override string ToString() => Name;
}

using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>
/// A running tween: a transform's world position or rotation moving to a target over a duration. It
/// samples at (now - start) in phase 7a, 0 in the frame that makes it, lands exactly on the target in
/// the first frame at or past its end, and is dropped silently when its object goes away. Made by
/// <see cref="Tweens"/>.
/// </summary>
public sealed class Tween
{
    private readonly Vector3 fromPosition;
    private readonly Vector3 toPosition;
    private readonly Quaternion fromRotation;
    private readonly Quaternion toRotation;

    internal Tween(TweenKind kind, Transform target, double start, float duration, Ease ease, Vector3 toPosition, Quaternion toRotation)
    {
        Kind = kind;
        Target = target;
        Start = start;
        Duration = duration;
        Ease = ease;
        fromPosition = target.Position;
        this.toPosition = toPosition;
        fromRotation = target.Rotation;

        // The shorter arc: flip the target's sign when it lies more than half a turn away.
        this.toRotation = Quaternion.Dot(fromRotation, toRotation) < 0f ? -toRotation : toRotation;
        FinalRotation = toRotation;
    }

    internal enum TweenKind
    {
        Move,
        Rotate,
    }

    /// <summary>The transform the tween moves or turns.</summary>
    public Transform Target { get; }

    /// <summary>Game time in seconds at which the tween started.</summary>
    public double Start { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; }

    /// <summary>The easing curve of the tween.</summary>
    public Ease Ease { get; }

    /// <summary>True until the tween has landed, been killed or lost its object.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween has landed on its target.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Called once, in phase 7a, right after the tween lands.</summary>
    public Action? Completed { get; set; }

    internal TweenKind Kind { get; }

    internal Quaternion FinalRotation { get; }

    /// <summary>Stops the tween where it is; the object keeps its current pose.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Phase 7a: writes the pose for game time <paramref name="now"/>; false once finished.</summary>
    internal bool Step(double now)
    {
        if (!IsActive)
        {
            return false;
        }

        if (!Target.Exists)
        {
            IsActive = false;
            return false;
        }

        double elapsed = now - Start;
        if (elapsed + SequenceScheduler.Tolerance >= Duration)
        {
            Land();
            return false;
        }

        float fraction = EaseCurves.Evaluate(Ease, (float)(elapsed / Duration));
        if (Kind == TweenKind.Move)
        {
            Target.Position = Vector3.Lerp(fromPosition, toPosition, fraction);
        }
        else
        {
            Target.Rotation = Quaternion.Slerp(fromRotation, toRotation, fraction);
        }

        return true;
    }

    private void Land()
    {
        if (Kind == TweenKind.Move)
        {
            Target.Position = toPosition;
        }
        else
        {
            Target.Rotation = FinalRotation;
        }

        IsActive = false;
        IsComplete = true;
        Completed?.Invoke();
    }
}

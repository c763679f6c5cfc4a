using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>
/// The tweening library: move a transform to a world position or rotate it to Euler angles (the
/// shorter way) over a duration, ease-out-quadratic unless told otherwise. A tween starts at once: it
/// samples 0 in phase 7a of the frame that makes it and lands exactly on its target in the first frame
/// at or past its end. Several tweens may run on one transform; the one made last writes last.
/// </summary>
public static class Tweens
{
    /// <summary>Moves the world position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    /// <exception cref="InvalidOperationException">The running engine has no tween module.</exception>
    /// <exception cref="MissingObjectException">The transform's object no longer exists.</exception>
    public static Tween MoveTo(this Transform transform, Vector3 target, float duration, Ease ease = Ease.OutQuad) =>
        Start(transform, Tween.TweenKind.Move, duration, ease, target, Quaternion.Identity);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> over
    /// <paramref name="duration"/> seconds, along the shorter arc.</summary>
    /// <exception cref="InvalidOperationException">The running engine has no tween module.</exception>
    /// <exception cref="MissingObjectException">The transform's object no longer exists.</exception>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad) =>
        Start(transform, Tween.TweenKind.Rotate, duration, ease, Vector3.Zero, Rotations.FromEuler(eulerDegrees));

    /// <summary>Turns the world rotation to <paramref name="rotation"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration, Ease ease = Ease.OutQuad) =>
        Start(transform, Tween.TweenKind.Rotate, duration, ease, Vector3.Zero, Quaternion.Normalize(rotation));

    /// <summary>Kills every running tween of a transform.</summary>
    public static void KillAll(this Transform transform) => Module().KillAll(transform);

    private static Tween Start(Transform transform, Tween.TweenKind kind, float duration, Ease ease, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!transform.Exists)
        {
            throw new MissingObjectException($"A tween cannot start on '{transform}': its object no longer exists.");
        }

        var module = Module();
        var tween = new Tween(kind, transform, module.Runtime.Clock.GameTime, Math.Max(0f, duration), ease, position, rotation);
        module.Add(tween);
        return tween;
    }

    private static TweenModule Module() =>
        EngineRuntime.Current.GetModule<TweenModule>() ?? throw new InvalidOperationException("The running engine has no tween module.");
}

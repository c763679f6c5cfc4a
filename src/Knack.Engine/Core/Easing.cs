using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// Per-frame easing shared by every controller: a value moves a clamped fraction of the way to its
/// target each frame. At a fraction of 1 the target itself is returned, exactly. The curves a tween
/// follows over a fixed duration are named by the animation layer's <c>Ease</c>.
/// </summary>
public static class Easing
{
    /// <summary><paramref name="value"/> clamped to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>The fraction of the remaining way covered in a frame: clamp01(rate × dt).</summary>
    public static float Fraction(float ratePerSecond, float dt) => Clamp01(ratePerSecond * dt);

    /// <summary><c>p + (target - p) * fraction</c>, the target itself at a fraction of 1.</summary>
    public static Vector3 Toward(Vector3 p, Vector3 target, float fraction)
    {
        if (fraction >= 1f)
        {
            return target;
        }

        return p + ((target - p) * fraction);
    }

    /// <summary>
    /// Normalised quaternion interpolation: the four components are interpolated as given, with no
    /// sign flip, then normalised. The target itself at a fraction of 1.
    /// </summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float fraction)
    {
        if (fraction >= 1f)
        {
            return b;
        }

        var q = new Quaternion(
            a.X + ((b.X - a.X) * fraction),
            a.Y + ((b.Y - a.Y) * fraction),
            a.Z + ((b.Z - a.Z) * fraction),
            a.W + ((b.W - a.W) * fraction));
        return q.LengthSquared() < 1e-24f ? b : Quaternion.Normalize(q);
    }
}

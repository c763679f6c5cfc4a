using System.Numerics;

namespace Knack.Engine.Animation;

/// <summary>
/// Writes an <see cref="AnimationClip"/> in code. <see cref="Path"/> picks the transform the
/// following keys belong to (child names joined by "/", "" for the animated object); times are
/// seconds from the clip's start. Without <see cref="Length"/> the clip lasts until its last key.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly List<string> order = [];
    private readonly Dictionary<string, Channels> curves = new(StringComparer.Ordinal);
    private Channels? current;
    private float? length;
    private bool loop;

    internal ClipBuilder(string name)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>Keys written next belong to the transform at this path.</summary>
    public ClipBuilder Path(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!curves.TryGetValue(path, out current))
        {
            current = new Channels();
            curves[path] = current;
            order.Add(path);
        }

        return this;
    }

    /// <summary>A local position key in metres.</summary>
    public ClipBuilder Position(float time, Vector3 position)
    {
        Current.Positions.Add(new(time, position));
        return this;
    }

    /// <summary>
    /// Position keys along a hop from <paramref name="from"/> to <paramref name="to"/> between two
    /// times, rising <paramref name="height"/> metres above the straight line at the middle (a parabola,
    /// <paramref name="steps"/> segments): tosses, landings, flips.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The end is not after the start, or fewer than 2 steps.</exception>
    public ClipBuilder Hop(float start, float end, Vector3 from, Vector3 to, float height, int steps = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(end, start);
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 2);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = i == steps ? to : Vector3.Lerp(from, to, t) + new Vector3(0f, 4f * height * t * (1f - t), 0f);
            Position(i == steps ? end : start + ((end - start) * t), p);
        }

        return this;
    }

    /// <summary>A local rotation key as Euler angles in degrees, interpolated per angle.</summary>
    public ClipBuilder Euler(float time, Vector3 degrees)
    {
        Current.Euler.Add(new(time, degrees));
        return this;
    }

    /// <summary>A local rotation key as a quaternion, interpolated along the shorter arc.</summary>
    public ClipBuilder Rotation(float time, Quaternion rotation)
    {
        Current.Rotations.Add(new(time, Quaternion.Normalize(rotation)));
        return this;
    }

    /// <summary>A local scale key.</summary>
    public ClipBuilder Scale(float time, Vector3 scale)
    {
        Current.Scales.Add(new(time, scale));
        return this;
    }

    /// <summary>Sets the clip's duration in seconds.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is negative.</exception>
    public ClipBuilder Length(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        length = seconds;
        return this;
    }

    /// <summary>Makes the clip start over at its end.</summary>
    public ClipBuilder Looping(bool value = true)
    {
        loop = value;
        return this;
    }

    /// <exception cref="ArgumentException">A curve keys its rotation both ways, or a key time is negative.</exception>
    public AnimationClip Build()
    {
        var built = new List<TransformCurve>(order.Count);
        float last = 0f;
        foreach (string path in order)
        {
            var c = curves[path];
            var curve = new TransformCurve(path, [.. c.Positions], [.. c.Euler], [.. c.Rotations], [.. c.Scales]);
            last = Math.Max(last, curve.LastKeyTime);
            built.Add(curve);
        }

        return new AnimationClip(name, length ?? last, loop, built);
    }

    private Channels Current => current ?? Path("").current!;

    private sealed class Channels
    {
        public List<Keyframe<Vector3>> Positions { get; } = [];

        public List<Keyframe<Vector3>> Euler { get; } = [];

        public List<Keyframe<Quaternion>> Rotations { get; } = [];

        public List<Keyframe<Vector3>> Scales { get; } = [];
    }
}

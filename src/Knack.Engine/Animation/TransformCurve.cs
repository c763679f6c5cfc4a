using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>
/// The keys of one transform in a clip: local position, rotation and scale of the object at
/// <see cref="Path"/> (child names joined by "/", "" for the animated object itself). Each channel is
/// optional. Rotations are keyed either as Euler angles in degrees, interpolated per angle (so a key
/// pair can turn a full 360), or as quaternions, interpolated along the shorter arc. Values between keys
/// are linear; before the first key and after the last the nearest key holds.
/// </summary>
public sealed class TransformCurve
{
    internal TransformCurve(string path, Keyframe<Vector3>[] positions, Keyframe<Vector3>[] eulerRotations, Keyframe<Quaternion>[] rotations, Keyframe<Vector3>[] scales)
    {
        if (eulerRotations.Length > 0 && rotations.Length > 0)
        {
            throw new ArgumentException($"The curve of '{path}' keys its rotation both as Euler angles and as quaternions.");
        }

        Path = path;
        Positions = Sorted(positions);
        EulerRotations = Sorted(eulerRotations);
        Rotations = Sorted(rotations);
        Scales = Sorted(scales);
    }

    /// <summary>
    /// The animated transform: child names from the animated object joined by "/", "" for the object itself.
    /// </summary>
    public string Path { get; }

    /// <summary>Local position keys in metres, in time order.</summary>
    public IReadOnlyList<Keyframe<Vector3>> Positions { get; }

    /// <summary>
    /// Local rotation keys as Euler angles in degrees, in time order; empty when the rotation is keyed as
    /// quaternions.
    /// </summary>
    public IReadOnlyList<Keyframe<Vector3>> EulerRotations { get; }

    /// <summary>
    /// Local rotation keys as quaternions, in time order; empty when the rotation is keyed as Euler angles.
    /// </summary>
    public IReadOnlyList<Keyframe<Quaternion>> Rotations { get; }

    /// <summary>Local scale keys, in time order.</summary>
    public IReadOnlyList<Keyframe<Vector3>> Scales { get; }

    /// <summary>Whether the position is keyed.</summary>
    public bool HasPosition => Positions.Count > 0;

    /// <summary>Whether the rotation is keyed, as Euler angles or as quaternions.</summary>
    public bool HasRotation => EulerRotations.Count > 0 || Rotations.Count > 0;

    /// <summary>Whether the scale is keyed.</summary>
    public bool HasScale => Scales.Count > 0;

    /// <summary>The latest key time of any channel, in seconds.</summary>
    public float LastKeyTime => Math.Max(Math.Max(Last(Positions), Last(EulerRotations)), Math.Max(Last(Rotations), Last(Scales)));

    /// <summary>The local position in metres at <paramref name="time"/> seconds of the clip.</summary>
    public Vector3 SamplePosition(float time) => Sample(Positions, time);

    /// <summary>The local scale at <paramref name="time"/> seconds of the clip.</summary>
    public Vector3 SampleScale(float time) => Sample(Scales, time);

    /// <summary>The local rotation at <paramref name="time"/> seconds of the clip.</summary>
    public Quaternion SampleRotation(float time)
    {
        if (EulerRotations.Count > 0)
        {
            return Core.Rotations.FromEuler(Sample(EulerRotations, time));
        }

        var keys = Rotations;
        int i = Segment(keys, time, out float t);
        if (t <= 0f)
        {
            return keys[i].Value;
        }

        return t >= 1f ? keys[i + 1].Value : Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, t);
    }

    /// <summary>Writes the sampled channels into a transform's local pose.</summary>
    internal void Apply(Transform target, float time)
    {
        if (HasPosition)
        {
            target.LocalPosition = SamplePosition(time);
        }

        if (HasRotation)
        {
            target.LocalRotation = SampleRotation(time);
        }

        if (HasScale)
        {
            target.LocalScale = SampleScale(time);
        }
    }

    private static Vector3 Sample(IReadOnlyList<Keyframe<Vector3>> keys, float time)
    {
        int i = Segment(keys, time, out float t);
        if (t <= 0f)
        {
            return keys[i].Value;
        }

        return t >= 1f ? keys[i + 1].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, t);
    }

    /// <summary>The key before <paramref name="time"/> and the fraction towards the next one.</summary>
    private static int Segment<T>(IReadOnlyList<Keyframe<T>> keys, float time, out float fraction)
        where T : struct
    {
        fraction = 0f;
        if (keys.Count == 1 || time <= keys[0].Time)
        {
            return 0;
        }

        int last = keys.Count - 1;
        if (time >= keys[last].Time)
        {
            return last;
        }

        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = keys[hi].Time - keys[lo].Time;
        fraction = span > 0f ? (time - keys[lo].Time) / span : 1f;
        return lo;
    }

    private static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys)
        where T : struct
    {
        var copy = (Keyframe<T>[])keys.Clone();
        foreach (var key in copy)
        {
            if (!float.IsFinite(key.Time) || key.Time < 0f)
            {
                throw new ArgumentException($"A key time must be a finite number of seconds from 0 on; got {key.Time}.");
            }
        }

        // Stable, so two keys at one time make a jump in the order they were written. An insertion sort:
        // curves have a few keys, and it needs no generic sorting code compiled when a scene is built.
        for (int i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            int j = i - 1;
            for (; j >= 0 && copy[j].Time > key.Time; j--)
            {
                copy[j + 1] = copy[j];
            }

            copy[j + 1] = key;
        }

        return copy;
    }

    private static float Last<T>(IReadOnlyList<Keyframe<T>> keys)
        where T : struct => keys.Count > 0 ? keys[^1].Time : 0f;
}

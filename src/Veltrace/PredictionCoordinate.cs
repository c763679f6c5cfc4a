using System.Numerics;
using Knack.Engine.Core;

namespace Veltrace;

/// <summary>One recorded pose: a position in world units and an orientation.</summary>
public readonly struct PredictionCoordinate : IEquatable<PredictionCoordinate>
{
    /// <summary>A pose made of a world position and an orientation.</summary>
    /// <param name="position">The position, metres.</param>
    /// <param name="rotation">The orientation, a unit quaternion.</param>
    public PredictionCoordinate(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The position, metres: world coordinates as recorded by a prediction pass.</summary>
    public Vector3 Position { get; }

    /// <summary>The orientation, a unit quaternion.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Whether both poses have exactly the same position and rotation.</summary>
    public static bool operator ==(PredictionCoordinate left, PredictionCoordinate right) => left.Equals(right);

    /// <summary>Whether the poses differ in any component of the position or the rotation.</summary>
    public static bool operator !=(PredictionCoordinate left, PredictionCoordinate right) => !left.Equals(right);

    /// <summary>The world position and world rotation of a transform.</summary>
    public static PredictionCoordinate From(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new PredictionCoordinate(transform.Position, transform.Rotation);
    }

    /// <summary>The pose of a transform in world space, or relative to its parent in its own space.</summary>
    /// <exception cref="NotImplementedException"><paramref name="space"/> is not a known space.</exception>
    public static PredictionCoordinate From(Transform transform, Space space)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return space switch
        {
            Space.World => new PredictionCoordinate(transform.Position, transform.Rotation),
            Space.Self => new PredictionCoordinate(transform.LocalPosition, transform.LocalRotation),
            _ => throw new NotImplementedException(),
        };
    }

    /// <summary>Whether <paramref name="other"/> has exactly the same position and rotation (no tolerance).</summary>
    public bool Equals(PredictionCoordinate other) => Position == other.Position && Rotation == other.Rotation;

    /// <summary>
    /// Whether <paramref name="obj"/> is a <see cref="PredictionCoordinate"/> with exactly the same pose.
    /// </summary>
    public override bool Equals(object? obj) => obj is PredictionCoordinate other && Equals(other);

    /// <summary>A hash of the position and the rotation.</summary>
    public override int GetHashCode() => HashCode.Combine(Position, Rotation);

    /// <summary>
    /// The position and the rotation, as <see cref="Vector3"/> and <see cref="Quaternion"/> print them.
    /// </summary>
    public override string ToString() => $"{Position} {Rotation}";
}

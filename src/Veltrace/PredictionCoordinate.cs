using System.Numerics;
using Knack.Engine.Core;

namespace Veltrace;

/// <summary>One recorded pose: a position in world units and an orientation.</summary>
public readonly struct PredictionCoordinate : IEquatable<PredictionCoordinate>
{
    public PredictionCoordinate(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public static bool operator ==(PredictionCoordinate left, PredictionCoordinate right) => left.Equals(right);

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

    public bool Equals(PredictionCoordinate other) => Position == other.Position && Rotation == other.Rotation;

    public override bool Equals(object? obj) => obj is PredictionCoordinate other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Position, Rotation);

    public override string ToString() => $"{Position} {Rotation}";
}

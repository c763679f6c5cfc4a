using System.Numerics;

namespace Veltrace;

/// <summary>
/// What the last anchoring of a pair read from its original and left on its clone: while both still
/// read so, to the bit, anchoring again would write what the clone holds already.
/// </summary>
internal readonly struct AnchoredPose
{
    private readonly State original;
    private readonly State clone;

    private AnchoredPose(State original, State clone)
    {
        this.original = original;
        this.clone = clone;
        // Stays false in a default value, so assigning default to a clone's record forces the next
        // anchoring to write.
        IsKnown = true;
    }

    public bool IsKnown { get; }

    public static AnchoredPose Of(PredictionObject original, PredictionObject clone) =>
        new(State.Of(original), State.Of(clone));

    public bool Holds(PredictionObject original, PredictionObject clone) =>
        IsKnown && this.original.Matches(original) && this.clone.Matches(clone);

    /// <summary>A pose, scale and the velocities of the one body (3D or 2D) of a member, if it has one.</summary>
    private readonly record struct State(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Velocity, Vector3 AngularVelocity, bool Sleeping)
    {
        public static State Of(PredictionObject member)
        {
            var transform = member.Transform;
            var (velocity, angularVelocity, sleeping) = Motion(member);
            return new(transform.Position, transform.Rotation, transform.LocalScale, velocity, angularVelocity, sleeping);
        }

        public bool Matches(PredictionObject member)
        {
            var transform = member.Transform;
            if (!Same(Position, transform.Position) || !Same(Rotation, transform.Rotation) || !Same(Scale, transform.LocalScale))
            {
                return false;
            }

            var (velocity, angularVelocity, sleeping) = Motion(member);
            return Same(Velocity, velocity) && Same(AngularVelocity, angularVelocity) && Sleeping == sleeping;
        }

        private static (Vector3 Velocity, Vector3 AngularVelocity, bool Sleeping) Motion(PredictionObject member)
        {
            if (member.rigidbody is { Exists: true } body)
            {
                return (body.Velocity, body.AngularVelocity, body.IsSleeping);
            }

            if (member.rigidbody2D is { Exists: true } body2D)
            {
                var v = body2D.Velocity;
                return (new Vector3(v.X, v.Y, 0f), new Vector3(0f, 0f, body2D.AngularVelocity), body2D.IsSleeping);
            }

            return (Vector3.Zero, Vector3.Zero, false);
        }

        private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

        private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

        private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
    }
}

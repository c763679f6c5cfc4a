/*
 * Lets an anchoring pass skip a 2D pair that nothing has moved, woken or put to sleep since the
 * previous one. Objects.Anchor stores the result of Of on the clone after writing and mirroring
 * it, and asks Holds before the next write. Each side is compared with its own snapshot, never
 * with the other side.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics2D;

namespace Veltrace;

/// <summary>
/// What the last anchoring of a 2D pair read from its original and left on its clone: while both still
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
        new(State.Of(original.Transform, original.rigidbody2D), State.Of(clone.Transform, clone.rigidbody2D));

    /// <summary>
    /// The clone is checked too, because a simulated pass may have moved it while its original
    /// rested.
    /// </summary>
    public bool Holds(PredictionObject original, PredictionObject clone) =>
        IsKnown && this.original.Matches(original.Transform, original.rigidbody2D)
        && this.clone.Matches(clone.Transform, clone.rigidbody2D);

    private readonly record struct State(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector2 Velocity, float AngularVelocity, bool Sleeping)
    {
        /// <summary>
        /// Without an existing body the motion reads as zero and awake, the same values Matches
        /// expects in that case.
        /// </summary>
        public static State Of(Transform transform, RigidBody2D? body) =>
            body is { Exists: true }
                ? new(transform.Position, transform.Rotation, transform.LocalScale, body.Velocity, body.AngularVelocity, body.IsSleeping)
                : new(transform.Position, transform.Rotation, transform.LocalScale, Vector2.Zero, 0f, false);

        public bool Matches(Transform transform, RigidBody2D? body)
        {
            if (!Same(Position, transform.Position) || !Same(Rotation, transform.Rotation) || !Same(Scale, transform.LocalScale))
            {
                return false;
            }

            return body is { Exists: true }
                ? Same(Velocity, body.Velocity) && Same(AngularVelocity, body.AngularVelocity) && Sleeping == body.IsSleeping
                : Same(Velocity, Vector2.Zero) && Same(AngularVelocity, 0f) && !Sleeping;
        }

        /// <summary>
        /// Comparing bits makes 0f and -0f differ, which costs only a repeated anchoring, while a
        /// NaN matches an identical NaN.
        /// </summary>
        private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

        private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

        private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

        private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
    }
}

using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace;

public static partial class PredictionSystem
{
    /// <summary>The registry of originals and their clones, and the anchoring of clones at each pass.</summary>
    public static class Objects
    {
        /// <summary>Every registered original, mapped to its clone.</summary>
        public static Dictionary<PredictionObject, PredictionObject> Collection => PredictionState.Current.Objects;

        /// <summary>
        /// Makes the clone of <paramref name="target"/> in the prediction scene of <paramref name="mode"/>,
        /// links the pair and registers it.
        /// </summary>
        /// <exception cref="ArgumentException"><paramref name="target"/> is registered already; nothing is copied or relinked.</exception>
        public static PredictionObject Add(PredictionObject target, PredictionPhysicsMode mode)
        {
            ArgumentNullException.ThrowIfNull(target);

            // Refused before copying: a second copy would stand unanchored in the prediction world, in
            // the way of every predicted flight, and the original would lose the link to its registered clone.
            if (Collection.ContainsKey(target))
            {
                throw new ArgumentException($"An item with the same key has already been added. Key: {target}");
            }

            var copy = Clone.Retrieve(target.SceneObject, mode);
            var clone = copy.GetComponent<PredictionObject>()!;
            target.Other = clone;
            clone.Other = target;
            Collection.Add(target, clone);
            return clone;
        }

        /// <summary>
        /// Unregisters <paramref name="target"/>; its clone's object is destroyed at the end of the frame.
        /// Returns whether an entry was removed.
        /// </summary>
        public static bool Remove(PredictionObject target)
        {
            if (target is null || !Collection.Remove(target))
            {
                return false;
            }

            if (target.Exists && target.Other is { Exists: true } clone && clone.SceneObject.Exists)
            {
                SceneObject.Destroy(clone.SceneObject);
            }

            return true;
        }

        /// <summary>Sets every clone to the current pose, scale and velocities of its original.</summary>
        public static void Anchor() => Anchor(Collection);

        internal static void Anchor(Dictionary<PredictionObject, PredictionObject> collection)
        {
            foreach (var (original, clone) in collection)
            {
                // A pair that reads as the last anchoring left it (a resting crate and its resting clone)
                // would be written what it holds: it is left alone.
                if (clone.Anchored.Holds(original, clone))
                {
                    continue;
                }

                clone.Anchored = default;
                AnchorTransform(original.Transform, clone.Transform);
                if (original.HasRigidbody)
                {
                    AnchorRigidbody(original.rigidbody!, clone.rigidbody!);
                }

                if (original.HasRigidbody2D)
                {
                    AnchorRigidbody2D(original.rigidbody2D!, clone.rigidbody2D!);
                }
            }

            // What the live world remembers beyond poses and velocities (rest, contact impulses) goes too,
            // once every clone stands where its original does, or a resting crate would start every pass
            // slightly unlike its original.
            foreach (var (original, clone) in collection)
            {
                if (original.HasRigidbody && clone.HasRigidbody)
                {
                    clone.rigidbody!.MirrorRestAndContacts(original.rigidbody!);
                }

                if (original.HasRigidbody2D && clone.HasRigidbody2D)
                {
                    clone.rigidbody2D!.MirrorRestAndContacts(original.rigidbody2D!);
                }

                if (!clone.Anchored.IsKnown && IsPlain(original, clone))
                {
                    clone.Anchored = AnchoredPose.Of(original, clone);
                }
            }
        }

        /// <summary>
        /// A pair with a clone at the root and at most one body, of its own kind, on each side alike, whose
        /// anchoring depends on nothing else.
        /// </summary>
        private static bool IsPlain(PredictionObject original, PredictionObject clone) =>
            clone.Transform.Parent is null && original.HasRigidbody == clone.HasRigidbody && original.HasRigidbody2D == clone.HasRigidbody2D
            && (original.Mode == PredictionPhysicsMode.Physics2D ? !original.HasRigidbody : !original.HasRigidbody2D);

        /// <summary>Empties the registry and destroys nothing: the clones went with their scene.</summary>
        internal static void Clear() => Collection.Clear();

        internal static void AnchorTransform(Transform original, Transform copy)
        {
            copy.Position = original.Position;
            copy.Rotation = original.Rotation;
            copy.LocalScale = original.LocalScale;
        }

        internal static void AnchorRigidbody(RigidBody original, RigidBody copy)
        {
            copy.Position = original.Position;
            copy.Rotation = original.Rotation;
            copy.Velocity = original.Velocity;
            copy.AngularVelocity = original.AngularVelocity;
        }

        internal static void AnchorRigidbody2D(RigidBody2D original, RigidBody2D copy)
        {
            copy.Position = original.Position;
            copy.Rotation = original.Rotation;
            copy.Velocity = original.Velocity;
            copy.AngularVelocity = original.AngularVelocity;
        }
    }
}

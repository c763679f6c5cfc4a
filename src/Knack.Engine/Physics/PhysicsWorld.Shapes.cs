using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>
/// Turning colliders into Jitter shapes: compound bodies centred on their mass, the mass and inertia
/// fitted to the body, own static bodies for colliders without a rigid body, and keeping them placed.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>
    /// A collider of a body leaves its own static body, if it had one; one without a body gets its own,
    /// built afresh when its shape changed.
    /// </summary>
    private void PlaceInOwnBody(Collider collider, RigidBody? owner)
    {
        if (owner is not null)
        {
            // Part of a compound; a body in no world leaves its colliders out of play altogether.
            CountCopyChange(collider.State.OwnBody is not null && IsLiveCopy(collider));
            RemoveOwnBody(collider);
        }
        else if (collider.State.OwnBody is null || collider.State.BuiltVersion != collider.ShapeVersion
            || collider.State.BuiltAsTrigger != collider.IsTrigger)
        {
            CountCopyChange(IsLiveCopy(collider));
            BuildOwnBody(collider);
        }
    }

    private static bool NeedsCompoundRebuild(RigidBody body)
    {
        if (body.BuiltKinematic != body.IsKinematic || float.IsNaN(body.BuiltMass) || body.BuiltColliders.Count != body.PendingColliders.Count)
        {
            return true;
        }

        for (int i = 0; i < body.PendingColliders.Count; i++)
        {
            var (collider, version) = body.BuiltColliders[i];
            if (!ReferenceEquals(collider, body.PendingColliders[i]) || version != collider.ShapeVersion)
            {
                return true;
            }
        }

        return false;
    }

    private void ClearCompound(RigidBody body)
    {
        var jitter = body.Body!;
        foreach (var shape in jitter.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        foreach (var (collider, _) in body.BuiltColliders)
        {
            collider.State.Shapes.Clear();
            collider.State.BuiltBody = null;
            touching.Forget(collider, rebuilt: true);
        }

        RemoveAllShapes(jitter);
        body.BuiltColliders.Clear();
    }

    private void BuildCompound(RigidBody body)
    {
        bool dynamic = !body.IsKinematic;
        PlaceColliders(body, dynamic, out float totalMass, out var weighted);
        var centerOfMass = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        body.CenterOfMass = centerOfMass;
        AddShapesAround(body, centerOfMass);
        body.HasMassiveShapes = dynamic && totalMass > 0f;
        body.BuiltKinematic = body.IsKinematic;
        FitMass(body);
        body.PlaceAtTransform();
    }

    /// <summary>
    /// Places each pending collider's parts in its body's frame, building them afresh where its shape or
    /// place changed, and sums their masses and mass-weighted centres.
    /// </summary>
    private void PlaceColliders(RigidBody body, bool dynamic, out float totalMass, out Vector3 weighted)
    {
        var jitter = body.Body!;
        var bodyTransform = body.Transform;
        totalMass = 0f;
        weighted = Vector3.Zero;
        foreach (var collider in body.PendingColliders)
        {
            var t = collider.Transform;

            // A collider's place in the body's frame comes from the local poses between them: worked out
            // through the world poses it would come out a last bit off wherever the body stands turned,
            // and its shapes and inertia would then depend on the pose the body was built at (a copy built
            // elsewhere than its original would go otherwise). The body's frame is not scaled.
            bool own = ReferenceEquals(t, bodyTransform);
            PoseInBody(t, bodyTransform, out var offset, out var turn);
            var relativePosition = own ? Vector3.Zero : offset * bodyTransform.LossyScale;
            var relativeRotation = own ? Quaternion.Identity : Quaternion.Normalize(turn);
            var cache = collider.State.Cache;
            if (!cache.Matches(jitter, collider.ShapeVersion, t.LossyScale, relativePosition, relativeRotation, dynamic))
            {
                cache.Reset(jitter, collider.ShapeVersion, t.LossyScale, relativePosition, relativeRotation, dynamic);
                PlaceParts(collider, cache, dynamic);
            }

            collider.State.BuiltBody = body;
            collider.State.BuiltOffset = offset;
            collider.State.BuiltTurn = turn;
            collider.State.BuiltScale = t.LossyScale;
            totalMass += cache.Mass;
            weighted += cache.Weighted;
            body.BuiltColliders.Add((collider, collider.ShapeVersion));
        }
    }

    /// <summary>Adds each pending collider's parts to its body, centred on the body's centre of mass.</summary>
    private void AddShapesAround(RigidBody body, Vector3 centerOfMass)
    {
        var jitter = body.Body!;
        foreach (var collider in body.PendingColliders)
        {
            var cache = collider.State.Cache;
            if (cache.FinalCenter != centerOfMass)
            {
                cache.Finals.Clear();
                foreach (var part in cache.Parts)
                {
                    cache.Finals.Add(Wrap(part.Shape, part.Translation - centerOfMass, part.Rotation));
                }

                cache.FinalCenter = centerOfMass;
            }

            foreach (var final in cache.Finals)
            {
                jitter.AddShape(final, MassInertiaUpdateMode.Preserve);
                collider.State.Shapes.Add(final);
                shapeOwners[final.ShapeId] = collider;
            }
        }
    }

    /// <summary>Builds a collider's primitive shapes afresh and places them in its body's frame.</summary>
    private void PlaceParts(Collider collider, CompoundShapeCache cache, bool dynamic)
    {
        var t = collider.Transform;
        var relativePosition = cache.Position;
        var relativeRotation = cache.Rotation;
        parts.Clear();
        var placement = Matrix4x4.CreateFromQuaternion(relativeRotation) * Matrix4x4.CreateTranslation(relativePosition);
        collider.BuildShapes(parts, t.LossyScale, dynamic, placement);
        float mass = 0f;
        var weighted = Vector3.Zero;
        foreach (var part in parts)
        {
            var translation = part.IsMeshTriangle ? Vector3.Zero : relativePosition + Rotate(relativeRotation, part.Translation);
            var rotation = part.IsMeshTriangle ? Quaternion.Identity : Quaternion.Normalize(relativeRotation * part.Rotation);
            cache.Parts.Add(part with { Translation = translation, Rotation = rotation });
            if (dynamic && !part.IsMeshTriangle)
            {
                part.Shape.CalculateMassInertia(out _, out var center, out float shapeMass);
                var worldCenter = translation + Rotate(rotation, center);
                mass += shapeMass;
                weighted += worldCenter * shapeMass;
            }
        }

        parts.Clear();
        cache.Mass = mass;
        cache.Weighted = weighted;
    }

    /// <summary>Takes every shape off a Jitter body (and out of the broad phase), keeping the shapes for reuse.</summary>
    private static void RemoveAllShapes(JitterBody jitter)
    {
        var shapes = jitter.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            jitter.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private static void FitMass(RigidBody body)
    {
        var jitter = body.Body!;
        if (body.HasMassiveShapes)
        {
            jitter.SetMassInertia(body.Mass);
        }
        else
        {
            // No shape to take an inertia from (triggers only, or a kinematic body): a plain one.
            jitter.SetMassInertia(JSymmetricMatrix.Identity, body.Mass, false);
        }

        body.BuiltMass = body.Mass;
    }

    private void BuildOwnBody(Collider collider)
    {
        RemoveOwnBody(collider);
        var t = collider.Transform;
        parts.Clear();
        collider.BuildShapes(parts, t.LossyScale, onDynamicBody: false, Matrix4x4.Identity);
        var state = collider.State;
        state.BuiltScale = t.LossyScale;
        state.BuiltVersion = collider.ShapeVersion;
        state.BuiltAsTrigger = collider.IsTrigger;
        if (parts.Count == 0)
        {
            return;
        }

        var jitter = world.CreateRigidBody();
        jitter.Tag = collider;
        foreach (var part in parts)
        {
            var final = Wrap(part.Shape, part.Translation, part.Rotation);
            jitter.AddShape(final, MassInertiaUpdateMode.Preserve);
            state.Shapes.Add(final);
            shapeOwners[final.ShapeId] = collider;
            if (collider.IsTrigger)
            {
                triggerShapes.Add(final.ShapeId);
            }
        }

        jitter.MotionType = MotionType.Static;
        state.OwnBody = jitter;
        state.SyncedPosition = t.Position;
        state.SyncedRotation = t.Rotation;
        jitter.Position = state.SyncedPosition;
        jitter.Orientation = state.SyncedRotation;
    }

    private void RemoveOwnBody(Collider collider)
    {
        var state = collider.State;
        if (state.OwnBody is not { } jitter)
        {
            return;
        }

        foreach (var shape in state.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            triggerShapes.Remove(shape.ShapeId);
        }

        state.Shapes.Clear();
        touching.Forget(collider);
        state.OwnBody = null;
        state.BuiltVersion = -1;
        if (!IsDisposed)
        {
            world.Remove(jitter);
        }
    }

    /// <summary>
    /// Whether a collider's shapes no longer fit its transform: it was scaled, or it moved within its
    /// body (an animated part of a rigid body). Its shapes are then rebuilt before the next step.
    /// </summary>
    private static bool ShapesOutOfPlace(Collider collider)
    {
        var state = collider.State;
        var t = collider.Transform;
        if (state.OwnBody is not null)
        {
            if (t.LossyScale == state.BuiltScale)
            {
                return false;
            }

            state.BuiltVersion = -1;
            return true;
        }

        if (state.BuiltBody is not { } body || !body.Exists)
        {
            return false;
        }

        PoseInBody(t, body.Transform, out var offset, out var turn);
        if (offset == state.BuiltOffset && turn == state.BuiltTurn && t.LossyScale == state.BuiltScale)
        {
            return false;
        }

        body.BuiltMass = float.NaN;
        return true;
    }

    /// <summary>
    /// A transform's pose in the frame of an ancestor, composed from the local poses between them, so
    /// that it reads the same for as long as none of them is written.
    /// </summary>
    private static void PoseInBody(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var link = t; link is not null && !ReferenceEquals(link, body); link = link.Parent)
        {
            position = link.LocalPosition + Vector3.Transform(position * link.LocalScale, link.LocalRotation);
            rotation = link.LocalRotation * rotation;
        }
    }

    private void SyncOwnBody(Collider collider)
    {
        var state = collider.State;
        if (state.OwnBody is not { } jitter)
        {
            return;
        }

        var t = collider.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == state.SyncedPosition && rotation == state.SyncedRotation)
        {
            return;
        }

        state.SyncedPosition = position;
        state.SyncedRotation = rotation;
        jitter.Position = position;
        jitter.Orientation = rotation;
        if (!collider.IsTrigger)
        {
            WakeBodiesIn(state.Shapes);
        }
    }

    /// <summary>
    /// Wakes the resting bodies that a moved static collider now reaches. Bodies it leaves wake through
    /// their contacts with it; a sleeping body it was moved into would otherwise stay inside it.
    /// </summary>
    private void WakeBodiesIn(List<RigidBodyShape> shapes)
    {
        foreach (var shape in shapes)
        {
            var box = shape.WorldBoundingBox;
            hits.Clear();
            world.DynamicTree.Query(hits, in box);
            foreach (var proxy in hits)
            {
                if (proxy is RigidBodyShape { RigidBody: { IsActive: false, MotionType: MotionType.Dynamic } sleeper })
                {
                    sleeper.SetActivationState(true);
                    Stir();
                }
            }
        }

        hits.Clear();
    }

    private static RigidBodyShape Wrap(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        if (rotation == Quaternion.Identity && translation == Vector3.Zero)
        {
            return shape;
        }

        if (shape is TriangleShape)
        {
            // Mesh triangles are built already placed.
            return shape;
        }

        return new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(rotation));
    }
}

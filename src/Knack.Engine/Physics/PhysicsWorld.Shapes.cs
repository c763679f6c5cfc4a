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

    private void Rebuild()
    {
        dirty = false;
        rebuilds++;
        contactChanges++;
        Stir();
        bool full = fullRebuild || !SkipsQuietSteps || !JoinedOrLeftOnTheirOwn();
        fullRebuild = false;
        if (!full)
        {
            RebuildJoinedOrLeft();
            joinedOrLeft.Clear();
            return;
        }

        joinedOrLeft.Clear();
        foreach (var body in bodies)
        {
            body.PendingColliders.Clear();
        }

        foreach (var collider in colliders)
        {
            var owner = collider.IsTrigger ? null : collider.FindBody();
            collider.State.PendingOwner = owner;
            collider.State.BuiltParent = collider.Transform.Parent;
            if (owner is not null && ReferenceEquals(owner.World, this))
            {
                owner.PendingColliders.Add(collider);
            }
        }

        // Compounds are taken apart first, so that a collider leaving one keeps what it gets next.
        rebuilding.Clear();
        foreach (var body in bodies)
        {
            if (NeedsCompoundRebuild(body))
            {
                CountCopyChange(body.IsLiveCopy);
                ClearCompound(body);
                rebuilding.Add(body);
            }
        }

        foreach (var collider in colliders)
        {
            var owner = collider.State.PendingOwner;
            collider.State.PendingOwner = null;
            PlaceInOwnBody(collider, owner);
        }

        foreach (var body in rebuilding)
        {
            BuildCompound(body);
        }

        rebuilding.Clear();
        foreach (var body in bodies)
        {
            if (body.BuiltMass != body.Mass)
            {
                CountCopyChange(body.IsLiveCopy);
                FitMass(body);
            }
        }

        NumberMembers();
        ListTriggers();
    }

    private void ListTriggers()
    {
        triggers.Clear();
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger && collider.State.OwnBody is not null)
            {
                triggers.Add(collider);
            }
        }
    }

    /// <summary>
    /// Whether every body and collider that joined or left since the last rebuild did so on its own: on a
    /// root object with at most one collider of this world, and no body or collider of this world below
    /// it, so that no other body gains or loses a collider. A template instance brought back or parked
    /// is one. The rebuild then needs to look at those alone.
    /// </summary>
    private bool JoinedOrLeftOnTheirOwn()
    {
        foreach (var member in joinedOrLeft)
        {
            if (!member.Exists || member.Transform.Parent is not null)
            {
                return false;
            }

            // What the object holds in this world joined or left with it, or another body would change.
            int users = 0, colliderCount = 0;
            foreach (var component in member.SceneObject.Components)
            {
                bool here = component switch
                {
                    RigidBody body => ReferenceEquals(body.World, this),
                    Collider collider => ReferenceEquals(collider.World, this),
                    _ => false,
                };
                if (!here)
                {
                    continue;
                }

                users++;
                colliderCount += component is Collider ? 1 : 0;
                if (!joinedOrLeft.Contains(component))
                {
                    return false;
                }
            }

            if (colliderCount > 1 || member.Transform.PhysicsUsers != users)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The rebuild for bodies and colliders that joined or left on their own: what the full one would do for them.</summary>
    private void RebuildJoinedOrLeft()
    {
        foreach (var member in joinedOrLeft)
        {
            // A body may have left and joined again since the last rebuild.
            if (member is not RigidBody body || !ReferenceEquals(body.World, this) || rebuilding.Contains(body))
            {
                continue;
            }

            body.PendingColliders.Clear();
            foreach (var component in body.SceneObject.Components)
            {
                if (component is Collider { IsTrigger: false } collider && ReferenceEquals(collider.World, this))
                {
                    collider.State.BuiltParent = collider.Transform.Parent;
                    body.PendingColliders.Add(collider);
                }
            }

            if (NeedsCompoundRebuild(body))
            {
                CountCopyChange(body.IsLiveCopy);
                ClearCompound(body);
                rebuilding.Add(body);
            }
        }

        foreach (var member in joinedOrLeft)
        {
            if (member is not Collider collider || !ReferenceEquals(collider.World, this))
            {
                continue;
            }

            collider.State.BuiltParent = collider.Transform.Parent;
            PlaceInOwnBody(collider, collider.IsTrigger ? null : collider.FindBody());
        }

        foreach (var body in rebuilding)
        {
            BuildCompound(body);
        }

        rebuilding.Clear();
        foreach (var member in joinedOrLeft)
        {
            if (member is RigidBody body && ReferenceEquals(body.World, this) && body.BuiltMass != body.Mass)
            {
                CountCopyChange(body.IsLiveCopy);
                FitMass(body);
            }
        }

        NumberMembers();
        foreach (var member in joinedOrLeft)
        {
            if (member is Collider { IsTrigger: true })
            {
                ListTriggers();
                break;
            }
        }
    }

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
        var jitter = body.Body!;
        var bodyTransform = body.Transform;
        var bodyPosition = bodyTransform.Position;
        var inverseRotation = Quaternion.Inverse(bodyTransform.Rotation);
        bool dynamic = !body.IsKinematic;
        float totalMass = 0f;
        var weighted = Vector3.Zero;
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

        var centerOfMass = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        body.CenterOfMass = centerOfMass;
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

        body.HasMassiveShapes = dynamic && totalMass > 0f;
        body.BuiltKinematic = body.IsKinematic;
        FitMass(body);
        body.PlaceAtTransform();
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

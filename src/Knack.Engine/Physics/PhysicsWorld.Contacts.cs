/*
 * Turns the physics library's collision callbacks and its own overlap searches into
 * collision-enter, trigger-enter and trigger-exit events in the shared `events` list. The begin
 * callback only records shape ids and a relative velocity in `contacts`; a later pass resolves
 * them to colliders, filters them and empties the list. Trigger events come from a fresh search on
 * each pass, compared with the pairs the previous pass left in `overlaps`. Both paths rely on
 * `shapeOwners` to map a shape id to its collider.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.PhysicsCommon;

namespace Knack.Engine.Physics;

/// <summary>Contacts and trigger overlaps found in a step, queued as events for delivery after it.</summary>
internal sealed partial class PhysicsWorld
{
    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        // `touching.Begin` runs last, so a pair with an unowned shape is never entered there; when
        // it returns false, no contact is queued.
        if (!shapeOwners.TryGetValue(key.Key1, out var a) || !shapeOwners.TryGetValue(key.Key2, out var b)
            || !touching.Begin(key.Key1, key.Key2, a, b))
        {
            return;
        }

        // Second body minus first: velocities (1,0,0) and (-2,0,0) give (-3,0,0).
        Vector3 relative = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity;
        contacts.Add((key.Key1, key.Key2, relative));
    }

    /// <summary>
    /// Only updates `touching`; no exit event is queued for solid contacts.
    /// </summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        touching.End(key.Key1, key.Key2);
    }

    private void FindContactEvents()
    {
        foreach (var (shape1, shape2, relative) in contacts)
        {
            // Owners are looked up again because a shape may have been forgotten since the contact
            // was recorded.
            if (!shapeOwners.TryGetValue(shape1, out var a) || !shapeOwners.TryGetValue(shape2, out var b))
            {
                continue;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                continue;
            }

            var bodyA = a.AttachedRigidBody;
            var bodyB = b.AttachedRigidBody;
            // Null fails both patterns, so at least one side needs a non-kinematic body: static
            // against kinematic raises nothing.
            if (bodyA is { IsKinematic: false } || bodyB is { IsKinematic: false })
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b, relative));
            }
        }

        contacts.Clear();
    }

    private void FindTriggerEvents()
    {
        // After the swap at the end of the last pass, this list still holds pairs from the pass
        // before it.
        nextOverlaps.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            // The world's triggers as its last rebuild found them, in the order of its colliders.
            var trigger = triggers[i];
            if (!ReferenceEquals(trigger.World, this) || !trigger.IsTrigger || trigger.State.OwnBody is null)
            {
                continue;
            }

            // Must precede the search, which reads the shapes' boxes and the body's pose.
            SyncOwnBody(trigger);
            var triggerBody = trigger.AttachedRigidBody;
            foreach (var shape in trigger.State.Shapes)
            {
                AddOverlapsOf(trigger, triggerBody, shape);
            }
        }

        // With {P, Q} before and {Q, R} now, P exits, R enters and Q stays silent; exits are
        // queued first.
        foreach (var pair in overlaps)
        {
            if (!nextOverlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, Vector3.Zero));
            }
        }

        foreach (var pair in nextOverlaps)
        {
            if (!overlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, pair.A, pair.B, Vector3.Zero));
            }
        }

        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    /// <summary>Adds the pairs of a trigger's shape with the shapes of other bodies it overlaps now.</summary>
    private void AddOverlapsOf(Collider trigger, RigidBody? triggerBody, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        hits.Clear();
        world.DynamicTree.Query(hits, in box);
        foreach (var proxy in hits)
        {
            if (proxy is not RigidBodyShape other || !shapeOwners.TryGetValue(other.ShapeId, out var otherCollider)
                || ReferenceEquals(otherCollider, trigger))
            {
                continue;
            }

            var otherBody = otherCollider.AttachedRigidBody;
            if ((triggerBody is null && otherBody is null) || ReferenceEquals(triggerBody, otherBody))
            {
                continue;
            }

            // Ordering by creation number makes two triggers that find each other yield one pair:
            // 7 meeting 3 is stored as (3, 7).
            var pair = trigger.CreationNumber < otherCollider.CreationNumber
                ? new TriggerPair(trigger, otherCollider)
                : new TriggerPair(otherCollider, trigger);
            // The box query gives only candidates; the exact test is skipped once another shape
            // has already proved the pair.
            if (nextOverlaps.Contains(pair) || !Overlaps(shape, other))
            {
                continue;
            }

            nextOverlaps.Add(pair);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }
}

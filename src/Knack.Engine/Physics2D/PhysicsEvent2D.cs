/*
 * Delivers one queued contact or trigger change to the behaviours on both sides. Raise tells A
 * first and then B, and Send walks one side's behaviours and picks the callback by kind. Callbacks
 * may destroy or disable things during delivery, so existence and activity are checked again along
 * the way.
 */
using System.Numerics;
using Knack.Engine.Physics;

namespace Knack.Engine.Physics2D;

/// <summary>A 2D contact or trigger change found in a step, delivered after it.</summary>
internal readonly record struct PhysicsEvent2D(PhysicsEventKind Kind, Collider2D A, Collider2D B, Vector2 RelativeVelocity) : IPhysicsEvent
{
    public void Raise()
    {
        // An earlier event's callback may have destroyed either collider; then neither side is
        // told.
        if (!A.Exists || !B.Exists)
        {
            return;
        }

        if (Kind == PhysicsEventKind.CollisionEnter)
        {
            // Both bodies are read before A's callbacks run, so those cannot change which body B
            // is told of.
            var bodyA = A.AttachedRigidBody;
            var bodyB = B.AttachedRigidBody;
            Send(A, Kind, B, bodyB, RelativeVelocity);
            // The velocity is B's minus A's, so it flips for B: with (3, 0), A hears (3, 0) and B
            // hears (-3, 0).
            Send(B, Kind, A, bodyA, -RelativeVelocity);
        }
        else
        {
            Send(A, Kind, B, null, Vector2.Zero);
            Send(B, Kind, A, null, Vector2.Zero);
        }
    }

    private static void Send(Collider2D self, PhysicsEventKind kind, Collider2D other, RigidBody2D? otherBody, Vector2 relativeVelocity)
    {
        // A's callbacks may have destroyed B before its turn.
        if (!self.Exists)
        {
            return;
        }

        // Made for the first behaviour that takes it: a contact nobody listens to costs nothing.
        Collision2D? collision = null;

        var body = self.AttachedRigidBody;
        var targets = PhysicsCallbacks.RentTargets(self.SceneObject, body is { Exists: true } ? body.SceneObject : null);
        foreach (var behaviour in targets)
        {
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case PhysicsEventKind.CollisionEnter:
                    if (CollisionListeners2D.TakesCollisions(behaviour))
                    {
                        behaviour.OnCollisionEnter2D(collision ??= new Collision2D(other, otherBody, relativeVelocity));
                    }

                    // Activity is asked again because OnCollisionEnter2D may just have disabled
                    // this behaviour.
                    if (behaviour is IImpactListener2D listener && behaviour.IsActiveAndEnabled)
                    {
                        listener.OnImpact2D(other, relativeVelocity.Length());
                    }

                    break;
                case PhysicsEventKind.TriggerEnter:
                    behaviour.OnTriggerEnter2D(other);
                    break;
                default:
                    behaviour.OnTriggerExit2D(other);
                    break;
            }
        }

        PhysicsCallbacks.ReturnTargets(targets);
    }
}


/*
 * Delivers one contact or trigger change to both colliders through PhysicsCallbacks, A's side
 * before B's.
 */
using System.Numerics;
using Knack.Engine.PhysicsCommon;

namespace Knack.Engine.Physics;

/// <summary>A contact or trigger change found in a step, delivered after it.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Vector3 RelativeVelocity) : IPhysicsEvent
{
    public void Raise()
    {
        // A callback of an earlier event may have destroyed either collider; then neither side is
        // told.
        if (!A.Exists || !B.Exists)
        {
            return;
        }

        switch (Kind)
        {
            case PhysicsEventKind.CollisionEnter:
                // Both bodies are read before any callback runs, since A's callbacks may change
                // what the colliders are attached to.
                var bodyA = A.AttachedRigidBody;
                var bodyB = B.AttachedRigidBody;
                PhysicsCallbacks.CollisionEnter(A, B, bodyB, RelativeVelocity);
                if (B.Exists && A.Exists)
                {
                    // Seen from B the velocity is reversed: (0, -3, 0) for A becomes (0, 3, 0).
                    PhysicsCallbacks.CollisionEnter(B, A, bodyA, -RelativeVelocity);
                }

                break;
            case PhysicsEventKind.TriggerEnter:
                // Trigger rechecks the other collider before each behaviour, so one destroyed
                // midway is not passed on.
                PhysicsCallbacks.Trigger(A, B, enter: true);
                PhysicsCallbacks.Trigger(B, A, enter: true);
                break;
            case PhysicsEventKind.TriggerExit:
                PhysicsCallbacks.Trigger(A, B, enter: false);
                PhysicsCallbacks.Trigger(B, A, enter: false);
                break;
        }
    }
}


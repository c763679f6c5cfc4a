using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.PhysicsCommon;

namespace Knack.Engine.Physics;

/// <summary>Delivers contact, trigger and pointer callbacks to the behaviours of a collider's object
/// and, when the collider sits on a child of its body, of the body's object too.</summary>
internal static class PhysicsCallbacks
{
    public static void CollisionEnter(Collider self, Collider other, RigidBody? otherBody, Vector3 relativeVelocity)
    {
        // Made for the first behaviour that takes it: a contact nobody listens to costs nothing.
        Collision? collision = null;
        var targets = RentTargets(self);
        foreach (var behaviour in targets)
        {
            if (behaviour is ICollisionListener taker && behaviour.IsActiveAndEnabled)
            {
                taker.OnCollisionEnter(collision ??= new Collision(other, otherBody, relativeVelocity));
            }

            if (behaviour is IImpactListener listener && behaviour.IsActiveAndEnabled)
            {
                listener.OnImpact(other, relativeVelocity.Length());
            }
        }

        ReturnTargets(targets);
    }

    public static void Trigger(Collider self, Collider other, bool enter)
    {
        var targets = RentTargets(self);
        foreach (var behaviour in targets)
        {
            if (behaviour is not ITriggerListener listener || !behaviour.IsActiveAndEnabled || !other.Exists)
            {
                continue;
            }

            if (enter)
            {
                listener.OnTriggerEnter(other);
            }
            else
            {
                listener.OnTriggerExit(other);
            }
        }

        ReturnTargets(targets);
    }

    private static List<Behaviour> RentTargets(Collider self) =>
        CallbackTargets.Rent(self.SceneObject, self.AttachedRigidBody is { } body && body.Exists ? body.SceneObject : null);

    private static void ReturnTargets(List<Behaviour> targets) => CallbackTargets.Return(targets);
}

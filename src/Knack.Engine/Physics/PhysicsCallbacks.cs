using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>Delivers contact, trigger and pointer callbacks to the behaviours of a collider's object
/// and, when the collider sits on a child of its body, of the body's object too.</summary>
internal static class PhysicsCallbacks
{
    /// <summary>Lists handed out to callbacks in progress; a callback may raise further callbacks.</summary>
    [ThreadStatic]
    private static Stack<List<Behaviour>>? spareLists;

    /// <summary>Kinds of behaviour that take collisions: a contact is described only to those.</summary>
    private static readonly CallbackOverrides CollisionListeners = new(nameof(Behaviour.OnCollisionEnter), typeof(Collision));

    public static void CollisionEnter(Collider self, Collider other, RigidBody? otherBody, Vector3 relativeVelocity)
    {
        // Made for the first behaviour that takes it: a contact nobody listens to costs nothing.
        Collision? collision = null;
        var targets = RentTargets(self);
        foreach (var behaviour in targets)
        {
            if (behaviour.IsActiveAndEnabled && CollisionListeners.IsOverriddenBy(behaviour))
            {
                behaviour.OnCollisionEnter(collision ??= new Collision(other, otherBody, relativeVelocity));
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
            if (!behaviour.IsActiveAndEnabled || !other.Exists)
            {
                continue;
            }

            if (enter)
            {
                behaviour.OnTriggerEnter(other);
            }
            else
            {
                behaviour.OnTriggerExit(other);
            }
        }

        ReturnTargets(targets);
    }

    private static List<Behaviour> RentTargets(Collider self) =>
        RentTargets(self.SceneObject, self.AttachedRigidBody is { } body && body.Exists ? body.SceneObject : null);

    /// <summary>
    /// The behaviours of an object and of its body's object, gathered first into a list of their own
    /// that the callbacks cannot disturb (they may raise further callbacks).
    /// </summary>
    internal static List<Behaviour> RentTargets(SceneObject first, SceneObject? second)
    {
        var spare = spareLists ??= new Stack<List<Behaviour>>();
        var targets = spare.Count > 0 ? spare.Pop() : [];
        first.GetComponents(targets);
        if (second is not null && !ReferenceEquals(first, second))
        {
            second.GetComponents(targets);
        }

        return targets;
    }

    /// <summary>Gives back a list from <see cref="RentTargets(SceneObject, SceneObject?)"/>.</summary>
    internal static void ReturnTargets(List<Behaviour> targets)
    {
        targets.Clear();
        spareLists!.Push(targets);
    }
}

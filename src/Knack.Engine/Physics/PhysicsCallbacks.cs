using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>Delivers contact, trigger and pointer callbacks to the behaviours of a collider's object
/// and, when the collider sits on a child of its body, of the body's object too.</summary>
internal static class PhysicsCallbacks
{
    [ThreadStatic]
    private static List<Behaviour>? buffer;

    public static void CollisionEnter(Collider self, Collision collision)
    {
        foreach (var behaviour in Targets(self))
        {
            if (behaviour.IsActiveAndEnabled)
            {
                behaviour.OnCollisionEnter(collision);
            }
        }
    }

    public static void Trigger(Collider self, Collider other, bool enter)
    {
        foreach (var behaviour in Targets(self))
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
    }

    /// <summary>The behaviours to call, gathered first so that callbacks may change the objects.</summary>
    internal static List<Behaviour> Gather(SceneObject first, SceneObject? second)
    {
        var list = buffer ??= [];
        list.Clear();
        first.GetComponents(list);
        if (second is not null && !ReferenceEquals(first, second))
        {
            second.GetComponents(list);
        }

        return list;
    }

    private static List<Behaviour> Targets(Collider self)
    {
        var bodyObject = self.AttachedRigidBody is { } body && body.Exists ? body.SceneObject : null;
        // Copy: a callback may raise further callbacks that reuse the shared buffer.
        return [.. Gather(self.SceneObject, bodyObject)];
    }
}

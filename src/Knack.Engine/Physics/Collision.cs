using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>A contact reported to <see cref="Behaviour.OnCollisionEnter"/>: the other side of it. Valid during the call only: the engine describes later contacts with the same object, so copy what is to be kept.</summary>
public sealed class Collision
{
    /// <summary>A contact with <paramref name="collider"/> and its body, at no relative speed.</summary>
    public Collision(Collider collider)
        : this(collider ?? throw new ArgumentNullException(nameof(collider)), collider.AttachedRigidBody, Vector3.Zero)
    {
    }

    internal Collision(Collider collider, RigidBody? rigidBody, Vector3 relativeVelocity)
    {
        Collider = collider;
        RigidBody = rigidBody;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's own object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The body of the other collider, or null when it is static.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>Velocity of the other side relative to this one when the contact began, metres per second.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Contacts handed out to callbacks in progress are taken from here and given back after.</summary>
    [ThreadStatic]
    private static Stack<Collision>? spare;

    /// <summary>A description of a contact for the callbacks of one contact: reused afterwards, so a contact allocates nothing once warm.</summary>
    internal static Collision Rent(Collider collider, RigidBody? rigidBody, Vector3 relativeVelocity)
    {
        var c = spare is { Count: > 0 } ? spare.Pop() : new Collision(collider, rigidBody, relativeVelocity);
        c.Collider = collider;
        c.RigidBody = rigidBody;
        c.RelativeVelocity = relativeVelocity;
        return c;
    }

    /// <summary>Gives back a description from <see cref="Rent"/> once its callbacks have returned; it lets go of the contact's objects.</summary>
    internal static void Return(Collision collision)
    {
        collision.Collider = null!;
        collision.RigidBody = null;
        (spare ??= new Stack<Collision>()).Push(collision);
    }
}

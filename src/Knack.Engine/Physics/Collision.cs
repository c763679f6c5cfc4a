using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>A contact reported to <see cref="ICollisionListener.OnCollisionEnter"/>: the other side of it.</summary>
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
    public Collider Collider { get; }

    /// <summary>The other collider's own object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The body of the other collider, or null when it is static.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>Velocity of the other side relative to this one when the contact began, metres per second.</summary>
    public Vector3 RelativeVelocity { get; }
}

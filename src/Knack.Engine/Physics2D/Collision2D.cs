using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics2D;

/// <summary>A 2D contact reported to <see cref="ICollisionListener2D.OnCollisionEnter2D"/>: the other side of it.</summary>
public sealed class Collision2D
{
    /// <summary>A contact with <paramref name="collider"/> and its body, at no relative speed.</summary>
    public Collision2D(Collider2D collider)
        : this(collider ?? throw new ArgumentNullException(nameof(collider)), collider.AttachedRigidBody, Vector2.Zero)
    {
    }

    internal Collision2D(Collider2D collider, RigidBody2D? rigidBody, Vector2 relativeVelocity)
    {
        Collider = collider;
        RigidBody = rigidBody;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The other collider's own object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody2D? RigidBody { get; }

    /// <summary>Velocity of the other side relative to this one when the contact began, metres per second.</summary>
    public Vector2 RelativeVelocity { get; }
}

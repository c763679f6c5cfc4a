using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>A contact reported to <see cref="Behaviour.OnCollisionEnter"/>: the other side of it.</summary>
public sealed class Collision(Collider collider)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The other collider's own object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}

using Knack.Engine.Core;

namespace Knack.Engine.Physics2D;

/// <summary>A 2D contact reported to <see cref="Behaviour.OnCollisionEnter2D"/>: the other side of it.</summary>
public sealed class Collision2D(Collider2D collider)
{
    public Collider2D Collider { get; } = collider;

    public SceneObject SceneObject => Collider.SceneObject;
}

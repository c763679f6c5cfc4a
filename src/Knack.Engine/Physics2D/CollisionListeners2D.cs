using Knack.Engine.Core;

namespace Knack.Engine.Physics2D;

/// <summary>
/// Which kinds of behaviour take 2D collisions (override <see cref="Behaviour.OnCollisionEnter2D"/>):
/// a contact is described only to those, so that one nobody listens to allocates nothing.
/// </summary>
internal static class CollisionListeners2D
{
    private static readonly CallbackOverrides Listeners = new(nameof(Behaviour.OnCollisionEnter2D), typeof(Collision2D));

    public static bool TakesCollisions(Behaviour behaviour) => Listeners.IsOverriddenBy(behaviour);
}

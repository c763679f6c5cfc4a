using System.Collections.Concurrent;
using System.Reflection;
using Knack.Engine.Core;

namespace Knack.Engine.Physics2D;

/// <summary>
/// Which kinds of behaviour take 2D collisions (override <see cref="Behaviour.OnCollisionEnter2D"/>):
/// a contact is described only to those, so that one nobody listens to allocates nothing.
/// </summary>
internal static class CollisionListeners2D
{
    private static readonly ConcurrentDictionary<Type, bool> Listens = new();
    private static readonly Func<Type, bool> Find = type =>
        type.GetMethod(nameof(Behaviour.OnCollisionEnter2D), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision2D)])
            ?.DeclaringType != typeof(Behaviour);

    public static bool TakesCollisions(Behaviour behaviour) => Listens.GetOrAdd(behaviour.GetType(), Find);
}

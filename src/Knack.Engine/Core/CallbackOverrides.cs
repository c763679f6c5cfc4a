using System.Collections.Concurrent;
using System.Reflection;

namespace Knack.Engine.Core;

/// <summary>
/// Which kinds of behaviour override one of <see cref="Behaviour"/>'s callbacks, found once per type, so
/// that what only that callback needs is made for nobody else.
/// </summary>
internal sealed class CallbackOverrides(string name, Type argument)
{
    private readonly ConcurrentDictionary<Type, bool> overrides = new();
    private readonly Func<Type, bool> find = type =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [argument])
            ?.DeclaringType != typeof(Behaviour);

    public bool IsOverriddenBy(Behaviour behaviour) => overrides.GetOrAdd(behaviour.GetType(), find);
}

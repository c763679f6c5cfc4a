using System.Collections.Concurrent;
using System.Reflection;

namespace Knack.Engine.Core;

/// <summary>The add rules of a component type, read once from its attributes.</summary>
internal sealed record ComponentRules(bool OnePerObject, Type[] Required)
{
    private static readonly ConcurrentDictionary<Type, ComponentRules> Cache = new();

    public static ComponentRules For(Type type) => Cache.GetOrAdd(type, static t => new ComponentRules(
        t.GetCustomAttribute<OnePerObjectAttribute>(inherit: true) is not null,
        [.. t.GetCustomAttributes<RequiresComponentAttribute>(inherit: true).Select(a => a.Required)]));
}

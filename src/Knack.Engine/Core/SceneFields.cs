using System.Collections.Concurrent;
using System.Reflection;

namespace Knack.Engine.Core;

/// <summary>
/// The one way builders store scene values in components: by field name, with a clear error for a
/// name or a value that does not fit.
/// </summary>
public static class SceneFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>Sets the scene field <paramref name="field"/> of a component and returns the component.</summary>
    /// <exception cref="SceneBuildException">The type has no such scene field, or the value does not fit it.</exception>
    public static T Set<T>(this T component, string field, object? value)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var info = Find(component.GetType(), field)
            ?? throw new SceneBuildException($"{component.GetType().Name} has no scene field '{field}'.");
        info.SetValue(component, Convert(info, component.GetType(), value));
        return component;
    }

    /// <summary>Reads a scene field by name (tests and tools).</summary>
    /// <exception cref="SceneBuildException">The type has no such scene field.</exception>
    public static object? Get(Component component, string field)
    {
        ArgumentNullException.ThrowIfNull(component);
        var info = Find(component.GetType(), field)
            ?? throw new SceneBuildException($"{component.GetType().Name} has no scene field '{field}'.");
        return info.GetValue(component);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every <typeparamref name="T"/> the component's scene fields
    /// hold, alone or as items of an array or a list: what a scene keeps to use later, such as the
    /// pictures a banner may show, which a host can ready ahead of need.
    /// </summary>
    /// <param name="component">The component whose scene fields are read.</param>
    /// <param name="results">Where the values found are added, in field order; nulls are left out.</param>
    public static void CollectValues<T>(Component component, ICollection<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(results);
        foreach (var field in For(component.GetType()))
        {
            switch (field.GetValue(component))
            {
                case T value:
                    results.Add(value);
                    break;
                case IEnumerable<T?> items:
                    foreach (var item in items)
                    {
                        if (item is not null)
                        {
                            results.Add(item);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>Every scene field of a type, its base types' included.</summary>
    internal static FieldInfo[] For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var level = t; level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(SceneFieldAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });

    private static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in For(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    private static object? Convert(FieldInfo info, Type owner, object? value)
    {
        var target = info.FieldType;
        if (value is null)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null)
            {
                throw new SceneBuildException($"The scene field '{info.Name}' of {owner.Name} holds {target.Name} and cannot be null.");
            }

            return null;
        }

        if (target.IsInstanceOfType(value))
        {
            return value;
        }

        if (value is IConvertible && (target.IsPrimitive || target.IsEnum))
        {
            try
            {
                return target.IsEnum ? Enum.ToObject(target, value) : System.Convert.ChangeType(value, target, provider: null);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
            {
                // Reported below with the field's name.
            }
        }

        throw new SceneBuildException(
            $"The scene field '{info.Name}' of {owner.Name} holds {target.Name}; a {value.GetType().Name} cannot be stored in it.");
    }
}

using System.Reflection;

namespace Knack.Engine.Core;

/// <summary>
/// Finds and runs the <see cref="StartupHookAttribute"/> methods of the game's assemblies, in the types
/// each assembly names in its <see cref="StartupHookTypesAttribute"/>.
/// </summary>
internal static class StartupHooks
{
    private static readonly Dictionary<string, MethodInfo[]> Cache = [];

    public static void Run(BuildList buildList)
    {
        foreach (var hook in buildList.StartupHookMethods)
        {
            hook.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
        }
    }

    /// <summary>
    /// Hooks of every assembly that holds a builder of the build list or is referenced from one, and
    /// that references the engine; in a stable order.
    /// </summary>
    internal static MethodInfo[] Discover(BuildList buildList)
    {
        var engineName = typeof(StartupHooks).Assembly.GetName().Name!;
        var assemblies = new Dictionary<string, Assembly>();
        var pending = new Stack<Assembly>();
        foreach (var builder in buildList.Builders)
        {
            pending.Push(builder.Method.DeclaringType?.Assembly ?? builder.Method.Module.Assembly);
        }

        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            var name = assembly.GetName().Name!;
            if (!assemblies.TryAdd(name, assembly))
            {
                continue;
            }

            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (assemblies.ContainsKey(reference.Name!) || !References(reference, engineName))
                {
                    continue;
                }

                pending.Push(Assembly.Load(reference));
            }
        }

        // Plain loops and sorts, not LINQ: LINQ's generic code over these types is compiled at start-up,
        // not taken precompiled from the published file.
        var names = new string[assemblies.Count];
        assemblies.Keys.CopyTo(names, 0);
        Array.Sort(names, StringComparer.Ordinal);
        var key = string.Join('|', names);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var known))
            {
                return known;
            }

            var hooks = new List<MethodInfo>();
            foreach (var name in names)
            {
                foreach (var type in ListedTypes(assemblies[name]))
                {
                    AddHooks(type, hooks);
                }
            }

            var found = hooks.ToArray();
            Cache[key] = found;
            return found;
        }
    }

    /// <summary>The types <paramref name="assembly"/> lists as holding hooks, each once, by full name.</summary>
    private static Type[] ListedTypes(Assembly assembly)
    {
        var types = new List<Type>();
        foreach (var list in assembly.GetCustomAttributes<StartupHookTypesAttribute>())
        {
            foreach (var type in list.Types)
            {
                if (!types.Contains(type))
                {
                    types.Add(type);
                }
            }
        }

        var sorted = types.ToArray();
        Array.Sort(sorted, (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return sorted;
    }

    /// <summary>Adds the hooks declared by <paramref name="type"/>, by name.</summary>
    private static void AddHooks(Type type, List<MethodInfo> hooks)
    {
        var methods = type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        Array.Sort(methods, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var method in methods)
        {
            if (!method.IsDefined(typeof(StartupHookAttribute), inherit: false))
            {
                continue;
            }

            if (method.GetParameters().Length != 0)
            {
                throw new InvalidOperationException($"The start-up hook {method.DeclaringType?.Name}.{method.Name} must take no arguments.");
            }

            hooks.Add(method);
        }
    }

    private static bool References(AssemblyName reference, string engineName)
    {
        if (reference.Name == engineName)
        {
            return true;
        }

        // Framework assemblies never reference the engine; skip them without loading.
        var name = reference.Name ?? string.Empty;
        if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name is "netstandard" or "mscorlib")
        {
            return false;
        }

        try
        {
            foreach (var referenced in Assembly.Load(reference).GetReferencedAssemblies())
            {
                if (referenced.Name == engineName)
                {
                    return true;
                }
            }

            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }
}

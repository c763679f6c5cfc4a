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

        var key = string.Join('|', assemblies.Keys.Order(StringComparer.Ordinal));
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var known))
            {
                return known;
            }

            var hooks = assemblies.Values
                .OrderBy(a => a.GetName().Name, StringComparer.Ordinal)
                .SelectMany(a => a.GetCustomAttributes<StartupHookTypesAttribute>()
                    .SelectMany(list => list.Types)
                    .Distinct()
                    .OrderBy(t => t.FullName, StringComparer.Ordinal))
                .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(m => m.IsDefined(typeof(StartupHookAttribute), inherit: false))
                    .OrderBy(m => m.Name, StringComparer.Ordinal))
                .ToArray();
            foreach (var hook in hooks)
            {
                if (hook.GetParameters().Length != 0)
                {
                    throw new InvalidOperationException($"The start-up hook {hook.DeclaringType?.Name}.{hook.Name} must take no arguments.");
                }
            }

            Cache[key] = hooks;
            return hooks;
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
            return Assembly.Load(reference).GetReferencedAssemblies().Any(r => r.Name == engineName);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }
}

/*
 * Caches the execution order read from each type's attribute, 0 without one, for runtimes on
 * different threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knack.Engine.Core;

internal static class ExecutionOrderCache
{
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static int For(Type type) =>
        Orders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);
}

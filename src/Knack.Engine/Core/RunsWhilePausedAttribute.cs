using System.Collections.Concurrent;
using System.Reflection;

namespace Knack.Engine.Core;

/// <summary>
/// Marks a behaviour that keeps its <c>OnStart</c>, <c>OnUpdate</c> and <c>OnLateUpdate</c> calls while
/// the game is paused (a pause menu, say). Its timed sequences hold with everything else.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunsWhilePausedAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, bool> Marked = new();

    internal static bool IsOn(Type type) =>
        Marked.GetOrAdd(type, static t => t.GetCustomAttribute<RunsWhilePausedAttribute>(inherit: true) is not null);
}

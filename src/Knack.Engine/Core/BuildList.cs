using System.Reflection;

namespace Knack.Engine.Core;

/// <summary>
/// The scenes a game can load, by index and by name. Each entry's builder creates the scene's objects
/// and sets their scene fields; it runs with callbacks held back until it returns.
/// </summary>
public sealed class BuildList
{
    private readonly List<Entry> entries = [];

    /// <summary>The start-up hooks of the builders' assemblies, found once, by whichever thread asks first.</summary>
    private Lazy<MethodInfo[]>? startupHooks;

    /// <summary>How many scenes the list holds; their indices run from 0 to <c>Count - 1</c>.</summary>
    public int Count => entries.Count;

    /// <summary>Appends a scene at the next index and returns this list, so that calls chain.</summary>
    /// <param name="name">The scene's name, unique in the list.</param>
    /// <param name="builder">Creates the scene's objects; called at every load of the scene, on the main
    /// thread.</param>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty, or the list already has a scene of
    /// that name.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> or <paramref name="builder"/> is
    /// null.</exception>
    public BuildList Add(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"The build list already has a scene named '{name}'.", nameof(name));
        }

        entries.Add(new Entry(name, builder));
        startupHooks = null;
        return this;
    }

    /// <summary>The name of the scene at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not in 0 to
    /// <see cref="Count"/> - 1.</exception>
    public string NameOf(int index) => entries[index].Name;

    /// <summary>Index of the scene with this exact name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Finds the start-up hooks of the assemblies this list's builders live in, ahead of a boot, which
    /// then finds them known. It loads assemblies and reads their types and touches no engine state,
    /// so any thread may call it: a host can do it beside the opening of its window.
    /// </summary>
    /// <exception cref="InvalidOperationException">A start-up hook takes arguments (the boot meets the same fault).</exception>
    public void FindStartupHooks() => _ = StartupHookMethods;

    /// <summary>The start-up hooks to run at boot; a search begun by <see cref="FindStartupHooks"/> on another thread is waited for, not repeated.</summary>
    internal MethodInfo[] StartupHookMethods =>
        LazyInitializer.EnsureInitialized(ref startupHooks, () => new Lazy<MethodInfo[]>(() => StartupHooks.Discover(this))).Value;

    internal Action<Scene> BuilderOf(int index) => entries[index].Builder;

    internal IEnumerable<Action<Scene>> Builders => entries.Select(e => e.Builder);

    private sealed record Entry(string Name, Action<Scene> Builder);
}

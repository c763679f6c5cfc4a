namespace Knack.Engine.Core;

/// <summary>
/// The scenes a game can load, by index and by name. Each entry's builder creates the scene's objects
/// and sets their scene fields; it runs with callbacks held back until it returns.
/// </summary>
public sealed class BuildList
{
    private readonly List<Entry> entries = [];

    public int Count => entries.Count;

    public BuildList Add(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"The build list already has a scene named '{name}'.", nameof(name));
        }

        entries.Add(new Entry(name, builder));
        return this;
    }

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
    public void FindStartupHooks() => StartupHooks.Discover(this);

    internal Action<Scene> BuilderOf(int index) => entries[index].Builder;

    internal IEnumerable<Action<Scene>> Builders => entries.Select(e => e.Builder);

    private sealed record Entry(string Name, Action<Scene> Builder);
}

namespace Knack.Engine.Tests.Fixtures;

/// <summary>
/// An ordered record of callbacks. Recorders write into the log started last on the test's thread,
/// so callbacks raised while a component is being added are recorded too.
/// </summary>
public sealed class EventLog
{
    [ThreadStatic]
    private static EventLog? current;

    public static EventLog? Current => current;

    public List<string> Entries { get; } = [];

    public static EventLog Start() => current = new EventLog();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>Returns the entries so far and forgets them.</summary>
    public string[] Take()
    {
        var taken = Entries.ToArray();
        Entries.Clear();
        return taken;
    }
}

namespace Knack.Engine.Core;

/// <summary>
/// One phase of the per-frame loop: a marker type, an update callback (possibly empty) and
/// sub-phases run after it. The phase of type <see cref="FramePhases.FixedStep"/> runs its sub-phases
/// once per fixed step of the frame.
/// </summary>
public sealed class LoopPhase
{
    /// <summary>A phase of marker type <paramref name="type"/>.</summary>
    /// <param name="type">The marker type that names the phase.</param>
    /// <param name="update">The phase's callback, or null for none.</param>
    /// <param name="subPhases">The phases run after the callback, copied into a new list.</param>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public LoopPhase(Type type, Action? update = null, IEnumerable<LoopPhase>? subPhases = null)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Update = update;
        SubPhases = subPhases is null ? [] : [.. subPhases];
    }

    /// <summary>The marker type that names the phase.</summary>
    public Type Type { get; }

    /// <summary>
    /// The phase's callback, or null; changed on a copy of the loop, it takes effect once the copy is
    /// installed.
    /// </summary>
    public Action? Update { get; set; }

    /// <summary>The phases run after <see cref="Update"/>, in order.</summary>
    public List<LoopPhase> SubPhases { get; }

    /// <summary>A deep copy: the same types and callbacks in new phase objects.</summary>
    public LoopPhase Clone() => new(Type, Update, SubPhases.Select(p => p.Clone()));

    /// <summary>The name of the marker type.</summary>
    public override string ToString() => Type.Name;
}

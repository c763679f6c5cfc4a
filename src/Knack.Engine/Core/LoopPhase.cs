namespace Knack.Engine.Core;

/// <summary>
/// One phase of the per-frame loop: a marker type, an update callback (possibly empty) and
/// sub-phases run after it. The phase of type <see cref="FramePhases.FixedStep"/> runs its sub-phases
/// once per fixed step of the frame.
/// </summary>
public sealed class LoopPhase
{
    public LoopPhase(Type type, Action? update = null, IEnumerable<LoopPhase>? subPhases = null)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Update = update;
        SubPhases = subPhases is null ? [] : [.. subPhases];
    }

    public Type Type { get; }

    public Action? Update { get; set; }

    public List<LoopPhase> SubPhases { get; }

    /// <summary>A deep copy: the same types and callbacks in new phase objects.</summary>
    public LoopPhase Clone() => new(Type, Update, SubPhases.Select(p => p.Clone()));

    public override string ToString() => Type.Name;
}

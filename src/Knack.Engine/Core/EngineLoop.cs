namespace Knack.Engine.Core;

/// <summary>The per-frame loop of the running engine, to read and re-install.</summary>
public static class EngineLoop
{
    /// <summary>A deep copy of the current loop's top-level phases.</summary>
    public static List<LoopPhase> GetCurrent() => EngineRuntime.Current.GetLoop();

    /// <summary>Installs a copy of <paramref name="phases"/>; it takes effect from the next frame.</summary>
    public static void Set(IReadOnlyList<LoopPhase> phases) => EngineRuntime.Current.SetLoop(phases);
}

namespace Knack.Shell;

/// <summary>Where a level stands, for the shell's restart control: the restart is offered between the two.</summary>
public interface ILevelStage
{
    /// <summary>The level's opening views are still running.</summary>
    bool InOpening { get; }

    /// <summary>The level's outcome is decided: it is won, or a miss is carrying it to its restart.</summary>
    bool OutcomeDecided { get; }
}

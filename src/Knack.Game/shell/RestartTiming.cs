namespace Knack.Shell;

/// <summary>Waits of a level's timed restart, in seconds of game time, and the scene it reloads.</summary>
public readonly record struct RestartTiming(double BeforeConfetti, double BeforeOutcome, string ReloadScene)
{
    /// <summary>Confetti 0.5 s and the outcome 2.5 s after the release.</summary>
    public static RestartTiming Level1 { get; } = new(0.5, 2, LevelFlow.Level1);

    /// <summary>Confetti 1 s and the outcome 3 s after the release.</summary>
    public static RestartTiming Level2 { get; } = new(1, 2, LevelFlow.Level2);
}

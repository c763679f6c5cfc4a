namespace Knack.Shell;

/// <summary>
/// The two waits of an outcome banner, in seconds of game time: before the picture is shown (0 shows
/// it at once) and how long it stays.
/// </summary>
public readonly record struct BannerTiming(double WaitBeforeShowing, double DisplayTime)
{
    /// <summary>Level 1, either outcome: shown 1 s to 2.5 s after the press.</summary>
    public static BannerTiming Level1 { get; } = new(1, 1.5);

    /// <summary>Level 2 success: shown 1 s to 3 s after the release.</summary>
    public static BannerTiming Level2Success { get; } = new(1, 2);

    /// <summary>Level 2 failure: shown 1 s to 2 s after the failure flight starts.</summary>
    public static BannerTiming Level2Fail { get; } = new(1, 1);

    /// <summary>Level 3, either outcome: shown 1.8 s to 2.8 s after the press.</summary>
    public static BannerTiming Level3 { get; } = new(1.8, 1);

    /// <summary>Level 4, either outcome: shown at once for 1 s.</summary>
    public static BannerTiming Level4 { get; } = new(0, 1);
}

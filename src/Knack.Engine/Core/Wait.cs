namespace Knack.Engine.Core;

/// <summary>
/// A wait yielded from a timed sequence: <c>yield return Wait.Seconds(0.5f)</c> resumes in the first
/// frame whose game time is at least the start of the wait plus the seconds (within 1e-5 s).
/// </summary>
public sealed class Wait
{
    private Wait(double seconds) => Duration = seconds;

    /// <summary>Seconds of game time to wait.</summary>
    public double Duration { get; }

    /// <summary>
    /// A wait of <paramref name="seconds"/> of game time; negative values wait 0 s (the next frame), infinity
    /// for ever.
    /// </summary>
    public static Wait Seconds(double seconds) => new(Math.Max(0.0, seconds));
}

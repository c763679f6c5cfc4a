namespace Knack.Engine.Core;

/// <summary>
/// The frame clock of one engine runtime: frame duration, game time and the fixed-step accumulator.
/// Hosts advance it; <see cref="Time"/> reads it.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the clock accepts, in seconds; longer frames are cut to it.</summary>
    public const double MaxFrame = 1.0 / 3.0;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxStepsPerFrame = 16;

    private double accumulator;

    /// <summary>Duration of the current frame in seconds, at most <see cref="MaxFrame"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time since start-up in seconds, advanced by each frame's <see cref="DeltaTime"/>.</summary>
    public double GameTime { get; private set; }

    /// <summary>Frames played since start-up; the first frame is 1. Frames of a paused game are not counted.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(double duration)
    {
        if (!(duration > 0))
        {
            duration = 0;
        }

        DeltaTime = (float)Math.Min(duration, MaxFrame);
        GameTime += DeltaTime;
        FrameCount++;
        accumulator += DeltaTime;
    }

    /// <summary>
    /// A frame of a paused game: no time passes and it is not counted, so the game's clock, its
    /// fixed-step accumulator and its frame count stand where the last played frame left them.
    /// </summary>
    internal void HoldFrame() => DeltaTime = 0f;

    /// <summary>Takes the whole fixed steps the accumulator holds, at most <see cref="MaxStepsPerFrame"/>.</summary>
    internal int TakeFixedSteps()
    {
        int steps = (int)Math.Floor((accumulator + SequenceScheduler.Tolerance) / FixedStep);
        if (steps <= 0)
        {
            return 0;
        }

        // Whole steps beyond the cap are dropped, not carried into the next frame.
        accumulator = Math.Max(0.0, accumulator - (steps * (double)FixedStep));
        return Math.Min(steps, MaxStepsPerFrame);
    }
}

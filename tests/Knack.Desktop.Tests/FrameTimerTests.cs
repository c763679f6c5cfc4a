/*
 * Checks the mean and 95th percentile FrameTimer works out from frame times, and that a timer that
 * is not recording stores nothing.
 */
using Knack.Desktop.Session;

namespace Knack.Desktop.Tests;

public sealed class FrameTimerTests
{
    [Fact]
    public void Summarise_LeavesOutTheWarmUpAndTakesTheNearestRankPercentile()
    {
        // Two slow warm-up frames, then 1..20 ms.
        var values = new List<double> { 500, 400 };
        values.AddRange(Enumerable.Range(1, 20).Select(i => (double)i));

        var (mean, p95) = FrameTimer.Summarise(values, warmUp: 2);

        // The mean is 210 / 20 = 10.5, and the percentile is the value at rank 0.95 * 20 = 19.
        // Counting the warm-up would raise both.
        Assert.Equal(10.5, mean, 9);
        Assert.Equal(19, p95);
    }

    [Fact]
    public void Summarise_NoFrames_GivesZeros() => Assert.Equal((0.0, 0.0), FrameTimer.Summarise([], warmUp: 10));

    [Fact]
    public void EndFrame_WhenNotRecording_KeepsNothingFrameAfterFrame()
    {
        var timer = new FrameTimer(recording: false);
        for (int i = 0; i < 1000; i++)
        {
            timer.BeginSubmit();
            timer.EndSubmit();
            timer.EndFrame(16.7);
        }

        Assert.Equal(0, timer.Count);
    }
}

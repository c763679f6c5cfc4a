/*
 * Pins how FramePacer turns clock readings into the step a frame runs with, or into null when the
 * frame is held. The tests pass in times, focus and minimised state by hand, so no window or real
 * waiting is involved. Within a test the order of calls matters, since the pacer carries the last
 * time and the focus state from one call to the next.
 */
using Knack.Desktop.Session;

namespace Knack.Desktop.Tests;

public sealed class FramePacerTests
{
    [Fact]
    public void Next_FollowsRealTime_WithAnOrdinaryFirstFrame()
    {
        var pacer = new FramePacer(fixedStep: null, holdsWhileAway: true);

        // With no earlier reading to subtract, the first step is one frame at the given rate,
        // 1/30; the next is 10.25 - 10.0 = 0.25.
        Assert.Equal(1.0 / 30, pacer.Next(10.0, 30, focused: true, minimised: false));
        Assert.Equal(0.25, pacer.Next(10.25, 30, focused: true, minimised: false));
    }

    [Fact]
    public void Next_WithAFixedStep_AdvancesExactlyThatMuchWhateverTheFrameCost()
    {
        var pacer = new FramePacer(fixedStep: 1.0 / 60, holdsWhileAway: false);

        // Real differences here would be 0.001, 2.999 and 0, so a step taken from the clock would
        // fail.
        foreach (double now in new[] { 0.0, 0.001, 3.0, 3.0 })
        {
            Assert.Equal(1.0 / 60, pacer.Next(now, 60, focused: true, minimised: false));
        }
    }

    [Fact]
    public void Next_AfterLosingFocus_RunsOneFrameThatSeesTheLoss_HoldsUntilItComesBack_AndThenPicksUpWithOneFrame()
    {
        var pacer = new FramePacer(fixedStep: null, holdsWhileAway: true);
        pacer.Next(1.0, 60, focused: true, minimised: false);

        Assert.Equal(0.1, pacer.Next(1.1, 60, focused: false, minimised: false)!.Value, 12);
        Assert.True(pacer.Away);
        Assert.Null(pacer.Next(1.2, 60, focused: false, minimised: false));
        Assert.Null(pacer.Next(50.0, 60, focused: false, minimised: false));
        // Focus alone does not end the hold: a minimised window still counts as away.
        Assert.Null(pacer.Next(60.0, 60, focused: true, minimised: true));
        // The time spent away is dropped, so the step is 1/60 and not the seconds since the last
        // frame that ran.
        Assert.Equal(1.0 / 60, pacer.Next(90.0, 60, focused: true, minimised: false));
        Assert.False(pacer.Away);
        Assert.Equal(0.5, pacer.Next(90.5, 60, focused: true, minimised: false));
    }

    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, true)]
    public void Next_WhenAway_HoldsOnlyWhenAskedAndOnlyAfterTheWindowHadFocus(
        bool holdsWhileAway, bool hadFocus, bool minimised, bool runs)
    {
        var pacer = new FramePacer(fixedStep: null, holdsWhileAway);
        pacer.Next(0, 60, focused: hadFocus, minimised: false);
        // The frame that first sees the window away still runs; only the next call shows whether
        // the pacer holds. Being minimised holds it even without earlier focus, as the third row
        // shows.
        Assert.NotNull(pacer.Next(0.5, 60, focused: false, minimised: minimised));

        Assert.Equal(runs, pacer.Next(1, 60, focused: false, minimised: minimised) is not null);
        Assert.Equal(!runs, pacer.Away);
    }

    [Fact]
    public void SkipStall_CountsTheFrameAfterAStallAsAnOrdinaryOne()
    {
        var pacer = new FramePacer(fixedStep: null, holdsWhileAway: false);
        pacer.Next(0, 60, focused: true, minimised: false);

        pacer.SkipStall(2.0, 60);

        // Without the skip this step would be 2.0 - 0 = 2 seconds.
        Assert.Equal(1.0 / 60, pacer.Next(2.0, 60, focused: true, minimised: false)!.Value, 12);
    }
}

/*
 * Times the success banner against the release that places a cup. Each test boots its own
 * Level4Fixture, places Cup1.1 and steps the host while it watches feedbackText. One test varies
 * the frame length, the other hides the hand partway to show that the banner keeps its own clock.
 */
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level4;

namespace Knack.Game.Tests.Level4;

public sealed class BannerTests
{
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    public void SuccessBanner_ShowsForOneSecond_AndIsHiddenWithTheHand(double frame)
    {
        var f = new Level4Fixture();
        var banner = f.Manager.feedbackText;
        double released = f.Place("Cup1.1_GHOST");
        double? shown = null;
        FrameLoop.Until(() => !f.Hand.ActiveSelf, () =>
        {
            f.Host.Frame(frame);
            if (banner.ActiveSelf && shown is null)
            {
                shown = f.Time;
            }
        }, "the placed hand to hide", limit: 1000);

        Assert.NotNull(shown);
        // A change is seen only when a frame ends, so with 0.25 s frames the banner may come 0.6
        // to 0.85 s after the release.
        Assert.InRange(shown.Value - released, Level4Fixture.PlacingSeconds - 1e-6, Level4Fixture.PlacingSeconds + frame + 1e-6);
        Assert.Equal(shown.Value + Level4Fixture.ParkedSeconds, f.Time, 5);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(1, Level4Manager.CupCounter);
    }

    [Fact]
    public void SuccessBanner_OutlivesTheHand_WhenTheHandIsHiddenDuringIt()
    {
        var f = new Level4Fixture();
        var banner = f.Manager.feedbackText;
        double released = f.Place("Cup1.1_GHOST");
        f.RunUntil(released + Level4Fixture.PlacingSeconds + 0.3);
        Assert.True(banner.ActiveSelf);

        f.Hand.SetActive(false);
        f.RunUntil(released + Level4Fixture.PlacingSeconds + 1 - Level4Fixture.Frame);
        Assert.True(banner.ActiveSelf);
        f.Host.Frame(Level4Fixture.Frame);
        Assert.False(banner.ActiveSelf);
    }
}

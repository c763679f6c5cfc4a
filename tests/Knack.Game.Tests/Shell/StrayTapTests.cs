using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Game.Tests.Level4;
using Knack.Levels.Level2;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

/// <summary>Taps that come where the level has nothing to answer: on a button, over a scene change, after the outcome.</summary>
public sealed class StrayTapTests
{
    [Theory]
    [InlineData(0.08)]
    [InlineData(0.25)]
    public void DoubleClickOnNextLevel_TheSecondClickNeverTossesInLevel2(double apart)
    {
        const double frame = 1.0 / 60.0;
        var level = new Level1Driver(frame);
        level.PressWithNeedleCentred();
        level.ReleaseFrame();
        level.RunTo(level.Now + 2.6);
        var button = level.Manager.NextLevelButton.GetComponent<UIButton>()!;
        var on = button.Element.PixelRect.Center;

        // The first click's press and release both land on the button: level 1 sees neither.
        level.Host.PointerDown(on);
        level.Frame();
        Assert.False(level.Manager.falseHit);
        level.Host.PointerUp(on);
        level.Frame();
        Assert.Equal(LevelFlow.Level2, level.Host.ActiveScene.Name);
        var toss = level.Host.FindFirst<Level2Manager>()!;

        level.Host.RunFor(apart - (2 * frame), frame);
        level.Host.PointerDown(on);
        level.Frame();
        level.Frame();
        level.Host.PointerUp(on);
        level.Frame();

        Assert.False(toss.blockControls);
        Assert.False(toss.pointDots.ActiveSelf);
        level.Host.RunFor(4, frame);
        Assert.Equal(LevelFlow.Level2, level.Host.ActiveScene.Name);
        Assert.Same(toss, level.Host.FindFirst<Level2Manager>());
    }

    [Fact]
    public void TapsWhileTheTowerFalls_TakeNoCup()
    {
        var f = new Level4Fixture();
        double placed = f.Place("Cup2.1_GHOST");
        f.RunUntil(placed + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);
        f.Place("Cup3.1_GHOST");
        Assert.True(f.Collapsing);
        int taken = f.Pickup.cupNumber;

        for (int i = 0; i < 5; i++)
        {
            f.Tap();
            f.Host.RunFor(0.5, Level4Fixture.Frame);
            Assert.False(f.Pickup.HandPickup.ActiveSelf);
        }

        Assert.Equal(taken, f.Pickup.cupNumber);
    }
}

/*
 * Plays three levels headlessly through their drivers and reads whether the hint image is enabled
 * at chosen moments. Each test takes the image from the freshly booted level, then taps and runs
 * frames, checking the hint on both sides of the event that should change it. Level 1 and level 3
 * tie it to the running gauge, level 2 to the toss.
 */
using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Game.Tests.Level2;
using Knack.Game.Tests.Level3;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

/// <summary>A level's hint shows while it helps: with the running gauge, before the attempt is judged, never over a banner.</summary>
public sealed class HintLineTests
{
    [Fact]
    public void Level1_HintComesWithTheGauge_AndGoesOnceTheTapIsJudged()
    {
        var level = new Level1Driver(1.0 / 60.0, fromTheStart: true);
        var hint = HintOf(level.Host);

        level.RunTo(1.5);
        Assert.False(hint.Enabled, "the hint shows before the gauge");
        level.RunTo(2.2);
        Assert.True(hint.Enabled, "the hint is missing beside the swinging gauge");

        // The press, the release and one more frame are run before the check, so the level has had
        // a frame to judge the tap.
        level.PressFrame();
        level.ReleaseFrame();
        level.Frame();
        Assert.False(hint.Enabled, "the hint stays after the tap was judged");
        level.RunTo(4.3);
        Assert.True(level.Banner.ActiveSelf || level.Reloaded);
        // After a reload the image found at the start belongs to the scene that was left, so it is
        // checked only while that scene stays.
        Assert.False(!level.Reloaded && hint.Enabled, "the hint shows beside the banner");
    }

    [Fact]
    public void Level3_HintGoesWithAMiss_AndComesBackWhenTheGaugeRunsAgain()
    {
        var level = new Level3Driver();
        var hint = HintOf(level.Host);
        level.RunTo(3.6);
        Assert.True(hint.Enabled);

        level.TapWithNeedleOff();
        level.Frame();
        double judged = level.Now;
        Assert.False(hint.Enabled);
        level.RunTo(judged + 2.0);
        Assert.True(level.Manager.feedbackText.ActiveSelf);
        Assert.False(hint.Enabled);

        level.RunTo(judged + 4.1);
        Assert.True(level.Gauge.isArrowMoving);
        Assert.True(hint.Enabled, "the hint does not come back for the retry");
    }

    [Fact]
    public void Level2_HintGoesAtTheReleaseThatTosses_ForGood()
    {
        var level = new Level2Driver();
        var hint = HintOf(level.Host);
        level.Frame();
        Assert.True(hint.Enabled);

        level.PressFrame();
        level.ReleaseFrame();
        level.Frame();
        Assert.False(hint.Enabled);

        // A new press held for half a second would be enough to show the hint if it followed the
        // hold alone; after the toss it must stay off.
        level.PressFrame();
        level.RunTo(level.Now + 0.5);
        Assert.False(hint.Enabled, "a later hold brings the hint back");
    }

    private static UIImage HintOf(HeadlessHost host) =>
        host.FindFirst<HintLine>()!.SceneObject.GetComponent<UIImage>()!;
}

/*
 * Checks that taps with no valid target leave a level's state and outcome alone. Two tests play
 * fixed cases, a double click across the change to level 2 and taps during level 4's collapse. The
 * other two use CsCheck to vary the frame length and the taps: they boot a level, win it with
 * TapInTheGreen, then let PlayStrayTaps and Run step the host while a Watch function asserts after
 * each frame that nothing has changed.
 */
using CsCheck;
using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Game.Tests.Level3;
using Knack.Game.Tests.Level4;
using Knack.Levels.Level2;
using Knack.Levels.Level3;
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
        // Level 1 has to be won first, because the NEXT LEVEL button shows after a success; 2.6 s
        // later it is up and can be clicked.
        level.PressWithNeedleCentred();
        level.ReleaseFrame();
        level.RunTo(level.Now + 2.6);
        var button = level.Manager.NextLevelButton.GetComponent<UIButton>()!;
        var on = button.Element.PixelRect.Center;

        // The first click's press and release both land on the button: level 1 sees neither.
        level.Host.PointerDown(on);
        level.Frame();
        // Had the press reached the level as well as the button, it could have counted as a miss.
        Assert.False(level.Manager.falseHit);
        level.Host.PointerUp(on);
        level.Frame();
        Assert.Equal(LevelFlow.Level2, level.Host.ActiveScene.Name);
        var toss = level.Host.FindFirst<Level2Manager>()!;

        // The first click has already used two frames since its press, so they are taken off. At
        // 0.08 s apart, about 0.047 s remain, and the second press then comes 0.08 s after the
        // first.
        level.Host.RunFor(apart - (2 * frame), frame);
        level.Host.PointerDown(on);
        level.Frame();
        level.Frame();
        level.Host.PointerUp(on);
        level.Frame();

        Assert.False(toss.blockControls);
        Assert.False(toss.pointDots.ActiveSelf);
        level.Host.RunFor(4, frame);
        // A toss would end in an outcome within these seconds. The same scene name and the same
        // manager instance together show that level 2 was neither left nor reloaded.
        Assert.Equal(LevelFlow.Level2, level.Host.ActiveScene.Name);
        Assert.Same(toss, level.Host.FindFirst<Level2Manager>());
    }

    [Fact]
    public void TapsWhileTheTowerFalls_TakeNoCup()
    {
        var f = new Level4Fixture();
        double placed = f.Place("Cup2.1_GHOST");
        // The first cup must be set down and its parking time over before the second cup is
        // placed, which is what brings the tower down.
        f.RunUntil(placed + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);
        f.Place("Cup3.1_GHOST");
        Assert.True(f.Collapsing);
        int taken = f.Pickup.cupNumber;

        // Five taps, each followed by half a second, spread over at least 2.5 s of the fall, so
        // more than its first moment is covered.
        for (int i = 0; i < 5; i++)
        {
            f.Tap();
            f.Host.RunFor(0.5, Level4Fixture.Frame);
            Assert.False(f.Pickup.HandPickup.ActiveSelf);
        }

        Assert.Equal(taken, f.Pickup.cupNumber);
    }

    /// <summary>
    /// A stray tap: seconds after the previous one, seconds held, and where, in fractions of the
    /// window (above the NEXT LEVEL button, which sits low in the middle).
    /// </summary>
    private static readonly Gen<(double After, double Hold, float X, float Y)> StrayTap =
        Gen.Select(Gen.Double[0.0, 1.2], Gen.Double[0.0, 0.3], Gen.Float[0f, 1f], Gen.Float[0.25f, 1f]);

    /// <summary>A frame length from 90 to 24 frames a second, and one to six stray taps.</summary>
    private static readonly Gen<(double Frame, (double After, double Hold, float X, float Y)[] Taps)> StrayPlay =
        Gen.Select(Gen.Double[1.0 / 90.0, 1.0 / 24.0], StrayTap.Array[1, 6]);

    /// <summary>
    /// Each of the 30 samples boots its own host, so no state passes from one play to the next.
    /// </summary>
    [Fact]
    public void Level1_AnyStrayTapsAfterAWin_ChangeNothing_TheButtonStillComes()
    {
        StrayPlay.Sample(play =>
        {
            var host = Boot(LevelFlow.Level1, play.Frame);
            var level = host.FindFirst<Knack.Levels.Level1.Level1Manager>()!;
            var scene = host.ActiveScene;
            FrameLoop.Until(() => level.gauge.IndicatorPanel.ActiveSelf, () => host.Frame(play.Frame), "the gauge panel");
            TapInTheGreen(host, level.gauge, play.Frame);
            Assert.True(level.trueHit);
            double release = host.GameTime;

            // The banner itself may appear, since a win shows one too; what must not appear is a
            // banner carrying one of the failure sprites.
            void Watch()
            {
                Assert.Same(scene, host.ActiveScene);
                Assert.False(level.falseHit);
                Assert.False(level.feedbackText.ActiveSelf && level.feedbackFail.Contains(level.feedbackText.GetComponent<UIImage>()!.Sprite));
            }

            PlayStrayTaps(host, play.Frame, play.Taps, Watch);
            // A play may be as short as a single quick tap, ending before the button is due, so
            // the run is carried on to 3 s after the release.
            Run(host, play.Frame, release + 3, Watch);
            Assert.True(level.NextLevelButton.ActiveSelf);
        }, iter: 30);
    }

    [Fact]
    public void Level3_AnyStrayTapsAfterBothHits_ChangeNothing_TheButtonStillComes()
    {
        StrayPlay.Sample(play =>
        {
            var host = Boot(Level3Driver.SceneIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Frame);
            var level = host.FindFirst<Level3Manager>()!;
            // Level 3 needs two hits. The second pass waits for the arrow to move again, because a
            // tap on a stopped gauge is judged a failure.
            for (int hit = 0; hit < 2; hit++)
            {
                FrameLoop.Until(() => level.gauge.isArrowMoving && level.gauge.IndicatorPanel.ActiveSelf, () => host.Frame(play.Frame), "the gauge to run");
                TapInTheGreen(host, level.gauge, play.Frame);
            }

            Assert.Equal(2, level.handTurn);
            double hitAt = host.GameTime;
            var hand1 = level.Hand1;

            // The turn count, the stopped gauge, the hand instance and its success animation are
            // all pinned, so a tap that began another attempt would show in at least one of them.
            void Watch()
            {
                Assert.Equal(2, level.handTurn);
                Assert.False(level.gauge.isArrowMoving);
                Assert.Same(hand1, level.Hand1);
                Assert.Equal(Level3Driver.SuccessAnimation, Level3Driver.AnimInt(level.Hand1));
                Assert.False(level.feedbackText.ActiveSelf && level.feedbackFail.Contains(level.feedbackText.GetComponent<UIImage>()!.Sprite));
            }

            PlayStrayTaps(host, play.Frame, play.Taps, Watch);
            Run(host, play.Frame, hitAt + 3.6, Watch);
            Assert.True(level.NextLevelButton.ActiveSelf);
        }, iter: 30);
    }

    /// <summary>
    /// Level 3 is reached by index, not by name, so a scene given as digits is parsed and booted by
    /// number. The seed is fixed, so a failing sample depends on the play alone, and one frame is
    /// run before the host is handed back.
    /// </summary>
    private static HeadlessHost Boot(string scene, double frame)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 7);
        if (int.TryParse(scene, out int index))
        {
            host.Boot(index);
        }
        else
        {
            host.Boot(scene);
        }

        host.Frame(frame);
        return host;
    }

    /// <summary>Taps (press, then release a frame later) in the frame whose swing brings the needle nearest the centre.</summary>
    private static void TapInTheGreen(HeadlessHost host, SwingGauge gauge, double frame)
    {
        // The needle moves this many degrees a frame: one frame's swing lands it within half of that of the centre.
        float step = (float)frame * SwingGauge.Sweep;
        // The test looks one frame ahead: the present angle plus one step in the direction of
        // doneTime is where the press frame will judge the needle. At 160 degrees a second a 1/60
        // s frame moves it 2.67 degrees, so it must land within 1.83 of the centre; at 1/24 s it
        // is 3.83, still well inside the 20 degree bound.
        FrameLoop.Until(
            () => gauge.isArrowMoving && MathF.Abs(gauge.ArrowAngle + (step * gauge.doneTime)) <= (step / 2f) + 0.5f,
            () => host.Frame(frame),
            "the needle to come to the centre");
        // This point is near the left edge, clear of the NEXT LEVEL button low in the middle.
        var corner = new System.Numerics.Vector2(5f, 700f);
        host.PointerDown(corner);
        host.Frame(frame);
        host.PointerUp(corner);
        host.Frame(frame);
    }

    /// <summary>
    /// The wait before a tap counts from the end of the previous tap's release frame. Press and
    /// release each get a frame of their own, so even a hold of 0 s is seen as a press followed by
    /// a release.
    /// </summary>
    private static void PlayStrayTaps(HeadlessHost host, double frame, (double After, double Hold, float X, float Y)[] taps, Action watch)
    {
        foreach (var tap in taps)
        {
            var at = new System.Numerics.Vector2(tap.X * host.Runtime.WindowWidth, tap.Y * host.Runtime.WindowHeight);
            Run(host, frame, host.GameTime + tap.After, watch);
            host.PointerDown(at);
            host.Frame(frame);
            watch();
            Run(host, frame, host.GameTime + tap.Hold, watch);
            host.PointerUp(at);
            host.Frame(frame);
            watch();
        }
    }

    /// <summary>
    /// The check runs after every frame rather than at the end, so a change that appears briefly
    /// and reverts is still caught.
    /// </summary>
    private static void Run(HeadlessHost host, double frame, double until, Action watch) =>
        FrameLoop.UntilTime(() => host.GameTime, until, () =>
        {
            host.Frame(frame);
            watch();
        });
}

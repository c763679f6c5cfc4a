/*
 * Drives levels 1 to 4 headlessly and compares the frame of each visible event with the frame
 * logged for its sound. A test acts through a level driver or fixture, reads the frame number
 * straight after the action, and watches later events frame by frame, keeping the first frame in
 * which each shows. Heard then checks that a clip played once in that frame, or never. One test
 * also measures the memory that the ticking gauge allocates.
 */
using Knack.Engine.Physics;
using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Game.Tests.Level2;
using Knack.Game.Tests.Level3;
using Knack.Game.Tests.Level4;
using Knack.Levels.Level3;
using Knack.Shell;

namespace Knack.Game.Tests.Sound;

/// <summary>
/// Every event a player sees in a level sounds its clip in the frame it happens, once. Each test plays
/// an attempt as a player would, notes the frame in which each event shows in the scene (the confetti
/// appears, the banner shows, the flipped table lands), and compares with what the audio module played.
/// </summary>
[Collection(SoundAloneCollection.Name)]
public sealed class LevelSoundTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Level1_Hit_TapConfettiKickLandingJingleAndClick()
    {
        var level = new Level1Driver(Frame);
        var host = level.Host;
        level.RunTo(2.2);
        level.PressWithNeedleCentred();
        // The frame number must be read before another frame runs, since FrameOf gives the last
        // frame run.
        long press = Heard.FrameOf(host);
        Heard.OnceIn(host, Sounds.Tap, press);
        Heard.OnceIn(host, Sounds.ConfettiPop, press);
        Heard.Never(host, Sounds.Kick);

        level.ReleaseFrame();
        Heard.OnceIn(host, Sounds.Kick, Heard.FrameOf(host));

        // -1 means not seen yet, and the guards below keep the first sighting. An event that never
        // shows leaves -1, which matches no logged frame, so its check fails.
        long landed = -1, banner = -1;
        level.RunTo(level.Now + 3.0, () =>
        {
            if (landed < 0 && level.Manager.TableFlip.NormalizedTime >= 1f)
            {
                landed = Heard.FrameOf(host);
            }

            if (banner < 0 && level.Banner.ActiveSelf)
            {
                banner = Heard.FrameOf(host);
            }
        });
        Heard.OnceIn(host, Sounds.TableThud, landed);
        Heard.OnceIn(host, Sounds.SuccessJingle, banner);
        // Checked again after three more seconds: the confetti is still on show, but its sound
        // must not have repeated.
        Heard.OnceIn(host, Sounds.ConfettiPop, press);
        Heard.Never(host, Sounds.Shove);
        Heard.Never(host, Sounds.MissSting);

        var button = level.Manager.NextLevelButton.GetComponent<UIElement>()!.PixelRect.Center;
        host.PointerDown(button);
        level.Frame();
        host.PointerUp(button);
        level.Frame();
        Assert.Equal(LevelFlow.Level2, host.ActiveScene.Name);
        // The log belongs to the host and not to the scene, so the click can still be read after
        // level 2 has replaced level 1.
        Assert.Single(Heard.Plays(host, Sounds.ButtonClick));
    }

    [Fact]
    public void Level1_Miss_TapShoveKickStingAndTheTableThudsAsItComesDown()
    {
        var level = new Level1Driver(Frame);
        var host = level.Host;
        level.RunTo(2.2);
        // More than 60 degrees out is far beyond the 20 degree success bound, so the press is a
        // sure miss even though the needle moves on during the press frame.
        FrameLoop.Until(() => MathF.Abs(level.Manager.gauge.ArrowAngle) > 60f, level.Frame, "the needle to swing wide");
        level.PressFrame();
        long press = Heard.FrameOf(host);
        level.ReleaseFrame();
        long release = Heard.FrameOf(host);
        // The miss raises falseHit, and the frame in which it is cleared again is taken as the
        // moment of the shove.
        FrameLoop.Until(() => !level.Manager.falseHit, level.Frame, "the shove");
        long shove = Heard.FrameOf(host);

        long banner = -1;
        level.RunTo(level.Now + 1.5, () => banner = banner < 0 && level.Banner.ActiveSelf ? Heard.FrameOf(host) : banner);
        Heard.OnceIn(host, Sounds.Tap, press);
        Heard.OnceIn(host, Sounds.Kick, release);
        Heard.OnceIn(host, Sounds.Shove, shove);
        Heard.OnceIn(host, Sounds.MissSting, banner);
        Heard.Never(host, Sounds.ConfettiPop);

        // The table rested on the floor from the start without a sound; it thuds only once shoved.
        var thuds = Heard.Plays(host, Sounds.TableThud);
        Assert.NotEmpty(thuds);
        // The table may bounce, so several thuds are accepted, but each must come after the shove
        // and be audible.
        Assert.All(thuds, t => Assert.True(t.Frame > shove && t.Volume > 0f, $"a thud in frame {t.Frame}, the shove in {shove}"));
    }

    [Fact]
    public void Level1_Gauge_TicksAsTheNeedleTurns_OnlyWhileItShows()
    {
        var level = new Level1Driver(Frame);
        var host = level.Host;
        var gauge = level.Manager.gauge;
        var turns = new List<long>();
        while (level.Now < 4.5)
        {
            // Visibility and direction are taken before the frame and the direction compared after
            // it, so a turn is charged to the frame that made it, and turns made while the panel
            // is hidden are left out.
            bool shown = gauge.IndicatorPanel.ActiveInHierarchy;
            float direction = gauge.doneTime;
            level.Frame();
            if (shown && gauge.doneTime != direction)
            {
                turns.Add(Heard.FrameOf(host));
            }
        }

        // Without this count, two empty lists would compare equal and the test would pass on a
        // silent gauge.
        Assert.InRange(turns.Count, 2, 3);
        Assert.Equal(turns, Heard.Plays(host, Sounds.GaugeTick).Select(p => p.Frame));
    }

    [Fact]
    public void Level1_SwingingGaugeAndItsTicks_AllocateNothingPerFrame()
    {
        var level = new Level1Driver(Frame);
        // Running to 3.5 s first puts the gauge in full swing, so the cost of loading and of first
        // use stays out of the measurement.
        level.RunTo(3.5);
        int ticks = Heard.Plays(level.Host, Sounds.GaugeTick).Length;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 130 frames at 60 a second last about 2.17 s. The needle turns once a second, so at least
        // two ticks must fall inside the measured stretch.
        level.Host.Frames(130, Frame);
        // The difference is taken before Plays is called again, because Plays builds a new array
        // and would add to the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Heard.Plays(level.Host, Sounds.GaugeTick).Length >= ticks + 2, "the gauge ticked meanwhile");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Level2_Success_WhooshLandingInTheCupConfettiAndJingle()
    {
        var level = new Level2Driver(Frame);
        var host = level.Host;
        level.TossAtFarEnd();
        long release = Heard.FrameOf(host);
        long landed = -1, confetti = -1, banner = -1;
        // Each variable takes the current frame when its event first shows and keeps that value
        // afterwards; one left at -1 makes its check fail.
        level.RunTo(level.Now + 3.0, () =>
        {
            long now = Heard.FrameOf(host);
            landed = landed < 0 && level.Matchbox.success ? now : landed;
            confetti = confetti < 0 && level.Manager.confettiEffect.ActiveSelf ? now : confetti;
            banner = banner < 0 && level.Banner.ActiveSelf ? now : banner;
        });

        Heard.OnceIn(host, Sounds.Whoosh, release);
        Heard.OnceIn(host, Sounds.CupLanding, landed);
        Heard.OnceIn(host, Sounds.ConfettiPop, confetti);
        Heard.OnceIn(host, Sounds.SuccessJingle, banner);
        Heard.Never(host, Sounds.MissSting);
    }

    [Fact]
    public void Level2_Miss_WhooshAndSting_NoLanding()
    {
        var level = new Level2Driver(Frame);
        var host = level.Host;
        level.TossAtNearEnd();
        long release = Heard.FrameOf(host);
        long banner = -1;
        level.RunTo(level.Now + 2.0, () => banner = banner < 0 && level.Banner.ActiveSelf ? Heard.FrameOf(host) : banner);

        Heard.OnceIn(host, Sounds.Whoosh, release);
        Heard.OnceIn(host, Sounds.MissSting, banner);
        // The landing sound marks a toss that ends in the cup, so a miss must be silent here, as
        // it must be for the confetti.
        Heard.Never(host, Sounds.CupLanding);
        Heard.Never(host, Sounds.ConfettiPop);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level3_Flip_SoundsAtThePress_AndTheLandingASecondLater(bool hit)
    {
        var level = new Level3Driver(Frame);
        var host = level.Host;
        level.RunTo(3.5);
        if (hit)
        {
            level.TapWithNeedleCentred();
        }
        else
        {
            level.TapWithNeedleOff();
        }

        // Tap and flip are both expected in the frame the driver's tap ended on, so frame and time
        // are noted before the level runs on.
        long press = Heard.FrameOf(host);
        double pressedAt = host.GameTime;
        level.RunTo(level.Now + 2.0);

        Heard.OnceIn(host, Sounds.Tap, press);
        Heard.OnceIn(host, Sounds.Flip, press);
        // A hit and a miss have different landing sounds, and the one for the other outcome must
        // not be heard at all.
        Heard.Never(host, hit ? Sounds.BottleFall : Sounds.BottleUpright);
        var landing = Assert.Single(Heard.Plays(host, hit ? Sounds.BottleUpright : Sounds.BottleFall));
        // A timed event can fire only on a frame, so it may come up to one frame after it is due,
        // about 0.017 s here; the 1e-4 below allows for rounding in the clock.
        Assert.InRange(landing.GameTime - pressedAt, Level3Scene.FlipLandingSeconds - 1e-4, Level3Scene.FlipLandingSeconds + Frame);
        var banner = Assert.Single(Heard.Plays(host, hit ? Sounds.SuccessJingle : Sounds.MissSting));
        Assert.InRange(banner.GameTime - pressedAt, 1.8 - 1e-4, 1.8 + Frame);
    }

    [Fact]
    public void Level4_PickUpPlaceAndCollapse()
    {
        var f = new Level4Fixture();
        var host = f.Host;
        double released = f.Place("Cup2.1_GHOST");
        var pickups = Heard.Plays(host, Sounds.CupPickup);
        // Place has finished the whole move by the time it returns, so the frame of the pick-up is
        // recovered from the first tap in the log.
        Assert.Equal(Heard.Plays(host, Sounds.Tap)[0].Frame, Assert.Single(pickups).Frame);

        var ghost = f.Ghost("Cup2.1_GHOST");
        // The ghost's collider is switched off when the cup takes its place, which makes it a
        // visible sign of the placing that does not depend on sound.
        FrameLoop.Until(() => !ghost.GetComponent<BoxCollider>()!.Enabled, () => host.Frame(Frame), "the cup to be placed");
        long placed = Heard.FrameOf(host);
        Heard.OnceIn(host, Sounds.CupClack, placed);
        Heard.OnceIn(host, Sounds.SuccessJingle, placed);
        // Place returns the time of the release, so the clack must follow it by the placing time,
        // equal to three decimals.
        Assert.Equal(Level4Fixture.PlacingSeconds, Heard.Plays(host, Sounds.CupClack)[0].GameTime - released, 3);

        host.RunFor(1.2, Frame);
        f.Place("Cup3.1_GHOST");
        FrameLoop.Until(() => f.Collapsing, () => host.Frame(Frame), "the collapse");
        long collapse = Heard.FrameOf(host);
        host.RunFor(1.0, Frame);
        Heard.OnceIn(host, Sounds.Collapse, collapse);
        Heard.OnceIn(host, Sounds.MissSting, collapse);
        // The second cup brings the tower down instead of settling, so the one clack is still that
        // of the first cup.
        Assert.Single(Heard.Plays(host, Sounds.CupClack));
    }
}

/*
 * Checks level 2's hold-and-release toss by booting the scene through Level2Driver and reading the
 * manager, the matchbox's rigid body and the banner after chosen frames. Each test boots its own
 * level, so no state passes between them. A toss is judged once, at the release, from the x scale
 * of the dots; what follows is timed in game time from that release. Timed checks run to one frame
 * before the due moment, asserting that nothing has happened yet, then run a single frame and
 * assert that it has.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Levels.Level2;

namespace Knack.Game.Tests.Level2;

public sealed class Level2ControllerTests
{
    /// <summary>
    /// Nothing is pressed here. The box has gravity off, so two seconds of frames must leave its
    /// position exactly equal, not just close.
    /// </summary>
    [Fact]
    public void Start_HidesTheGuideAndOutcomeProps_AndTheMatchboxFloats()
    {
        var level = new Level2Driver();
        var m = level.Manager;
        level.Frame();

        Assert.False(level.Banner.ActiveSelf);
        Assert.False(m.pointDots.ActiveSelf);
        Assert.False(m.point3Ghost.ActiveSelf);
        Assert.False(m.NextLevelButton.ActiveSelf);
        Assert.False(m.confettiEffect.ActiveSelf);
        Assert.False(m.Trajectory.ActiveSelf);
        Assert.False(m.HandAnim.Enabled);
        Assert.False(m.matchboxAnimator.Enabled);
        Assert.False(m.cupAnimator.Enabled);
        // Two manager fields refer to the one rigid body, so a change made through either shows in
        // both.
        Assert.Same(level.Body, m.rb);
        Assert.Same(level.Body, m.matchBoxRB);
        Assert.False(level.Body.UseGravity);

        var start = level.BoxPosition;
        level.RunTo(2.0);
        Assert.Equal(start, level.BoxPosition);
        Assert.False(m.pointDots.ActiveSelf);
    }

    /// <summary>
    /// Both edges are exclusive: 1.69 and 2 fail, while 1.6901 and 1.999 pass. The driver writes
    /// the stretch just before the release frame, so these values need not be ones the swing
    /// reaches; its own maximum is 4.5 / 2.5 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(1.69f, false)]
    [InlineData(2f, false)]
    [InlineData(1.5f, false)]
    [InlineData(2.3f, false)]
    [InlineData(1.6901f, true)]
    [InlineData(1.75f, true)]
    [InlineData(1.999f, true)]
    public void Release_SucceedsOnlyWithTheDotStretchStrictlyInsideTheBand(float stretch, bool success)
    {
        var level = new Level2Driver();
        level.TossWithStretch(stretch);
        var m = level.Manager;

        Assert.Equal(success, m.successBool);
        Assert.Equal(success, m.matchboxAnimator.Enabled);
        Assert.Equal(success, m.cupAnimator.Enabled);
        Assert.True(m.blockControls);
        Assert.True(m.HandAnim.Enabled);
        Assert.False(m.pointDots.ActiveSelf);
        Assert.False(m.point3Ghost.ActiveSelf);
        Assert.False(m.Trajectory.ActiveSelf);
    }

    /// <summary>
    /// Uses the swing's real stretch instead of a written one. At 1.0 s the far point is at x =
    /// 4.5, a stretch of 1.8 inside the band; at 2.0 s it is back at x = 2, a stretch of 0.8 below
    /// it.
    /// </summary>
    [Fact]
    public void Release_AtTheFarEndOfTheSwingSucceeds_AtTheNearEndFails()
    {
        var far = new Level2Driver();
        far.TossAtFarEnd();
        Assert.True(far.Manager.successBool);

        var near = new Level2Driver();
        near.TossAtNearEnd();
        Assert.False(near.Manager.successBool);
    }

    /// <summary>
    /// The start times fall at different phases of the 2 s wave, so a swing timed from the press
    /// would miss the expected x. Pressing after 0.55 s makes the first held frame 0.6 s, where x =
    /// 2 + 2.5 * 0.6 = 3.5 and the stretch is 1.4.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.55)]
    [InlineData(1.3)]
    [InlineData(2.7)]
    public void Hold_FarPointFollowsThePingPongOfGameTime_NotOfTheHold(double holdFrom)
    {
        var level = new Level2Driver(frame: 0.05);
        level.RunTo(holdFrom);
        // Until the pointer is held the far point keeps its scene position, however much game time
        // has passed.
        Assert.Equal(Level2Scene.FarPointStart, level.FarPoint);

        level.PressFrame();
        // Fifty frames of 0.05 s cover 2.5 s, more than one whole swing, so both turning points
        // are crossed.
        for (int i = 0; i < 50; i++)
        {
            Assert.True(level.Manager.pointDots.ActiveSelf);
            Assert.True(level.Manager.point3Ghost.ActiveSelf);
            var p = level.FarPoint;
            Assert.Equal(Level2Driver.ExpectedFarX(level.Now), p.X, 4);
            Assert.Equal(1.9f, p.Y);
            Assert.Equal(0f, p.Z);
            Assert.InRange(p.X, 2f, 4.5f);

            // The guide line stretches the dots from this frame's far point.
            Assert.Equal(p.X / 2.5f, level.DotStretch, 5);
            level.Frame();
        }
    }

    /// <summary>
    /// The long 0.3 s release frame moves the clock far enough to flip the verdict if the far point
    /// were updated again: x = 4.5 is a stretch of 1.8 and lands, x = 3.75 is 1.5 and misses.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)] // held at x = 4.5; the release frame's clock alone would give x = 3.75
    [InlineData(0.7, false)] // held at x = 3.75; the release frame's clock alone would give x = 4.5
    public void Release_JudgesTheStretchFromTheLastHeldFarPoint(double lastHeld, bool success)
    {
        var level = new Level2Driver(frame: 0.05);
        level.RunTo(lastHeld - 0.05);
        level.PressFrame();
        Assert.Equal(lastHeld, level.Now, 6);
        float held = level.FarPoint.X;

        level.ReleaseFrame(0.3);

        Assert.Equal(held, level.FarPoint.X);
        Assert.Equal(success, level.Manager.successBool);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SecondHold_AfterTheToss_ShowsNoGuide_AndItsReleaseChangesNothing(bool firstSucceeds)
    {
        var level = new Level2Driver();
        var m = level.Manager;
        level.TossWithStretch(firstSucceeds ? 1.8f : 1f);
        double release = level.Now;
        level.RunTo(release + 0.2);

        // The outcome is decided: a hold brings no guide back.
        var far = level.FarPoint;
        level.PressFrame();
        level.RunTo(release + 0.4, () => Assert.False(m.pointDots.ActiveSelf || m.point3Ghost.ActiveSelf));
        Assert.Equal(far, level.FarPoint);
        // Writes the stretch that would give the opposite verdict, so judging the second release
        // would flip successBool and fail the checks below.
        m.pointDots.Transform.LocalScale = new Vector3(firstSucceeds ? 1f : 1.8f, 1f, 1f);
        level.ReleaseFrame();

        Assert.False(m.pointDots.ActiveSelf);
        Assert.False(m.point3Ghost.ActiveSelf);
        Assert.Equal(firstSucceeds, m.successBool);
        Assert.Equal(firstSucceeds, m.matchboxAnimator.Enabled);

        // Exactly one restart runs, timed from the first release.
        level.RunTo(release + 3 - level.FrameSeconds, () => Assert.False(level.Reloaded));
        level.Frame();
        Assert.Equal(!firstSucceeds, level.Reloaded);
        if (firstSucceeds)
        {
            Assert.True(m.NextLevelButton.ActiveSelf);
        }
    }

    /// <summary>
    /// rotateMatchbox marks a push that is still pending: the release sets it, and the next physics
    /// step applies the push and clears it. That is why the body is still at rest straight after
    /// the release frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LaunchPush_ActsInBothOutcomes_ForExactlyOnePhysicsStep(bool success)
    {
        var level = new Level2Driver(frame: 0.02);
        level.TossWithStretch(success ? 1.8f : 1f);
        Assert.True(level.Manager.rotateMatchbox);
        Assert.Equal(Vector3.Zero, level.Body.Velocity);

        level.Frame(0.02);
        Assert.False(level.Manager.rotateMatchbox);
        var v = level.Body.Velocity;
        var w = level.Body.AngularVelocity;
        const float dt = 0.02f; // one physics step
        var s = Level2Scene.MatchboxSize;
        // Moment of inertia of a solid box about its z axis, m(x² + y²) / 12, which turns the
        // torque of 20 into the expected spin. The force of 5 over one 0.02 s step gives 0.1 / 2
        // kg = 0.05 m/s upward.
        float inertiaZ = Level2Scene.MatchboxMass * ((s.X * s.X) + (s.Y * s.Y)) / 12f;
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(5f * dt / Level2Scene.MatchboxMass, v.Y, 5);
        Assert.Equal(20f * dt / inertiaZ, w.Z, 2);

        // Three more steps in one frame: no gravity, no drag, no further push.
        level.Frame(0.06);
        Assert.Equal(v, level.Body.Velocity);
        Assert.Equal(w, level.Body.AngularVelocity);
    }

    /// <summary>
    /// A frame of zero length runs no physics step, so the push has to stay pending across such
    /// frames instead of being dropped.
    /// </summary>
    [Fact]
    public void ZeroLengthFrames_AtTheRelease_HoldThePushForTheNextPhysicsStep_AndMoveNoTimes()
    {
        var level = new Level2Driver();
        level.PressFrame();
        level.Frame();
        level.Manager.pointDots.Transform.LocalScale = Vector3.One;
        level.ReleaseFrame(0);
        double release = level.Now;
        level.Frame(0);
        level.Frame(0);
        Assert.True(level.Manager.rotateMatchbox);
        Assert.Equal(Vector3.Zero, level.Body.Velocity);

        level.Frame(0.02);
        Assert.False(level.Manager.rotateMatchbox);
        Assert.Equal(5f * 0.02f / Level2Scene.MatchboxMass, level.Body.Velocity.Y, 5);

        // The 0.02 s frame shifts later frames off the 1/60 s grid: the loop ends about 2.987 s
        // after the release, and the next frame, at about 3.003 s, is the first past the 3 s mark.
        level.RunTo(release + 3 - level.FrameSeconds, () => Assert.False(level.Reloaded));
        level.Frame();
        Assert.True(level.Reloaded);
    }

    /// <summary>
    /// The pointer goes down after the failed toss and stays down across the reload, so the new
    /// manager sees a hold without a new press.
    /// </summary>
    [Fact]
    public void HeldThroughTheReload_TheNewSceneShowsTheGuide_AndItsReleaseIsItsOwnFirstToss()
    {
        var level = new Level2Driver();
        level.TossWithStretch(1f);
        level.Host.PointerDown(Level2Driver.TapPoint);
        level.RunTo(level.Now + 3.2);
        Assert.True(level.Reloaded);

        // The driver's Manager still belongs to the old scene, so the new one is looked up and
        // read directly.
        var fresh = level.Host.FindFirst<Level2Manager>()!;
        Assert.NotSame(level.Manager, fresh);
        Assert.True(fresh.pointDots.ActiveSelf);
        Assert.False(fresh.blockControls);
        level.RunTo(5.0); // the far end of the swing
        Assert.InRange(fresh.pointDots.Transform.LocalScale.X, 1.79f, 1.8f);
        level.ReleaseFrame();

        Assert.True(fresh.blockControls);
        Assert.True(fresh.successBool);
    }

    [Fact]
    public void Success_NoFailureFlight_GravityStaysOff_ConfettiAt1s_ButtonAt3s_BannerFrom1To3s()
    {
        var level = new Level2Driver();
        var m = level.Manager;
        level.TossWithStretch(1.8f);
        double release = level.Now;

        level.RunTo(release + 1 - level.FrameSeconds, () =>
        {
            Assert.False(m.confettiEffect.ActiveSelf);
            Assert.False(level.Banner.ActiveSelf);
            Assert.False(level.Body.UseGravity);
            Assert.Equal(0f, level.Body.Velocity.X, 5); // no sideways nudge
        });
        level.Frame();
        Assert.True(m.confettiEffect.ActiveSelf);
        Assert.True(level.Banner.ActiveSelf);
        // The picture may be any of the first five entries, so the check does not depend on the
        // random seed.
        Assert.Contains(level.BannerPicture, m.feedbackSuccessfull[..5]);

        level.RunTo(release + 3 - level.FrameSeconds, () =>
        {
            Assert.False(m.NextLevelButton.ActiveSelf);
            Assert.True(level.Banner.ActiveSelf);
            Assert.False(level.Body.UseGravity);
        });
        level.Frame();
        Assert.True(m.NextLevelButton.ActiveSelf);
        Assert.False(level.Banner.ActiveSelf);

        // Runs to twice the failure's 3 s reload delay, to show that a success never starts that
        // reload.
        level.RunTo(release + 6, () => Assert.False(level.Reloaded));
        Assert.False(level.Body.UseGravity);
        Assert.True(level.Matchbox.success);
    }

    [Fact]
    public void Failure_FliesAboveTheTopDot_DropsUprightWithTheNudgeAt0_5s_BannerFrom1_5To2_5s_ReloadsAt3s()
    {
        var level = new Level2Driver();
        var m = level.Manager;
        level.TossAtNearEnd();
        double release = level.Now;
        var top = m.topPointDot.Transform.Position;
        var target = new Vector3(top.X, top.Y + 1.7f, top.Z);

        level.RunTo(release + 0.5 - level.FrameSeconds, () => Assert.False(level.Body.UseGravity));
        var before = level.BoxPosition;
        // One frame before arrival the box must already have covered over half the way, which
        // rules out a jump on the last frame.
        Assert.True(Vector3.Distance(before, target) < Vector3.Distance(Level2Scene.MatchboxStart, target) / 2f);
        level.Frame();
        Assert.Equal(target, level.BoxPosition);
        Assert.True(level.Body.UseGravity);
        Assert.False(m.rotateMatchbox);

        // The nudge acts in the next physics step: 0.3 N s sideways on the 2 kg box.
        level.Frame();
        Assert.Equal(0.3f / Level2Scene.MatchboxMass, level.Body.Velocity.X, 4);

        level.RunTo(release + 1.0);
        Assert.True(Rotations.Angle(level.Matchbox.Transform.Rotation, Quaternion.Identity) < 0.01f);

        level.RunTo(release + 1.5 - level.FrameSeconds, () => Assert.False(level.Banner.ActiveSelf));
        level.Frame();
        Assert.True(level.Banner.ActiveSelf);
        Assert.Contains(level.BannerPicture, m.feedbackFail[..5]);
        level.RunTo(release + 2.5 - level.FrameSeconds, () => Assert.True(level.Banner.ActiveSelf));
        level.Frame();
        Assert.False(level.Banner.ActiveSelf);

        level.RunTo(release + 3 - level.FrameSeconds, () =>
        {
            Assert.False(level.Reloaded);
            Assert.False(m.NextLevelButton.ActiveSelf);
            Assert.False(m.confettiEffect.ActiveSelf);
        });
        level.Frame();
        Assert.True(level.Reloaded);
        // Reloaded only tells that the active scene is another object; the name shows that it is
        // level 2 again.
        Assert.Equal("Level2", level.Host.ActiveScene.Name);
    }
}

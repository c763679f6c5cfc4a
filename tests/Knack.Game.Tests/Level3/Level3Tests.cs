/*
 * Plays level 3 through Level3Driver and checks the opening's timing, the hit window, what follows
 * a hit or a miss, and the presses that must have no effect. The driver runs the scene's first
 * frame on creation, and RunTo counts from there. Tap runs the frame that sees the press, so d.Now
 * read right after it is the time later deadlines are added to. A state is reached in order: 3.5 s
 * for the gauge, a tap, then 3.5 s after a hit or 4 s after a miss until the gauge runs again.
 */
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level3;
using Knack.Shell;

namespace Knack.Game.Tests.Level3;

public sealed class Level3Tests
{
    /// <summary>
    /// One frame at the driver's default length. A check at T - Dt followed by one at T pins an
    /// event to a single frame: the resting hand must be hidden at 2.5 s less 1/60 s and shown at
    /// 2.5 s.
    /// </summary>
    private const double Dt = 1.0 / 60.0;

    /// <summary>
    /// Where the resting hands stand, at a height of 3.4. The flipping hands share the same X but
    /// sit at 1.55, so the two kinds cannot be compared by position.
    /// </summary>
    private static readonly Vector3 Hand1Rest = new(-5.7f, 3.4f, 0f);
    private static readonly Vector3 Hand2Rest = new(-2.5f, 3.4f, 0f);

    /// <summary>
    /// Reads the scene as the first frame left it, then stops just before and just after each step
    /// of the opening, so an event that comes early fails as surely as one that comes late.
    /// </summary>
    [Fact]
    public void Opening_CameraStartsAtTheStartPose_HandAt2_5s_GaugeAt3_5s()
    {
        var d = new Level3Driver();
        var m = d.Manager;

        Assert.Equal(m.startCamTrans.Position, d.Camera.Position);
        Assert.Equal(m.startCamTrans.Rotation, d.Camera.Rotation);
        Assert.False(m.feedbackText.ActiveSelf);
        Assert.False(m.NextLevelButton.ActiveSelf);
        Assert.False(m.Hand1.ActiveSelf || m.Hand2.ActiveSelf || m.Hand1IDLE.ActiveSelf || m.Hand2IDLE.ActiveSelf);
        Assert.Equal(Level3Driver.RestAnimation, Level3Driver.AnimInt(m.Hand1));
        Assert.Equal(Level3Driver.RestAnimation, Level3Driver.AnimInt(m.Hand2));

        d.RunTo(1.0 - Dt);
        Assert.Equal(m.startCamTrans.Position, d.Camera.Position); // nothing moves the camera before 1 s
        // One frame past the second, so that the flag is up and the camera has already made a step
        // away from the start pose.
        d.RunTo(1.0 + Dt);
        Assert.True(m.shoulderCamBool);
        Assert.NotEqual(m.startCamTrans.Position, d.Camera.Position);

        d.RunTo(2.5 - Dt);
        Assert.False(m.Hand1IDLE.ActiveSelf);
        Assert.True(m.PlayerCharacter.ActiveSelf);
        d.RunTo(2.5);
        Assert.True(m.Hand1IDLE.ActiveSelf);
        Assert.False(m.PlayerCharacter.ActiveSelf);
        // The camera's goal passes from the shoulder pose to hand 1: one flag is up and the other
        // down by the same frame. At 3.5 s the hand 1 flag is down as well.
        Assert.True(m.hand1camBool);
        Assert.False(m.shoulderCamBool);

        d.RunTo(3.5 - Dt);
        Assert.False(d.Panel.ActiveSelf);
        Assert.False(d.Gauge.isArrowMoving);
        d.RunTo(3.5);
        Assert.True(d.Panel.ActiveSelf);
        Assert.True(d.Gauge.isArrowMoving);
        Assert.False(m.hand1camBool);

        // The gauge starts in the next frame, from -80 degrees towards +80.
        d.Frame();
        // The phase runs from 0 and grows by the frame length, and the angle is phase * 160 - 80.
        // After one frame of 1/60 s the needle is therefore at about -77.3 degrees.
        Assert.Equal((float)Dt, d.Gauge.timeM, 1e-6f);
        Assert.Equal(0, m.handTurn);
    }

    /// <summary>
    /// The bounds themselves miss and only angles strictly between -20 and +20 hit. Each row gives
    /// the phase before the press frame, the angle that frame must reach, and the outcome.
    /// </summary>
    [Theory]
    [InlineData(0.609375f, 20f, false)] // a 1/64 s frame lands on exactly +20
    [InlineData(0.359375f, -20f, false)]
    [InlineData(0.59375f, 17.5f, true)]
    [InlineData(0.375f, -17.5f, true)]
    public void Press_OnTheWindowBounds_IsAMiss_JustInsideIsAHit(float phaseBefore, float angle, bool hit)
    {
        var d = new Level3Driver(1.0 / 64.0);
        d.RunTo(3.5);
        d.Frame();
        // Sets the phase one frame short of the wanted angle, because the press frame still swings
        // the needle before it is judged. With the direction at +1, 0.609375 + 1/64 = 0.625, and
        // 0.625 * 160 - 80 = 20. The direction has to be set too, or the step could go the other
        // way.
        d.Gauge.timeM = phaseBefore;
        d.Gauge.doneTime = 1f;

        d.Tap();

        // Compared without a tolerance: the phases and the 1/64 s frame are binary fractions that
        // a float holds exactly, so rounding cannot push the needle across a bound.
        Assert.Equal(angle, d.Gauge.ArrowAngle);
        Assert.Equal(hit ? 1 : 0, d.Manager.handTurn);
        int anim = Level3Driver.AnimInt(d.Manager.Hand1);
        // A miss may play either of two animations, so both values are accepted; a hit has just
        // the one.
        Assert.Contains(anim, hit ? new[] { 4 } : new[] { 1, 2 });
        Assert.False(d.Gauge.isArrowMoving);
    }

    [Fact]
    public void HitOfHand1_RaisesTheTurnAtOnce_HidesThePanelAt0_5s_AndRearmsForHand2At3_5s()
    {
        var d = new Level3Driver();
        var m = d.Manager;
        d.HitHand1();
        double pressed = d.Now;
        // Phase and direction are kept from the press frame, to show later that the gauge stood
        // still and then went on from the same place.
        float stoppedPhase = d.Gauge.timeM;
        float stoppedDirection = d.Gauge.doneTime;

        Assert.Equal(1, m.handTurn);
        Assert.True(m.Hand1.ActiveSelf);
        Assert.False(m.Hand1IDLE.ActiveSelf);
        Assert.Equal(new Vector3(-5.7f, 1.55f, 0f), m.Hand1.Transform.Position);
        Assert.Equal(Level3Driver.SuccessAnimation, Level3Driver.AnimInt(m.Hand1));

        d.RunTo(pressed + 0.5 - Dt);
        Assert.True(d.Panel.ActiveSelf);
        d.RunTo(pressed + 0.5);
        Assert.False(d.Panel.ActiveSelf);

        // Up to the last frame before the re-arm the panel stays hidden and the first model arm
        // stays shown; both change together at 3.5 s.
        d.RunTo(pressed + 3.5 - Dt);
        Assert.False(d.Panel.ActiveSelf);
        Assert.True(m.Hand1Model.ActiveSelf);
        Assert.Equal(stoppedPhase, d.Gauge.timeM); // stopped all along
        d.RunTo(pressed + 3.5);
        Assert.True(d.Panel.ActiveSelf);
        Assert.True(d.Gauge.isArrowMoving);
        Assert.False(m.Hand1Model.ActiveSelf);
        Assert.True(m.Hand2IDLE.ActiveSelf);
        Assert.True(m.hand2camBool);

        // The swing resumes from where it stopped, not from -80 degrees.
        d.Frame();
        // One frame moves the phase by frame length times direction. The needle was stopped within
        // 10 degrees of the centre, a phase between 0.4375 and 0.5625, so a step of about 0.017
        // cannot reach an end and turn round.
        Assert.Equal(stoppedPhase + ((float)Dt * stoppedDirection), d.Gauge.timeM, 1e-6f);

        // The camera keeps closing on the hand-2 pose.
        d.RunTo(pressed + 8);
        Assert.True((d.Camera.Position - m.hand2CamTrans.Position).Length() < 1e-3f);
    }

    [Fact]
    public void PressWhileTheHitOfHand1PlaysOut_DoesNothing()
    {
        var d = new Level3Driver();
        var m = d.Manager;
        d.HitHand1();
        double hit = d.Now;
        // Lets the level see the release that the first tap left pending; without this frame the
        // second press would not be a separate one.
        d.Frame();

        d.Tap();

        Assert.Equal(1, m.handTurn);
        Assert.False(m.Hand2.ActiveSelf);
        Assert.Equal(Level3Driver.RestAnimation, Level3Driver.AnimInt(m.Hand2));
        // Timed from the hit and not from the second press: the ignored press must neither delay
        // the re-arm nor replace the success picture.
        d.RunTo(hit + 3.5);
        Assert.True(d.Gauge.isArrowMoving);
        Assert.True(m.Hand2IDLE.ActiveSelf);
        Assert.Contains(m.feedbackText.GetComponent<UIImage>()!.Sprite, m.feedbackSuccessfull);
    }

    [Fact]
    public void EachStation_ShowsOneArm_TheRestingHandsWhileItRests_TheModelArmOnceItFlips()
    {
        var d = new Level3Driver();
        var m = d.Manager;
        // Looks at the model's first child as well, because the model root can be active while the
        // arm below it is hidden.
        bool ModelArmShown(Engine.Core.SceneObject model) => model.ActiveInHierarchy && model.Transform.GetChild(0).SceneObject.ActiveInHierarchy;

        d.RunTo(3.6);
        Assert.True(m.Hand1IDLE.ActiveSelf);
        Assert.False(ModelArmShown(m.Hand1Model));
        Assert.True(ModelArmShown(m.Hand2Model)); // hand 2 waits with its arm on the table

        d.TapWithNeedleCentred();
        Assert.False(m.Hand1IDLE.ActiveSelf);
        Assert.True(ModelArmShown(m.Hand1Model));

        // The re-arm comes 3.5 s after the hit; the extra 0.1 s puts the check clearly past it,
        // with the gauge running for the next tap.
        d.RunTo(d.Now + 3.6);
        Assert.True(m.Hand2IDLE.ActiveSelf);
        Assert.False(ModelArmShown(m.Hand2Model));
        d.TapWithNeedleCentred();
        Assert.True(ModelArmShown(m.Hand2Model));
    }

    [Fact]
    public void HitOfHand2_ShowsTheButtonAt3_5s_AndLeavesTheGaugeStopped()
    {
        var d = new Level3Driver();
        var m = d.Manager;
        d.HitHand1();
        // The gauge is stopped until 3.5 s after the first hit, and TapWithNeedleCentred fails if
        // it is not running.
        d.RunTo(d.Now + 3.5);
        d.TapWithNeedleCentred();
        double pressed = d.Now;

        Assert.Equal(2, m.handTurn);
        Assert.Equal(Level3Driver.SuccessAnimation, Level3Driver.AnimInt(m.Hand2));
        Assert.Equal(new Vector3(-2.5f, 1.55f, 0f), m.Hand2.Transform.Position);

        d.RunTo(pressed + 0.5);
        Assert.False(d.Panel.ActiveSelf);
        d.RunTo(pressed + 3.5 - Dt);
        Assert.False(m.NextLevelButton.ActiveSelf);
        Assert.True(m.Hand2Model.ActiveSelf);
        d.RunTo(pressed + 3.5);
        Assert.True(m.NextLevelButton.ActiveSelf);
        Assert.False(m.Hand2Model.ActiveSelf);

        // Hand 1's hit restarts the gauge at 3.5 s, so waiting to 6 s shows that no such restart
        // follows the last hit.
        d.RunTo(pressed + 6);
        Assert.False(d.Gauge.isArrowMoving);
        Assert.False(d.Panel.ActiveSelf);
    }

    [Fact]
    public void SuccessfulFlip_LeavesTheBottleStandingOnTheTable()
    {
        var d = new Level3Driver();
        d.HitHand1();
        // At 3 s the flip is over but the 3.5 s switch to the next hand has not come yet.
        d.RunTo(d.Now + 3);

        var bottle = d.Manager.Hand1.Transform.GetChild(0);
        // The position is the bottle's centre, so a standing bottle has it half its height above
        // the table top. The dot product below allows a lean of about 2.5 degrees.
        Assert.Equal(Level3Scene.TableTop + (Level3Scene.BottleHeight / 2f), bottle.Position.Y, 1e-3f);
        Assert.True(Vector3.Dot(bottle.Up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Miss_ReplacesTheHand4sLater_BottleFalls_GaugeRunsAgain(bool secondHand)
    {
        var d = new Level3Driver();
        var m = d.Manager;
        if (secondHand)
        {
            // Hand 2 gets its turn only through a hit on hand 1, followed by the 3.5 s re-arm.
            d.HitHand1();
            d.RunTo(d.Now + 3.5);
        }
        else
        {
            d.RunTo(3.5);
        }

        // These references are taken before the press, since the repair puts new objects into the
        // manager's members and the old ones could no longer be reached through it.
        var oldFlipping = secondHand ? m.Hand2 : m.Hand1;
        var oldResting = secondHand ? m.Hand2IDLE : m.Hand1IDLE;
        var bottle = oldFlipping.Transform.GetChild(0);
        var oldModel = secondHand ? m.Hand2Model : m.Hand1Model;
        d.TapWithNeedleOff();
        double pressed = d.Now;

        Assert.Contains(Level3Driver.AnimInt(oldFlipping), new[] { 1, 2 });
        Assert.True(oldFlipping.ActiveSelf);
        Assert.False(oldResting.ActiveSelf);
        Assert.False(d.Gauge.isArrowMoving);

        d.RunTo(pressed + 4 - Dt);
        Assert.Same(oldFlipping, secondHand ? m.Hand2 : m.Hand1);
        Assert.Same(oldFlipping.Transform, bottle.Parent);
        var before = bottle.Position;

        d.RunTo(pressed + 4);
        var body = bottle.SceneObject.GetComponent<RigidBody>()!;
        Assert.Null(bottle.Parent);
        // Letting go must keep the bottle's place in the world although it loses its parent. The
        // earlier position was read one frame before, so a jump would show here.
        Assert.Equal(before, bottle.Position);
        Assert.True(body.UseGravity);
        Assert.False(body.IsKinematic);

        var newResting = secondHand ? m.Hand2IDLE : m.Hand1IDLE;
        Assert.NotSame(oldResting, newResting);
        Assert.True(newResting.ActiveInHierarchy);
        Assert.Equal(secondHand ? Hand2Rest : Hand1Rest, newResting.Transform.Position);
        Assert.Equal(Quaternion.Identity, newResting.Transform.Rotation);
        Assert.False(oldResting.Exists, "A replaced resting hand is never shown again: it goes.");

        var newFlipping = secondHand ? m.Hand2 : m.Hand1;
        Assert.NotSame(oldFlipping, newFlipping);
        Assert.False(oldFlipping.Exists, "A replaced flipping hand is never shown again: it goes.");
        Assert.False(newFlipping.ActiveSelf);
        Assert.Equal(Level3Driver.RestAnimation, Level3Driver.AnimInt(newFlipping));
        // The manager holds the animator separately from the hand. It must follow the replacement,
        // or the next flip would drive the animator of a hand that is gone.
        Assert.Same(newFlipping.GetComponent<Animator>(), secondHand ? m.Hand2Animator : m.Hand1Animator);
        Assert.Equal("Bottle", newFlipping.Transform.GetChild(0).Name);
        Assert.True(Level3Driver.BottleBody(newFlipping).IsKinematic);

        Assert.True(d.Panel.ActiveSelf);
        Assert.True(d.Gauge.isArrowMoving);
        Assert.True(oldModel.ActiveSelf);
        Assert.Equal(secondHand ? 1 : 0, m.handTurn);

        // Let go, the bottle settles under physics and stays in the scene.
        d.RunTo(pressed + 7);
        Assert.True(bottle.SceneObject.Exists);
        // Either sign of rest will do: the body may be almost still without having gone to sleep.
        Assert.True(body.IsSleeping || body.Velocity.Length() < 0.05f);
        Assert.True(bottle.Position.Y > Level3Scene.TableTop - 0.05f, "The bottle lands on the table.");
    }

    [Fact]
    public void LetGoBottle_ThatLeavesTheTable_Goes3sLater_OneOnTheTableStays()
    {
        var d = new Level3Driver();
        d.RunTo(3.5);
        // Two misses on hand 1 let go two bottles. Each is picked up before its own press, because
        // afterwards Hand1 is a new hand with a new bottle.
        var falling = d.Manager.Hand1.Transform.GetChild(0).SceneObject;
        d.TapWithNeedleOff();
        d.RunTo(d.Now + 4);
        d.TapWithNeedleOff();
        var staying = d.Manager.Hand1.Transform.GetChild(0).SceneObject;
        d.RunTo(d.Now + 4);
        Assert.Null(falling.Transform.Parent);

        // Knocked off the table's front edge, it drops to the floor in front of the table.
        var body = falling.GetComponent<RigidBody>()!;
        body.Position = new Vector3(-4f, Level3Scene.TableTop + 0.3f, -1.2f);
        // Zero means the bottle has not dropped yet, which works because d.Now is well above zero
        // by this point. The loop gives up after 120 frames, 2 s, instead of running on.
        double left = 0;
        for (int frames = 0; left == 0; frames++)
        {
            Assert.True(frames < 120, "The bottle never dropped below the table top.");
            d.Frame();
            left = falling.Transform.Position.Y < Level3Scene.TableTop ? d.Now : 0;
        }

        // The moment of leaving is known only to the frame, so the removal is bracketed loosely:
        // still there two frames before the 3 s are up, gone one frame after.
        d.RunTo(left + 3 - (2 * Dt));
        Assert.True(falling.Exists);
        d.RunTo(left + 3 + Dt);
        Assert.False(falling.Exists);

        // Ten more seconds is over three times the removal delay, so a bottle wrongly counted as
        // off the table would be gone by now.
        d.RunTo(d.Now + 10);
        Assert.True(staying.Exists);
        Assert.True(staying.Transform.Position.Y > Level3Scene.TableTop);
    }

    /// <summary>
    /// One press comes before the camera sets off at 1 s, the other after the hand appears at 2.5 s
    /// but ahead of the gauge at 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(3.0)]
    public void PressDuringTheOpening_BeforeTheGaugeShows_DoesNothing(double at)
    {
        var d = new Level3Driver();
        var m = d.Manager;
        d.RunTo(at);
        var flipping = m.Hand1;
        d.Tap();
        double pressed = d.Now;

        Assert.False(flipping.ActiveSelf);
        Assert.Equal(Level3Driver.RestAnimation, Level3Driver.AnimInt(flipping));
        // Watches past the 4 s that a miss takes to repair itself, so a press that was wrongly
        // taken would show by its feedback or by a replaced hand.
        for (double t = pressed; t < pressed + 4.5; t += 0.1)
        {
            d.RunTo(t);
            Assert.False(m.feedbackText.ActiveSelf);
        }

        Assert.Same(flipping, m.Hand1);
        Assert.True(d.Gauge.isArrowMoving);
        Assert.True(d.Panel.ActiveSelf);
        Assert.True(m.Hand1IDLE.ActiveSelf);
    }

    public enum StaleRestingHand
    {
        /// <summary>A second press on a miss: the first repair's resting hand is never hidden by a press.</summary>
        DoubleTapOnAMiss,

        /// <summary>A miss of hand 2 right after the hit of hand 1: the hit shows the resting hand again.</summary>
        MissOfHand2RightAfterTheHit,
    }

    [Theory]
    [InlineData(StaleRestingHand.DoubleTapOnAMiss)]
    [InlineData(StaleRestingHand.MissOfHand2RightAfterTheHit)]
    public void MissRepair_LeavesOneRestingHandInView_AtItsStation(StaleRestingHand scenario)
    {
        var d = new Level3Driver();
        var m = d.Manager;
        var station = scenario == StaleRestingHand.MissOfHand2RightAfterTheHit ? Hand2Rest : Hand1Rest;
        double lastPress;
        switch (scenario)
        {
            case StaleRestingHand.DoubleTapOnAMiss:
                d.RunTo(3.5);
                d.TapWithNeedleOff();
                double firstPress = d.Now;
                // This frame sees the release and the tap's own frame sees the new press, so the
                // second press falls two frames after the first.
                d.Frame();
                d.Tap();
                lastPress = d.Now;
                d.RunTo(firstPress + 4);
                Assert.Equal(1, VisibleRestingHands(d, station)); // the first repair's copy
                break;
            default:
                d.HitHand1();
                d.Frame();
                d.Tap();
                lastPress = d.Now;
                // Passes the re-arm, which is due 3.5 s after the hit, while staying short of the
                // 4 s check that follows.
                d.RunTo(lastPress + 3.6);
                Assert.True(m.Hand2IDLE.ActiveSelf); // shown again by the hit's re-arm
                break;
        }

        d.RunTo(lastPress + 4);
        Assert.Equal(1, VisibleRestingHands(d, station));

        // The next press hides the resting hand for the flip: none is left standing at the station.
        d.Tap();
        // The last tap is not aimed, so the count must drop to zero whether it hits or misses.
        Assert.Equal(0, VisibleRestingHands(d, station));
    }

    [Fact]
    public void PressAfterBothHits_DoesNothing_TheLevelStaysWonUnderItsButton()
    {
        var d = new Level3Driver();
        var m = d.Manager;
        d.HitHand1();
        d.RunTo(d.Now + 3.5);
        d.TapWithNeedleCentred();
        // Passes the 3.5 s after which the button appears, so the press lands on a level that is
        // fully won.
        d.RunTo(d.Now + 4);
        Assert.Equal(2, m.handTurn);
        var hand1 = m.Hand1;
        var hand2 = m.Hand2;

        d.Tap();
        double pressed = d.Now;
        for (double t = pressed; t < pressed + 4.5; t += 0.1)
        {
            d.RunTo(t);
            Assert.False(m.feedbackText.ActiveSelf);
            Assert.False(d.Panel.ActiveSelf);
            Assert.False(d.Gauge.isArrowMoving);
        }

        Assert.Equal(2, m.handTurn);
        Assert.Same(hand1, m.Hand1);
        Assert.Same(hand2, m.Hand2);
        Assert.Equal(Level3Driver.SuccessAnimation, Level3Driver.AnimInt(hand1));
        Assert.True(m.NextLevelButton.ActiveSelf);
    }

    /// <summary>
    /// The easing covers 3 * dt of the remaining way, so a frame of 1/3 s covers all of it and
    /// lands exactly on the pose. An uncut 0.5 s would cover 1.5 times the way and overshoot.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 3.0)]
    [InlineData(0.5)] // frames are cut to 1/3 s
    public void LongFrame_LandsTheCameraOnThePose(double frame)
    {
        var d = new Level3Driver(frame);
        FrameLoop.Until(() => d.Manager.shoulderCamBool, d.Frame, "the camera to reach the shoulder pose", limit: 100);

        d.Frame();
        Assert.Equal(d.Manager.shoulderCamTrans.Position, d.Camera.Position);
        Assert.Equal(d.Manager.shoulderCamTrans.Rotation, d.Camera.Rotation);
    }

    [Fact]
    public void CameraEasing_CoversThreeTimesDtOfTheRemainingWay()
    {
        var d = new Level3Driver();
        d.RunTo(1.0 + Dt);
        var before = d.Camera.Position;
        var target = d.Manager.shoulderCamTrans.Position;

        d.Frame();

        // At 1/60 s the share is 3/60, so one frame covers a twentieth of what is left.
        var expected = before + ((target - before) * (float)(3 * Dt));
        Assert.True((expected - d.Camera.Position).Length() < 1e-5f);
    }

    [Fact]
    public void LiquidInTheBottles_WobblesWhenTheHandFlips()
    {
        var d = new Level3Driver();
        d.HitHand1();
        var wobble = d.Manager.Hand1.Transform.GetChild(0).SceneObject.GetComponentInChildren<WobbleScript>()!;
        var material = wobble.SceneObject.GetComponent<MeshRenderer>()!.Material!;

        // Keeps the largest swing to either side over one second, since a single reading could
        // fall where the wobble passes through zero.
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            d.Frame();
            largest = MathF.Max(largest, MathF.Abs(material.GetFloat(ShaderNames.WobbleX)));
        }

        Assert.Equal("Liquid", material.Shader);
        Assert.True(largest > 0.005f, $"The liquid should slosh during the flip (largest {largest}).");
    }

    /// <summary>Resting hands in view at a station: the scene's own and the copies made after misses.</summary>
    private static int VisibleRestingHands(Level3Driver d, Vector3 station)
    {
        int count = 0;
        foreach (var root in d.Host.ActiveScene.RootObjects)
        {
            // The position must match exactly and the name test is case-sensitive. Hidden hands do
            // not count, nor do those at the other station.
            if (root.ActiveInHierarchy && root.Name.Contains("IDLE", StringComparison.Ordinal) && root.Transform.Position == station)
            {
                count++;
            }
        }

        return count;
    }
}

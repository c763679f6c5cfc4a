/*
 * Plays level 1 headless, frame by frame, and checks what a press and its release lead to. The
 * gauge's timeM runs from 0 to 1 and back, which puts the needle at timeM * 160 - 80 degrees; a
 * press within 20 degrees of the centre kicks the table over, any other shoves it. A press starts
 * the banner's clock and its release starts the clock for the next-level button or, after a miss,
 * the reload. Level1Driver supplies the frames and the pointer, and by default returns only once
 * the gauge panel shows, because earlier presses are ignored.
 */
using System.Numerics;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level1;
using Knack.Shell;

namespace Knack.Game.Tests.Level1;

/// <summary>
/// Deadlines are approached with RunTo(t - frame, check), which holds the old state up to the last
/// frame before t; one more Frame must then bring the change. With frames of 1/30 s and a deadline
/// at 2 s, the check last runs at about 1.967 s. RunTo runs no frame, and so no check, when the
/// clock is already there.
/// </summary>
public sealed class Level1Tests
{
    /// <summary>
    /// The same delays must hold in game seconds at either rate, so a delay counted in frames would
    /// fail one of the two.
    /// </summary>
    public static TheoryData<double> FrameRates => new() { 1.0 / 60.0, 1.0 / 30.0 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Start_HidesTheOutcomePropsAndShowsTheGaugePanelAfterTwoSeconds(double frame)
    {
        var level = new Level1Driver(frame, fromTheStart: true);
        var panel = level.Manager.gauge.IndicatorPanel;

        // The level hides its outcome props in its first frame, so nothing can be asserted before
        // this.
        level.Frame();
        Assert.False(level.Banner.ActiveSelf);
        Assert.False(level.Manager.ConfettiEffect.ActiveSelf);
        Assert.False(level.Manager.NextLevelButton.ActiveSelf);
        Assert.False(level.Manager.TableFlip.Enabled);
        Assert.True(level.Manager.gauge.isArrowMoving);
        Assert.Equal(60, level.Host.Runtime.TargetFrameRate);

        // The two seconds count from the end of the first frame. The needle already swings during
        // them, behind the hidden panel.
        double shown = level.Now + 2;
        level.RunTo(shown - frame, () => Assert.False(panel.ActiveSelf));
        level.Frame();
        Assert.True(panel.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Success_BannerFrom1To2_5sAfterThePress_ButtonExactly2_5sAfterTheRelease_NoReload(double frame)
    {
        var level = new Level1Driver(frame);
        var m = level.Manager;
        level.PressWithNeedleCentred();
        double press = level.Now;

        Assert.True(m.trueHit);
        Assert.True(m.ConfettiEffect.ActiveSelf);
        Assert.False(m.TableBoxCollider.Enabled);
        Assert.True(m.TableRigidbody.IsKinematic);
        Assert.False(m.TableRigidbody.UseGravity);
        Assert.False(m.gauge.IndicatorPanel.ActiveSelf);
        Assert.False(m.gauge.isArrowMoving);

        // Holding the press for 0.2 s sets the two clocks apart. At 60 frames a second the release
        // falls about 0.217 s after the press, so the banner ends at 2.5 s and the button comes at
        // about 2.717 s, both counted from the press.
        level.RunTo(press + 0.2);
        level.ReleaseFrame();
        double release = level.Now;

        level.RunTo(press + 1 - frame, () => Assert.False(level.Banner.ActiveSelf));
        level.Frame();
        Assert.True(level.Banner.ActiveSelf);
        // The level draws from the first five pictures, so only those are accepted.
        Assert.Contains(level.BannerPicture, m.feedbackSuccessfull[..5]);
        level.RunTo(press + 2.5 - frame, () => Assert.True(level.Banner.ActiveSelf));
        level.Frame();
        Assert.False(level.Banner.ActiveSelf);

        level.RunTo(release + 2.5 - frame, () => Assert.False(m.NextLevelButton.ActiveSelf));
        level.Frame();
        Assert.True(m.NextLevelButton.ActiveSelf);

        // Six seconds go well past the 2.5 s after which a miss would have reloaded the level.
        level.RunTo(release + 6, () => Assert.False(level.Reloaded));
        Assert.True(m.TableFlip.Enabled);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Failure_ReloadsLevel1_2_5sAfterTheRelease_AndNeverShowsTheButton(double frame)
    {
        var level = new Level1Driver(frame);
        level.PressFrame(); // the needle starts at -80 degrees: a miss
        Assert.False(level.Manager.trueHit);
        // The 0.3 s hold makes a reload timed from the press distinguishable from one timed from
        // the release.
        level.RunTo(level.Now + 0.3);
        level.ReleaseFrame();
        double release = level.Now;

        level.RunTo(release + 2.5 - frame, () =>
        {
            Assert.False(level.Reloaded);
            Assert.False(level.Manager.NextLevelButton.ActiveSelf);
        });
        level.Frame();

        // A reload builds a new scene object under the same name and index, so Reloaded compares
        // references.
        Assert.True(level.Reloaded);
        Assert.Equal("Level1", level.Host.ActiveScene.Name);
        Assert.Equal(1, level.Host.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(-19.9f, true)]
    [InlineData(20f, false)]
    [InlineData(-20f, false)]
    public void Press_KicksOnlyWithTheNeedleStrictlyInsideTheWindow(float angle, bool kicks)
    {
        // Frames of 1/64 s add up exactly, so the bounds come out as exactly +-20 degrees.
        const double frame = 1.0 / 64.0;
        var level = new Level1Driver(frame);
        level.Frame();
        // Sets the needle one frame short of the angle, so that the swing of the press frame lands
        // on it. For 20 degrees, timeM must reach 100 / 160 = 0.625 and is set to 0.625 - 0.015625
        // = 0.609375. This counts on the needle swinging towards larger angles.
        level.Manager.gauge.timeM = ((angle + 80f) / 160f) - (float)frame;

        level.PressFrame();

        Assert.Equal(angle, level.Manager.gauge.ArrowAngle, 0.001f);
        Assert.Equal(kicks, level.Manager.trueHit);
        // A physics step of 0.02 s is longer than this frame, so after a miss the push may still
        // be pending in falseHit or may have acted already. The weakest push, 200, gives the table
        // 2 m/s upward, far above the 0.5 asked for.
        Assert.Equal(!kicks, level.Manager.falseHit || level.Manager.TableRigidbody.Velocity.Y > 0.5f);
    }

    [Fact]
    public void Press_WhileTheGaugeIsStoppedWithTheNeedleAtTheCentre_Fails()
    {
        const double frame = 1.0 / 64.0;
        var level = new Level1Driver(frame);
        // A miss that is held: the needle keeps swinging until the release, which lets the next
        // lines bring it to the centre.
        level.PressFrame();
        level.Manager.gauge.timeM = 0.5f - (float)frame;
        level.Frame();
        level.ReleaseFrame(); // stops the gauge with the needle at 0 degrees

        level.PressFrame();

        Assert.Equal(0f, level.Manager.gauge.ArrowAngle);
        Assert.False(level.Manager.gauge.isArrowMoving);
        Assert.False(level.Manager.trueHit);
    }

    [Fact]
    public void LongFramePastTheEnd_TurnsTheNeedleBackIntoTheArc()
    {
        var level = new Level1Driver(1.0 / 60.0, fromTheStart: true);
        var gauge = level.Manager.gauge;
        level.Frame();
        gauge.timeM = 0.9f;

        // The needle may overshoot for one frame: 0.9 + 0.15 = 1.05, which is 1.05 * 160 - 80 = 88
        // degrees.
        level.Host.Frame(0.15);
        Assert.Equal(88f, gauge.ArrowAngle, 0.01f);

        // The direction must have turned by now. Going on outward for these 0.32 s would carry the
        // needle far beyond 80 degrees.
        level.Host.Frame(0.02);
        level.Host.Frame(0.3);
        Assert.InRange(gauge.ArrowAngle, -80f, 80f);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_WithTheNeedleCentred_Fails()
    {
        var level = new Level1Driver(1.0 / 60.0);
        var gauge = level.Manager.gauge;
        level.RunTo(2.5 - (1.0 / 60.0)); // the needle's first centre crossing with the panel up

        // Both pointer events reach the level in the same frame. The release stops the gauge, and
        // the press then counts as a miss although the needle is well inside the window.
        level.Press();
        level.Release();
        level.Frame();

        Assert.False(gauge.isArrowMoving);
        Assert.InRange(gauge.ArrowAngle, -20f, 20f);
        Assert.False(level.Manager.trueHit);
        Assert.True(level.Manager.falseHit || level.Manager.TableRigidbody.Velocity.Y > 0f);
    }

    /// <summary>
    /// The first press comes at t0 with its release at t0 + 0.1 s, the stray press at t0 + 0.5 s
    /// with its release at t0 + 1.5 s. Banner and reload must keep to the first pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameRates))]
    public void StrayPressAfterAMiss_ShowsNoSecondBannerAndStartsNoSecondRestart(double frame)
    {
        var level = new Level1Driver(frame, seed: 3);
        level.PressFrame();
        double t0 = level.Now;
        level.RunTo(t0 + 0.1 - frame);
        level.ReleaseFrame();
        double release = level.Now;
        level.RunTo(t0 + 0.5 - frame);
        level.PressFrame();
        level.RunTo(level.Now + 1 - frame);
        level.ReleaseFrame();

        level.RunTo(t0 + 1 - frame, () => Assert.False(level.Banner.ActiveSelf));
        level.Frame();
        Assert.True(level.Banner.ActiveSelf);
        var first = level.BannerPicture;

        level.RunTo(t0 + 2.5 - frame, () => Assert.Same(first, level.BannerPicture));
        level.Frame();
        Assert.False(level.Banner.ActiveSelf);

        // The reload is due 2.5 s after the first release, at t0 + 2.6 s. A restart timed from the
        // stray release would come at t0 + 4 s.
        level.RunTo(release + 2.5 - frame, () => Assert.False(level.Reloaded));
        level.Frame();
        Assert.True(level.Reloaded);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void TapsAfterAWin_DoNothing_OnlyTheButtonAnswers(double frame)
    {
        var level = new Level1Driver(frame);
        var m = level.Manager;
        level.PressWithNeedleCentred();
        level.ReleaseFrame();
        double release = level.Now;
        level.RunTo(release + 2.5);
        Assert.True(m.NextLevelButton.ActiveSelf);

        // Taps beside the button, in the banner's time and after it.
        for (int i = 0; i < 4; i++)
        {
            level.PressFrame();
            level.ReleaseFrame();
            // A success picture would be allowed here; what must not appear is one from the
            // failure set.
            level.RunTo(level.Now + 0.4, () => Assert.False(level.Banner.ActiveSelf && m.feedbackFail.Contains(level.BannerPicture)));
        }

        Assert.False(m.falseHit);
        // Three seconds outlast the 2.5 s a miss takes to reload, so a tap wrongly judged as a
        // miss would show.
        level.RunTo(level.Now + 3, () => Assert.False(level.Reloaded));
        Assert.True(m.NextLevelButton.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void TapBeforeTheGaugeShows_DoesNothing_EvenWithTheNeedleCentred(double frame)
    {
        var level = new Level1Driver(frame, fromTheStart: true);
        var m = level.Manager;
        level.PressWithNeedleCentred(); // the first centre crossing, 0.5 s in, behind the hidden panel
        level.ReleaseFrame();

        Assert.False(m.trueHit);
        Assert.False(m.falseHit);
        // The release is ignored as well: it neither starts the camera's glide nor stops the
        // needle.
        Assert.False(m.moveCamera);
        Assert.True(m.gauge.isArrowMoving);
        level.RunTo(level.Now + 3, () => Assert.False(level.Banner.ActiveSelf));
        Assert.False(level.Reloaded);

        // Once the panel is up, a tap in the green is judged.
        FrameLoop.Until(() => m.gauge.doneTime > 0f && m.gauge.timeM < 0.4f, level.Frame, "the needle to swing up from the left");
        // PressWithNeedleCentred waits only for timeM to reach about 0.5, so the needle has to
        // start left of the centre and rising. Called with timeM at 0.8 it would press at once,
        // near 48 degrees, and fail its own angle check.
        level.PressWithNeedleCentred();
        Assert.True(m.trueHit);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void FailedPress_PushesTheTableOncePerPress_SidewaysOneAndAHalfTimesUp(double frame)
    {
        var level = new Level1Driver(frame, seed: 11);
        var body = level.Manager.Table.GetComponent<RigidBody>()!;

        // Float the table clear of the floor so its velocity shows the pushes alone.
        body.UseGravity = false;
        // Without drag or gravity the velocity stays constant between pushes, so each change that
        // Watch records is one push.
        body.Drag = 0f;
        body.Position = new Vector3(-3.8f, 6f, 0f);

        var pushes = new List<Vector3>();
        var last = Vector3.Zero;
        void Watch()
        {
            var v = body.Velocity;
            if (v != last)
            {
                pushes.Add(v - last);
                last = v;
            }
        }

        level.PressFrame();
        Watch();
        level.RunTo(level.Now + 0.2, Watch);
        level.ReleaseFrame();
        Watch();
        level.RunTo(level.Now + 0.2, Watch);
        level.PressFrame();
        Watch();
        level.RunTo(level.Now + 0.3, Watch);

        // The second press comes after the attempt is decided: it does nothing.
        Assert.Single(pushes);
        foreach (var dv in pushes)
        {
            // dv = F dt / m for one 0.02 s step of a 2 kg table
            float a = dv.Y * body.Mass / 0.02f;
            // Solves the push back out of the velocity change. A push of 300 gives dv.Y = 300 *
            // 0.02 / 2 = 3 m/s and dv.X = 4.5 m/s. The bounds leave 0.1 around 200 to 499 for
            // rounding.
            Assert.InRange(a, 199.9f, 499.1f);
            Assert.Equal(MathF.Round(a), a, 0.05f);
            Assert.Equal(1.5f * dv.Y, dv.X, 1e-4f);
            Assert.Equal(0f, dv.Z, 1e-6f);
        }
    }

    [Fact]
    public void FailurePush_OverManyDraws_IsEveryWholeNumberFrom200To499()
    {
        // The frame lasts exactly as long as a physics step, so a frame holds one push at the most
        // and its speed can be turned back into a force.
        var level = new Level1Driver(0.02, seed: 3);
        var body = level.Manager.Table.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Drag = 0f;
        level.Frame();

        // A pending push acts in the next physics step, one per frame of one step.
        var seen = new HashSet<int>();
        for (int draw = 0; draw < 3000; draw++)
        {
            // Position and velocity are reset before each draw, so the speed read below comes from
            // this push alone and the table stays clear of the floor.
            body.Position = new Vector3(-3.8f, 6f, 0f);
            body.Velocity = Vector3.Zero;
            // Requests the push directly, without a press, which gives thousands of draws from one
            // level.
            level.Manager.falseHit = true;
            level.Frame();
            float a = body.Velocity.Y * body.Mass / 0.02f;
            // A velocity of zero means no push acted in this frame, so there is nothing to record.
            if (a != 0f)
            {
                Assert.Equal(MathF.Round(a), a, 0.01f);
                seen.Add((int)MathF.Round(a));
            }
        }

        // There are 300 possible values and about ten draws for each. More than 250 must turn up,
        // and both ends of the range must be among them.
        Assert.True(seen.Count > 250, $"only {seen.Count} distinct pushes");
        Assert.Equal(200, seen.Min());
        Assert.Equal(499, seen.Max());
    }

    [Fact]
    public void SuccessfulPress_NeverPushesOrTurnsTheTable()
    {
        var level = new Level1Driver(1.0 / 60.0);
        var table = level.Manager.Table.Transform;
        level.PressWithNeedleCentred();
        level.Frame();
        level.ReleaseFrame();
        var flip = level.Manager.TableFlip;

        // Once the flip is over the table rests upside down where the animation left it.
        level.RunTo(level.Now + 2);
        Assert.True(level.Manager.TableRigidbody.Velocity.Length() < 1e-4f);
        Assert.True(flip.NormalizedTime >= 1f);
        // The two poses are compared without a tolerance: once the flip is over, not even a small
        // drift is accepted.
        var pose = (table.Position, table.Rotation);
        level.Frame();
        Assert.Equal(pose, (table.Position, table.Rotation));
        // The table's up vector points straight down. The tolerance of 0.001 allows a tilt of
        // about 2.5 degrees.
        Assert.Equal(-1f, table.Up.Y, 1e-3f);
    }

    [Fact]
    public void Release_GlidesTheCameraToTheViewpointKeepingItsRotation_AndEasesTheBootIntoTheKick()
    {
        var level = new Level1Driver(1.0 / 60.0);
        var camera = level.Host.Find("Main Camera")!.Transform;
        var rotation = camera.Rotation;
        level.PressFrame();
        level.ReleaseFrame();

        // Stops 0.1 s before the missed attempt reloads the level, while the camera and boot
        // looked up here still belong to the running scene.
        level.RunTo(level.Now + 2.4);

        Assert.Equal(rotation, camera.Rotation);
        Assert.True(Vector3.Distance(camera.Position, new Vector3(-13f, 6.5f, -2f)) < 0.1f);
        var boot = level.Manager.Boot.Transform;
        Assert.True(Vector3.Distance(boot.Position, new Vector3(-5.2f, 1.1f, 0f)) < 1e-3f);
        Assert.False(level.Manager.rotateThings); // the failed kick's motion ends 1 s after it began
    }

    [Fact]
    public void FailPictures_OverManyAttempts_AllFiveShowAndNeverAnEntryBeyond()
    {
        var level = new Level1Driver(1.0 / 60.0, seed: 5);
        var five = level.Manager.feedbackFail[..5];
        // Two extra pictures make the array longer than five, so a draw over its whole length
        // would sooner or later show one of them.
        Sprite[] seven = [.. five, Sprites.OutcomeBanner("SIXTH", false), Sprites.OutcomeBanner("SEVENTH", false)];
        var seen = new HashSet<Sprite>();

        // One missed press per attempt; each reload builds a fresh level, given the same pictures.
        for (int life = 0; seen.Count < 5; life++)
        {
            Assert.True(life < 100, $"only {seen.Count} pictures after {life} attempts");
            // Looked up again for each attempt, because the driver's Manager and Scene remain
            // those of the first level it booted.
            var manager = level.Host.FindFirst<Level1Manager>()!;
            var scene = level.Host.ActiveScene;
            // Has to be in place before the press, as the fresh level comes with pictures of its
            // own.
            manager.feedbackFail = seven;
            var image = manager.feedbackText.GetComponent<UIImage>()!;
            level.Frame(); // the level hides the panel in its first frame
            FrameLoop.Until(() => manager.gauge.IndicatorPanel.ActiveSelf, level.Frame, "the gauge panel to show");
            level.PressFrame();
            level.ReleaseFrame();
            // Tells a press that was ignored from a picture that was not shown.
            Assert.True(manager.moveCamera, $"attempt {life} was not taken");
            FrameLoop.Until(() => !ReferenceEquals(level.Host.ActiveScene, scene), () =>
            {
                level.Frame();
                if (image.Sprite is { } s)
                {
                    seen.Add(s);
                }
            }, "the level to reload");
        }

        // Set equality checks both halves: all five have appeared, and neither extra picture has.
        Assert.Equal(five.ToHashSet(), seen);
    }

    [Fact]
    public void SuccessPictures_OverManyAttempts_AllFiveShowAndNeverAnEntryBeyond()
    {
        // Each attempt builds the scene afresh, with pictures of its own: compare them by name.
        var seen = new HashSet<string>();
        var five = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var level = new Level1Driver(1.0 / 30.0, seed);
            var pictures = level.Manager.feedbackSuccessfull[..5];
            five.UnionWith(pictures.Select(p => p.Name));
            level.Manager.feedbackSuccessfull = [.. pictures, Sprites.OutcomeBanner("SIXTH", true), Sprites.OutcomeBanner("SEVENTH", true)];
            level.PressWithNeedleCentred();
            // The banner appears 1 s after the press, so this is the first frame in which its
            // picture can be read.
            level.RunTo(level.Now + 1);
            Assert.True(level.Banner.ActiveSelf);
            seen.Add(level.BannerPicture!.Name);
        }

        // Still five after joining the names from 30 builds, which shows that the names agree
        // between builds and can stand in for the pictures.
        Assert.Equal(5, five.Count);
        Assert.Equal(five, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointerHeldOverTheSceneChange_ItsReleaseEndsNoAttempt(bool fromARestart)
    {
        const double frame = 1.0 / 60.0;
        // Build index 1 is level 1 itself, left through a reload; from index 0 the game moves on
        // to level 1 while the pointer is held.
        var host = new HeadlessHost(GameScenes.CreateBuildList(), 1).Boot(fromARestart ? 1 : 0);
        var tap = Level1Driver.TapPoint;
        var before = host.ActiveScene;
        if (fromARestart)
        {
            // A missed kick once the gauge shows, then a finger that goes down just before the reload.
            host.RunFor(2.1, frame);
            host.PointerDown(tap);
            host.Frame(frame);
            host.PointerUp(tap);
            host.Frame(frame);
            // The reload comes 2.5 s after the release, so the next press lands about 0.1 s before
            // it.
            host.RunFor(2.4, frame);
        }

        host.PointerDown(tap);
        // Both conditions are needed: in the restart case the old scene has index 1 too, and in
        // the other case a new scene counts only once it is level 1. The cap of 600 frames is 10 s
        // of game time.
        for (int i = 0; ReferenceEquals(host.ActiveScene, before) || host.ActiveScene.BuildIndex != 1; i++)
        {
            Assert.True(i < 600, "level 1 never loaded");
            host.Frame(frame);
        }

        var scene = host.ActiveScene;
        var manager = host.FindFirst<Level1Manager>()!;
        // Runs one frame of the new scene with the pointer still down, so the release below
        // reaches a level that saw no press begin.
        host.Frame(frame);
        host.PointerUp(tap);
        host.Frame(frame);

        Assert.True(manager.gauge.isArrowMoving);
        Assert.False(manager.moveCamera);
        Assert.False(manager.rotateThings);
        // Long enough for a reload 2.5 s after the release to show, had the release been taken as
        // the end of an attempt.
        host.RunFor(3, frame);
        Assert.Same(scene, host.ActiveScene);
    }
}

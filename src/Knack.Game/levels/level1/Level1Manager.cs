using System.Collections;
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Levels.Level1;

/// <summary>
/// Runs level 1, the table kick. The gauge swings from the first frame and its panel shows after 2 s;
/// from then the level takes one press: with the needle in the centre window it freezes the table,
/// lets its flip animation play and shows confetti, otherwise it queues a shove for the next physics
/// step. That press's release stops the gauge, eases the boot into its kick and the camera to its
/// closing viewpoint, and starts a restart that either reloads the level or shows the next-level
/// button.
/// </summary>
public sealed class Level1Manager : Behaviour, IRestartableLevel, ILevelStage
{
    /// <summary>Where the boot's kick ends, world metres.</summary>
    internal static readonly Vector3 BootKickPosition = new(-5.2f, 1.1f, 0f);

    /// <summary>Where the camera glides after the kick, world metres.</summary>
    internal static readonly Vector3 CameraViewpoint = new(-13f, 6.5f, -2f);

    private const float TableTurnRate = 4f;
    private const float BootRate = 7f;
    private const float CameraRate = 2f;
    private const float SidewaysPushRatio = 1.5f;

    /// <summary>The kick motion (the boot, and after a miss the table) runs while set.</summary>
    internal bool rotateThings;

    /// <summary>The kick succeeded; never cleared within the scene.</summary>
    internal bool trueHit;

    /// <summary>A missed kick's push is due in the next physics step.</summary>
    internal bool falseHit;

    /// <summary>The camera glides to its closing viewpoint; never cleared within the scene.</summary>
    internal bool moveCamera;

    /// <summary>
    /// The press of the attempt has been judged. The level takes one press, and only once the gauge
    /// panel shows: a tap the player makes before seeing the needle, or after the outcome is decided,
    /// does nothing (the next-level button still answers).
    /// </summary>
    private bool attemptPressed;

    /// <summary>The release of the judged press has ended the attempt; later releases do nothing.</summary>
    private bool attemptReleased;

    /// <summary>The flipped table's landing has sounded.</summary>
    private bool flipLanded;

    internal Animator TableFlip = null!;

    internal SceneObject ConfettiEffect = null!;

    internal SceneObject NextLevelButton = null!;

    internal SceneObject Boot = null!;

    /// <summary>The table; it carries a rigid body and a box collider.</summary>
    internal SceneObject Table = null!;

    internal RigidBody TableRigidbody = null!;
    internal BoxCollider TableBoxCollider = null!;

    [SceneField]
    internal Sprite[] feedbackSuccessfull = [];

    [SceneField]
    internal Sprite[] feedbackFail = [];

    internal SceneObject feedbackText = null!;

    /// <summary>The swing gauge: its panel, needle, phase, direction and angle.</summary>
    internal SwingGauge gauge = null!;

    bool IRestartableLevel.Succeeded => trueHit;

    SceneObject IRestartableLevel.Confetti => ConfettiEffect;

    SceneObject IRestartableLevel.NextLevelButton => NextLevelButton;

    /// <summary>The gauge panel has not come up yet and nothing was pressed.</summary>
    bool ILevelStage.InOpening => !attemptPressed && !gauge.IndicatorPanel.ActiveSelf;

    /// <summary>The release that ends the attempt came: the level reloads or shows its button.</summary>
    bool ILevelStage.OutcomeDecided => moveCamera;

    /// <summary>Loads the next level; bound to the next-level button's click.</summary>
    public void nextLevelButton() => LevelFlow.LoadNextLevel();

    protected override void OnCreate()
    {
        Application.TargetFrameRate = LevelFlow.TargetFrameRate;
        gauge.doneTime = 1f;
    }

    protected override void OnStart()
    {
        feedbackText.SetActive(false);
        TableRigidbody = Table.GetComponent<RigidBody>()!;
        TableBoxCollider = Table.GetComponent<BoxCollider>()!;
        ConfettiEffect.SetActive(false);
        NextLevelButton.SetActive(false);
        StartSequence(powerSliderActivator());
        TableFlip.Enabled = false;
        gauge.isArrowMoving = true;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        bool press = Input.PointerPressed && !attemptPressed && gauge.IndicatorPanel.ActiveSelf;

        // The release that ends the attempt is the judged press's: one in a later frame, or, for a
        // press and release within one frame, this frame's own (handled first, so that press is
        // judged against the stopped gauge).
        bool ownRelease = (attemptPressed && !attemptReleased) || (press && !Input.PointerHeld);
        if (Input.PointerReleased && ownRelease)
        {
            attemptReleased = true;
            // The boot kicks once, on the release that ends the attempt.
            if (!moveCamera)
            {
                AudioSource.PlayClip(Sounds.Kick, Boot);
            }

            moveCamera = true;
            StartSequence(restartGame());
            gauge.isArrowMoving = false;
            rotateThings = true;
        }

        if (rotateThings)
        {
            KickMotion(dt);
        }

        if (moveCamera && Camera.Main is { } camera)
        {
            var t = camera.Transform;
            t.Position = Easing.Toward(t.Position, CameraViewpoint, Easing.Fraction(CameraRate, dt));
        }

        if (trueHit)
        {
            TableFlip.Enabled = true;
        }

        gauge.Advance(dt);
        if (press)
        {
            attemptPressed = true;
            if (gauge.Judge())
            {
                trueHitFunction();
                StartSequence(successfullFeedbackText());
                gauge.isArrowMoving = false;
            }
            else
            {
                StartSequence(failFeedbackText());
                falseHit = true;
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        if (trueHit || !falseHit)
        {
            return;
        }

        int a = Rng.Range(200, 500);
        var up = Transform.Up;
        var right = Transform.Right;
        TableRigidbody.AddForce(a * up, ForceMode.Force);
        TableRigidbody.AddForce(SidewaysPushRatio * a * right, ForceMode.Force);
        falseHit = false;
        AudioSource.PlayClip(Sounds.Shove, Table);
    }

    /// <summary>The flipped table lands as its animation ends, after the animators have written its pose.</summary>
    protected override void OnLateUpdate()
    {
        if (trueHit && !flipLanded && TableFlip.Enabled && TableFlip.NormalizedTime >= 1f)
        {
            flipLanded = true;
            AudioSource.PlayClip(Sounds.TableThud, Table);
        }
    }

    private void KickMotion(float dt)
    {
        if (!trueHit)
        {
            StartSequence(rotateCoroutine());

            // The target reads the quaternion's own components as degrees: close to upside down
            // about z for an upright table, and it keeps the table tumbling while the motion runs.
            var table = Table.Transform;
            var q = table.Rotation;
            var target = Rotations.FromEuler(q.X, q.Y, q.Z + 180f);
            table.Rotation = Easing.Nlerp(q, target, Easing.Fraction(TableTurnRate, dt));
        }

        var boot = Boot.Transform;
        var b = boot.Rotation;
        boot.Rotation = Easing.Nlerp(b, Rotations.FromEuler(b.X - 60f, 90f, 0f), Easing.Fraction(BootRate, dt));
        boot.Position = Easing.Toward(boot.Position, BootKickPosition, Easing.Fraction(BootRate, dt));
    }

    private void trueHitFunction()
    {
        trueHit = true;
        ConfettiEffect.SetActive(true);
        AudioSource.PlayClip(Sounds.ConfettiPop, ConfettiEffect);
        TableBoxCollider.Enabled = false;
        TableRigidbody.UseGravity = false;
        TableRigidbody.IsKinematic = true;
        gauge.IndicatorPanel.SetActive(false);
    }

    /// <summary>
    /// Keeps the gauge panel hidden for the first 2 s while the needle already swings; a kick that
    /// lands in that time has hidden the panel for good, so it stays hidden.
    /// </summary>
    private IEnumerator powerSliderActivator()
    {
        gauge.IndicatorPanel.SetActive(false);
        yield return Wait.Seconds(2);
        if (!trueHit)
        {
            gauge.IndicatorPanel.SetActive(true);
        }
    }

    private IEnumerator rotateCoroutine()
    {
        yield return Wait.Seconds(1);
        rotateThings = false;
    }

    private IEnumerator restartGame() => LevelFlow.Restart(this, RestartTiming.Level1);

    private IEnumerator successfullFeedbackText() => OutcomeBanner.Show(feedbackSuccessfull, feedbackText, BannerTiming.Level1, Sounds.SuccessJingle);

    private IEnumerator failFeedbackText() => OutcomeBanner.Show(feedbackFail, feedbackText, BannerTiming.Level1, Sounds.MissSting);
}

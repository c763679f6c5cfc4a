using System.Collections;
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Levels.Level2;

/// <summary>
/// Runs level 2, the matchbox toss. While the pointer is held the guide dots and the far-point marker
/// show and the far point swings with the game clock; the first release tosses the matchbox. With the
/// dots stretched into the narrow band the matchbox and cup animations carry it into the cup and the
/// success banner, confetti and next-level button follow; otherwise the matchbox flies above the top
/// of the arc, drops with a sideways nudge, the failure banner shows and the level reloads. Later
/// releases are ignored.
/// </summary>
public sealed class Level2Manager : Behaviour, IRestartableLevel, ILevelStage
{
    /// <summary>The far point swings along x from here, world metres.</summary>
    internal const float FarPointStartX = 2f;

    /// <summary>How far the far point swings along x, world metres.</summary>
    internal const float FarPointSwing = 2.5f;

    /// <summary>Height of the far point, world metres.</summary>
    internal const float FarPointHeight = 1.9f;

    /// <summary>The dots' x scale must lie strictly between these for a toss to land.</summary>
    internal const float SuccessScaleMin = 1.69f;

    internal const float SuccessScaleMax = 2f;

    /// <summary>The launch spin, newton metres about world z, for one physics step.</summary>
    internal static readonly Vector3 LaunchTorque = new(0f, 0f, 20f);

    /// <summary>The launch lift along the controller's up axis, newtons, for one physics step.</summary>
    internal const float LaunchLift = 5f;

    /// <summary>How far above the arc's top dot the failed toss flies, metres.</summary>
    internal const float FailRise = 1.7f;

    /// <summary>Duration of each of the failure flight's two tweens, seconds.</summary>
    internal const float FailTweenSeconds = 0.5f;

    /// <summary>The sideways nudge of the failed toss's drop, newton seconds.</summary>
    internal static readonly Vector3 FailNudge = new(0.3f, 0f, 0f);

    internal bool successBool;
    internal bool rotateMatchbox;
    internal bool blockControls;

    internal Animator HandAnim = null!;

    internal SceneObject confettiEffect = null!;

    internal SceneObject NextLevelButton = null!;

    internal SceneObject MatchBox = null!;

    internal SceneObject Trajectory = null!;

    internal SceneObject TrajectoryPoint3 = null!;

    internal RigidBody matchBoxRB = null!;

    internal SceneObject point3Ghost = null!;

    internal SceneObject pointDots = null!;

    internal SceneObject topPointDot = null!;

    internal Animator matchboxAnimator = null!;

    internal Animator cupAnimator = null!;

    internal RigidBody rb = null!;

    [SceneField]
    internal Sprite[] feedbackSuccessfull = [];

    [SceneField]
    internal Sprite[] feedbackFail = [];

    internal SceneObject feedbackText = null!;

    bool IRestartableLevel.Succeeded => successBool;

    SceneObject IRestartableLevel.Confetti => confettiEffect;

    SceneObject IRestartableLevel.NextLevelButton => NextLevelButton;

    bool ILevelStage.InOpening => false;

    /// <summary>The toss is away: only the first release counts.</summary>
    bool ILevelStage.OutcomeDecided => blockControls;

    /// <summary>Loads the next level; bound to the next-level button's click.</summary>
    public void nextLevelButton() => LevelFlow.LoadNextLevel();

    /// <summary>
    /// The failure flight: the matchbox heads above the arc's top dot, then turns upright and drops
    /// under gravity with a sideways nudge, and the failure banner follows. Does nothing after a
    /// successful toss.
    /// </summary>
    public IEnumerator mover()
    {
        if (successBool)
        {
            yield break;
        }

        var t = topPointDot.Transform.Position;
        MatchBox.Transform.MoveTo(new Vector3(t.X, t.Y + FailRise, t.Z), FailTweenSeconds);
        yield return Wait.Seconds(FailTweenSeconds);
        rotateMatchbox = false;
        MatchBox.Transform.RotateTo(Vector3.Zero, FailTweenSeconds);
        MatchBox.GetComponent<RigidBody>()!.UseGravity = true;
        rb.AddForce(FailNudge, ForceMode.Impulse);
        StartSequence(failFeedbackText());
    }

    /// <summary>Where the far point is at a game time: a 2 s ping-pong along x, world metres.</summary>
    internal static Vector3 FarPointAt(double gameTime)
    {
        double phase = gameTime % 2.0;
        float s = (float)(phase <= 1.0 ? phase : 2.0 - phase);
        return new Vector3(FarPointStartX + (FarPointSwing * s), FarPointHeight, 0f);
    }

    /// <summary>Whether a dot stretch lands the toss: strictly inside the band.</summary>
    internal static bool IsInBand(float scaleX) => scaleX > SuccessScaleMin && scaleX < SuccessScaleMax;

    protected override void OnStart()
    {
        feedbackText.SetActive(false);
        rb = MatchBox.GetComponent<RigidBody>()!;
        pointDots.SetActive(false);
        matchBoxRB = MatchBox.GetComponent<RigidBody>()!;
        matchBoxRB.UseGravity = false;
        point3Ghost.SetActive(false);
        NextLevelButton.SetActive(false);
        HandAnim.Enabled = false;
        confettiEffect.SetActive(false);
        Trajectory.SetActive(false);
        matchboxAnimator.Enabled = false;
        cupAnimator.Enabled = false;
    }

    protected override void OnUpdate()
    {
        // The guide shows while the pointer is held, until the toss: once the outcome is decided a
        // hold shows nothing, only the next-level button answers.
        if (Input.PointerHeld && !blockControls)
        {
            pointDots.SetActive(true);
            point3Ghost.SetActive(true);
            TrajectoryPoint3.Transform.Position = FarPointAt(Time.GameTime);
        }

        if (Input.PointerReleased && !blockControls)
        {
            Toss();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!rotateMatchbox)
        {
            return;
        }

        matchBoxRB.AddTorque(LaunchTorque, ForceMode.Force);
        matchBoxRB.AddForce(LaunchLift * Transform.Up, ForceMode.Force);
        rotateMatchbox = false;
    }

    private void Toss()
    {
        AudioSource.PlayClip(Sounds.Whoosh, MatchBox);
        pointDots.SetActive(false);
        point3Ghost.SetActive(false);
        HandAnim.Enabled = true;
        StartSequence(restartGame());
        rotateMatchbox = true;
        Trajectory.SetActive(false);

        // The stretch the guide line left from the far point's last held position.
        if (IsInBand(pointDots.Transform.LocalScale.X))
        {
            matchboxAnimator.Enabled = true;
            cupAnimator.Enabled = true;
            successBool = true;
            StartSequence(successfullFeedbackText());
        }

        if (!successBool)
        {
            StartSequence(mover());
        }

        blockControls = true;
    }

    private IEnumerator restartGame() => LevelFlow.Restart(this, RestartTiming.Level2);

    private IEnumerator successfullFeedbackText() => OutcomeBanner.Show(feedbackSuccessfull, feedbackText, BannerTiming.Level2Success, Sounds.SuccessJingle);

    private IEnumerator failFeedbackText() => OutcomeBanner.Show(feedbackFail, feedbackText, BannerTiming.Level2Fail, Sounds.MissSting);
}

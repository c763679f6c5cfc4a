using System.Collections;
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Levels.Level3;

/// <summary>
/// Runs level 3: two hands flip a bottle one after the other, each timed with the swing gauge. The
/// opening glides the camera from the start pose over the character's shoulder to the first hand;
/// every frame the camera eases toward the pose whose flag is on, the gauge advances and a press
/// while it swings in view is judged as a hit or a miss of the hand whose turn it is. A miss lets the bottle fall and replaces
/// the hand from the two templates, so the same hand tries again (the replaced hands and, once off
/// the table for a while, the let-go bottles are removed); after both hits the next-level button
/// shows.
/// </summary>
public sealed class Level3Manager : Behaviour, ILevelStage
{
    /// <summary>The "animInt" value of a hand at rest.</summary>
    public const int RestAnimation = 0;

    /// <summary>The "animInt" value of a successful flip.</summary>
    public const int SuccessAnimation = 4;

    /// <summary>The animation parameter that selects a hand's motion.</summary>
    public const string AnimationParameter = "animInt";

    /// <summary>How fast the camera closes on its pose: the fraction of the remaining way per second.</summary>
    private const float CameraRate = 3f;

    /// <summary>Where each hand flips (world metres); a flipping hand is moved there at the press.</summary>
    internal static readonly Vector3 Hand1FlipPosition = new(-5.7f, 1.55f, 0f);
    internal static readonly Vector3 Hand2FlipPosition = new(-2.5f, 1.55f, 0f);

    /// <summary>Where a new resting hand stands after a miss (world metres).</summary>
    internal static readonly Vector3 Hand1RestPosition = new(-5.7f, 3.4f, 0f);
    internal static readonly Vector3 Hand2RestPosition = new(-2.5f, 3.4f, 0f);

    internal SceneObject PlayerCharacter = null!;

    internal SceneObject Hand1 = null!;

    internal SceneObject Hand2 = null!;

    internal SceneObject NextLevelButton = null!;

    internal SceneObject Hand1Model = null!;

    internal SceneObject Hand2Model = null!;

    internal SceneObject Hand1IDLE = null!;

    internal SceneObject Hand2IDLE = null!;

    /// <summary>Template of a resting hand with its bottle; active, so a copy shows at once.</summary>
    internal SceneObject handIdlePrefab = null!;

    /// <summary>Template of a flipping hand: its bottle first, and an animator; copies are made where it stands.</summary>
    internal SceneObject handPrefab = null!;

    internal Transform startCamTrans = null!;

    internal Transform shoulderCamTrans = null!;

    internal Transform hand1CamTrans = null!;

    internal Transform hand2CamTrans = null!;

    internal bool shoulderCamBool;
    internal bool hand1camBool;
    internal bool hand2camBool;

    internal Animator Hand1Animator = null!;

    internal Animator Hand2Animator = null!;

    [SceneField]
    internal Sprite[] feedbackSuccessfull = [];

    [SceneField]
    internal Sprite[] feedbackFail = [];

    internal SceneObject feedbackText = null!;

    /// <summary>0: the first hand's turn; 1: the second's; 2: both have hit. Raised at each hit.</summary>
    internal int handTurn;

    /// <summary>The swing gauge: its panel, needle, phase, direction and angle.</summary>
    internal SwingGauge gauge = null!;

    /// <summary>The opening views have ended and the gauge came up for the first time.</summary>
    private bool openingDone;

    bool ILevelStage.InOpening => !openingDone;

    /// <summary>Both hands have hit.</summary>
    bool ILevelStage.OutcomeDecided => handTurn >= 2;

    /// <summary>Loads the scene after this one (bound to the next-level button).</summary>
    public void nextLevelButton() => LevelFlow.LoadNextLevel();

    protected override void OnCreate() => gauge.doneTime = 1f;

    protected override void OnStart()
    {
        feedbackText.SetActive(false);

        var camera = MainCamera();
        camera.SetPositionAndRotation(startCamTrans.Position, startCamTrans.Rotation);

        handTurn = 0;
        Hand1Animator.SetInteger(AnimationParameter, RestAnimation);
        Hand2Animator.SetInteger(AnimationParameter, RestAnimation);

        gauge.IndicatorPanel.SetActive(false);
        NextLevelButton.SetActive(false);

        StartSequence(CameraMovement());

        Hand1.SetActive(false);
        Hand2.SetActive(false);
        Hand1IDLE.SetActive(false);
        Hand2IDLE.SetActive(false);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        EaseCamera(dt);

        gauge.Advance(dt);

        // A press counts only while the player sees the gauge swing: in the opening, while a flip
        // plays out and after both hits it does nothing (the next-level button still answers).
        if (!Input.PointerPressed || !gauge.isArrowMoving || !gauge.IndicatorPanel.ActiveSelf)
        {
            return;
        }

        bool hit = gauge.Judge();

        bool second = IsSecondHandsTurn;
        var resting = second ? Hand2IDLE : Hand1IDLE;
        var flipping = second ? Hand2 : Hand1;
        var animator = second ? Hand2Animator : Hand1Animator;
        resting.SetActive(false);
        flipping.SetActive(true);

        // A hit always draws the successful flip; a miss draws one of the two failed flips, 1 or 2.
        animator.SetInteger(AnimationParameter, hit ? Rng.Range(SuccessAnimation, SuccessAnimation + 1) : Rng.Range(1, 3));

        var flipPosition = second ? Hand2FlipPosition : Hand1FlipPosition;
        if (flipping.Transform.Position != flipPosition)
        {
            flipping.Transform.Position = flipPosition;
        }

        gauge.isArrowMoving = false;
        AudioSource.PlayClip(Sounds.Flip, flipping);
        StartSequence(LandingSound(hit, flipping));

        if (hit)
        {
            StartSequence(successfullFeedbackText());
            StartSequence(trueCoroutine());
        }
        else
        {
            StartSequence(failFeedbackText());
            StartSequence(failCoroutine());
        }
    }

    /// <summary>The second hand's turn is only while <see cref="handTurn"/> is 1; otherwise the first hand's.</summary>
    private bool IsSecondHandsTurn => handTurn == 1;

    private static Transform MainCamera() =>
        (Camera.Main ?? throw new InvalidOperationException("Level 3 needs a main camera.")).Transform;

    /// <summary>Eases the camera toward each pose whose flag is on, in a fixed order.</summary>
    private void EaseCamera(float dt)
    {
        if (!shoulderCamBool && !hand1camBool && !hand2camBool)
        {
            return;
        }

        var camera = MainCamera();
        float fraction = Easing.Fraction(CameraRate, dt);
        if (shoulderCamBool)
        {
            EaseToward(camera, shoulderCamTrans, fraction);
        }

        if (hand1camBool)
        {
            EaseToward(camera, hand1CamTrans, fraction);
        }

        if (hand2camBool)
        {
            EaseToward(camera, hand2CamTrans, fraction);
        }
    }

    private static void EaseToward(Transform camera, Transform pose, float fraction)
    {
        camera.Position = Easing.Toward(camera.Position, pose.Position, fraction);
        camera.Rotation = Easing.Nlerp(camera.Rotation, pose.Rotation, fraction);
    }

    /// <summary>The opening: start pose, over the shoulder, then the first hand and the gauge.</summary>
    private IEnumerator CameraMovement()
    {
        yield return Wait.Seconds(1);
        shoulderCamBool = true;
        yield return Wait.Seconds(1.5);
        Hand1IDLE.SetActive(true);
        PlayerCharacter.SetActive(false);
        shoulderCamBool = false;
        hand1camBool = true;
        yield return Wait.Seconds(1);
        hand1camBool = false;
        gauge.IndicatorPanel.SetActive(true);
        gauge.isArrowMoving = true;
        openingDone = true;
    }

    /// <summary>A hit: the turn passes at once; then the gauge comes back for hand 2, or the level ends.</summary>
    private IEnumerator trueCoroutine()
    {
        handTurn++;
        yield return Wait.Seconds(0.5);
        if (handTurn == 1)
        {
            gauge.IndicatorPanel.SetActive(false);
            yield return Wait.Seconds(3);
            gauge.IndicatorPanel.SetActive(true);
            Hand1Model.SetActive(false);
            Hand2IDLE.SetActive(true);
            gauge.isArrowMoving = true;
            hand2camBool = true;
        }
        else
        {
            gauge.IndicatorPanel.SetActive(false);
            yield return Wait.Seconds(3);
            Hand2Model.SetActive(false);
            NextLevelButton.SetActive(true);
        }
    }

    /// <summary>A miss: after a pause the failed hand lets its bottle fall and is replaced, and the gauge runs again.</summary>
    /// <summary>The flipped bottle lands as its flip ends: standing after a hit, falling over after a miss.</summary>
    private static IEnumerator LandingSound(bool hit, SceneObject hand)
    {
        yield return Wait.Seconds(Level3Scene.FlipLandingSeconds);
        AudioSource.PlayClip(hit ? Sounds.BottleUpright : Sounds.BottleFall, hand);
    }

    private IEnumerator failCoroutine()
    {
        yield return Wait.Seconds(4);
        LevelFlow.Missed(retryInPlace: true);
        ReplaceFailedHand();
        gauge.IndicatorPanel.SetActive(true);
        gauge.isArrowMoving = true;
    }

    /// <summary>
    /// Releases the bottle of the hand whose turn it is now and puts fresh copies of the two hand
    /// templates in place of its resting and flipping hands.
    /// </summary>
    private void ReplaceFailedHand()
    {
        bool second = IsSecondHandsTurn;
        ref var flipping = ref second ? ref Hand2 : ref Hand1;
        ref var resting = ref second ? ref Hand2IDLE : ref Hand1IDLE;
        ref var animator = ref second ? ref Hand2Animator : ref Hand1Animator;

        var bottle = flipping.Transform.GetChild(0);
        bottle.SetParent(null, keepWorldPose: true);
        var body = bottle.SceneObject.GetComponent<RigidBody>()!;
        body.UseGravity = true;
        body.IsKinematic = false;
        bottle.SceneObject.AddComponent<LooseBottle>();

        // The press hid the resting hand, but the opening, the first hit's re-arm or an earlier repair
        // may have shown it since; it is replaced, so it must not stay in view beside its copy. Nothing
        // shows a replaced hand again, so both replaced hands go rather than pile up over a long game.
        Retire(resting);
        resting = SceneObject.Instantiate(handIdlePrefab, second ? Hand2RestPosition : Hand1RestPosition, Quaternion.Identity);

        Retire(flipping);
        flipping = SceneObject.Instantiate(handPrefab);
        animator = flipping.GetComponent<Animator>()!;
        animator.SetInteger(AnimationParameter, RestAnimation);
        flipping.SetActive(false);
    }

    /// <summary>Hides a replaced hand at once and removes it at the end of the frame.</summary>
    private static void Retire(SceneObject hand)
    {
        hand.SetActive(false);
        SceneObject.Destroy(hand);
    }

    private IEnumerator successfullFeedbackText() => OutcomeBanner.Show(feedbackSuccessfull, feedbackText, BannerTiming.Level3, Sounds.SuccessJingle);

    private IEnumerator failFeedbackText() => OutcomeBanner.Show(feedbackFail, feedbackText, BannerTiming.Level3, Sounds.MissSting);
}

using System.Collections;
using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Levels.Level4;

/// <summary>
/// Runs the cup tower: plays the opening camera glide, eases the camera, reveals the ghost cups one
/// by one as cups are placed, shows the next-level button at six cups, and makes the tower collapse
/// when a cup is placed before the cups that carry it. The hand and the pick-up reach the level
/// through <see cref="unit"/>.
/// </summary>
public sealed class Level4Manager : Behaviour, ILevelStage
{
    /// <summary>Placed cups after which the next-level button shows.</summary>
    public const int CupsToWin = 6;

    /// <summary>Ghost cups in the outline; the reveal and the collapse use entries 0 to 9.</summary>
    public const int GhostCount = 10;

    /// <summary>Ghost cups 0 to 3 stand on capsule colliders in the collapse, the rest on mesh colliders.</summary>
    public const int CapsuleGhosts = 4;

    /// <summary>Rate of the camera easing, per second.</summary>
    public const float CameraRate = 3f;

    /// <summary>Seconds from the collapse to the reload of the level.</summary>
    public const double CollapseSeconds = 5;

    /// <summary>Name of a ghost cup's slot-0 copy while it was never touched by the hand.</summary>
    public const string UntouchedGhostMaterial = "CupOutside_GHOST (Instance)";

    /// <summary>Name of a ghost cup's slot-0 copy while the hand is over it.</summary>
    public const string HighlightedGhostMaterial = "CupGreen_GHOST (Instance)";

    public SceneObject PlayerCharacter = null!;

    public SceneObject Hand = null!;

    public SceneObject NextLevelButton = null!;

    public SceneObject Arrow = null!;

    public Transform StartCamTransform = null!;

    public Transform PlacingCamTransform = null!;

    public Transform PlacedCamTranform = null!;

    public bool throwingCamBool;

    public bool placedCamBool;

    public SceneObject[] cupTowerGhost = [];

    public SceneObject[] Cups = [];

    public Material greenCupMat_Ghost = null!;

    public Material redCupMat_Ghost = null!;

    public Material whiteCupMat_Ghost = null!;

    public Material redCupMat = null!;

    public Material whiteCupMat = null!;

    /// <summary>Cups placed in the current level-4 scene; reset at set-up.</summary>
    public static int CupCounter;

    [SceneField]
    public Sprite[] feedbackSuccessfull = [];

    [SceneField]
    public Sprite[] feedbackFail = [];

    public SceneObject feedbackText = null!;

    public bool cup21;

    public bool cup22;

    public bool cup23;

    public bool cup31;

    public bool cup32;

    public bool cup41;

    /// <summary>The live level-4 controller; replaced by the next level-4 scene's controller.</summary>
    public static Level4Manager? unit;

    /// <summary>The tower is falling: ghost cups the collapse hid stay hidden.</summary>
    private bool collapsing;

    /// <summary>The tower is falling: the attempt is over, and presses take no more cups.</summary>
    internal bool IsCollapsing => collapsing;

    /// <summary>The opening views have ended with the hint arrow.</summary>
    private bool openingDone;

    bool ILevelStage.InOpening => !openingDone;

    /// <summary>The tower is won or falling.</summary>
    bool ILevelStage.OutcomeDecided => collapsing || CupCounter >= CupsToWin;

    /// <summary>Loads level 1: after the last level the game starts over.</summary>
    public void nextLevelButton() => LevelFlow.StartOver();

    /// <summary>The success banner, shown at once for 1 s; the hand's placing starts it on this controller for each placed cup.</summary>
    public IEnumerator successfullFeedbackText() => OutcomeBanner.Show(feedbackSuccessfull, feedbackText, BannerTiming.Level4, Sounds.SuccessJingle);

    protected override void OnCreate() => unit = this;

    protected override void OnStart()
    {
        feedbackText.SetActive(false);
        for (int i = CapsuleGhosts; i < GhostCount; i++)
        {
            cupTowerGhost[i].GetComponent<MeshCollider>()!.Enabled = false;
        }

        for (int i = 0; i < CapsuleGhosts; i++)
        {
            cupTowerGhost[i].GetComponent<CapsuleCollider>()!.Enabled = false;
        }

        Hand.GetComponent<Animator>()!.Enabled = false;
        CupCounter = 0;
        NextLevelButton.SetActive(false);
        StartSequence(CameraMovement());
        Hand.SetActive(false);
        Arrow.SetActive(false);
    }

    protected override void OnUpdate()
    {
        EaseCamera();
        RevealGhosts();
        ApplySupportRules();
    }

    private void EaseCamera()
    {
        var camera = Camera.Main!.Transform;
        float fraction = Easing.Fraction(CameraRate, Time.DeltaTime);
        if (throwingCamBool)
        {
            EaseToward(camera, PlacingCamTransform, fraction);
        }

        if (placedCamBool)
        {
            EaseToward(camera, PlacedCamTranform, fraction);
        }
    }

    private static void EaseToward(Transform camera, Transform pose, float fraction)
    {
        camera.Position = Easing.Toward(camera.Position, pose.Position, fraction);
        camera.Rotation = Easing.Nlerp(camera.Rotation, pose.Rotation, fraction);
    }

    private void RevealGhosts()
    {
        if (CupCounter <= GhostCount - 1 && !collapsing)
        {
            cupTowerGhost[CupCounter].SetActive(true);
        }

        if (CupCounter == CupsToWin)
        {
            NextLevelButton.SetActive(true);
        }
    }

    /// <summary>
    /// An upper cup counts as carried only when both cups under it are placed; a flag cleared by an
    /// earlier rule in the same frame counts as not placed. Clearing keeps a rule from firing again.
    /// </summary>
    private void ApplySupportRules()
    {
        if (cup31 && !(cup21 && cup22))
        {
            StartSequence(missionFailed());
            cup31 = false;
        }

        if (cup32 && !(cup22 && cup23))
        {
            StartSequence(missionFailed());
            cup32 = false;
        }

        if (cup41 && !(cup31 && cup32))
        {
            StartSequence(missionFailed());
            cup41 = false;
        }
    }

    /// <summary>The opening: start pose, a glide to the placing pose, then to the placed pose, then the hint arrow.</summary>
    private IEnumerator CameraMovement()
    {
        Camera.Main!.Transform.SetPositionAndRotation(StartCamTransform.Position, StartCamTransform.Rotation);
        yield return Wait.Seconds(2);
        throwingCamBool = true;
        yield return Wait.Seconds(1.5);
        PlayerCharacter.SetActive(false);
        throwingCamBool = false;
        placedCamBool = true;
        yield return Wait.Seconds(1);
        placedCamBool = false;
        Arrow.SetActive(true);
        openingDone = true;
        yield return Wait.Seconds(2);
        Arrow.SetActive(false);
    }

    /// <summary>
    /// The collapse: the failure banner, every ghost cup let go under gravity on its solid collider,
    /// the untouched ghosts hidden and the one under the hand turned into a real cup; the level
    /// reloads 5 s later.
    /// </summary>
    private IEnumerator missionFailed()
    {
        // Several broken rules in one frame start several runs of one collapse.
        if (!collapsing)
        {
            AudioSource.PlayClip(Sounds.Collapse, SceneObject);
        }

        collapsing = true;
        StartSequence(failFeedbackText());
        Hand.SetActive(false);
        for (int i = 0; i < GhostCount; i++)
        {
            var ghost = cupTowerGhost[i];
            var body = ghost.GetComponent<RigidBody>()!;
            body.UseGravity = true;
            body.IsKinematic = false;
            var renderer = ghost.GetComponent<MeshRenderer>()!;
            string look = renderer.Material!.Name;
            if (look == UntouchedGhostMaterial)
            {
                ghost.SetActive(false);
            }
            else if (look == HighlightedGhostMaterial)
            {
                SetLook(renderer, redCupMat, whiteCupMat);
            }
        }

        for (int i = 0; i < CapsuleGhosts; i++)
        {
            cupTowerGhost[i].GetComponent<CapsuleCollider>()!.Enabled = true;
        }

        for (int i = CapsuleGhosts; i < GhostCount; i++)
        {
            cupTowerGhost[i].GetComponent<BoxCollider>()!.Enabled = false;
            cupTowerGhost[i].GetComponent<MeshCollider>()!.Enabled = true;
        }

        yield return Wait.Seconds(CollapseSeconds);
        LevelFlow.Missed();
        SceneManager.LoadScene(LevelFlow.Level4);
    }

    private IEnumerator failFeedbackText() => OutcomeBanner.Show(feedbackFail, feedbackText, BannerTiming.Level4, Sounds.MissSting);

    /// <summary>Puts the two looks of a cup into a renderer's slots: the outside in 0, the white inside in 1.</summary>
    internal static void SetLook(MeshRenderer renderer, Material outside, Material inside)
    {
        renderer.SetSharedMaterial(0, outside);
        renderer.SetSharedMaterial(1, inside);
    }
}

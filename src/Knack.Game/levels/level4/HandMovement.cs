using System.Collections;
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Levels.Level4;

/// <summary>
/// The draggable hand that carries a cup. A press on it, or anywhere else while it is out, takes
/// hold of it: it then follows the pointer at a constant distance from the camera, keeping its offset
/// from the pointer at the press; a ghost cup its trigger volume touches turns green.
/// Releasing it over a green ghost cup places a cup there (<see cref="nextCup"/>); any other release
/// sends it back to its start.
/// </summary>
public sealed class HandMovement : Behaviour
{
    /// <summary>Tag of the ghost cups the hand reacts to.</summary>
    public const string CupTag = "Cup";

    /// <summary>Seconds of the placing animation before the cup turns real.</summary>
    public const double PlacingSeconds = 0.6;

    /// <summary>Seconds the hand stays parked after a placement before it is hidden.</summary>
    public const double ParkedSeconds = 1;

    /// <summary>Where the hand waits out the end of a placement, out of the player's view.</summary>
    public static readonly Vector3 ParkPosition = new(-3f, 3f, -3f);

    /// <summary>The hand's position on screen at the press: pixels, z the distance from the camera.</summary>
    public Vector3 screenPoint;

    /// <summary>World offset from the pointer's world point to the hand at the press.</summary>
    public Vector3 offset;

    public bool onDrag;

    /// <summary>The hand is over a ghost cup: follows the last trigger event of a cup.</summary>
    public bool green;

    /// <summary>Where the hand returns after a release that places nothing.</summary>
    public Vector3 HandStartPos;

    /// <summary>The ghost cup whose trigger volume the hand entered last.</summary>
    public SceneObject? releasedCup;

    /// <summary>A placement is under way: the hand is lowering its cup or waits parked.</summary>
    private bool placing;

    /// <summary>This frame's press came on the hand's own collider.</summary>
    private bool pressedOnHand;

    /// <summary>The hand is held by a press that came beside it, not on it.</summary>
    private bool heldFromAnywhere;

    /// <summary>The hand is placing a cup, from the release until it is hidden.</summary>
    internal bool IsPlacing => placing;

    /// <summary>
    /// Places a cup on <see cref="releasedCup"/>: its flag and the placing animation at once; after
    /// 0.6 s the success banner, the real-cup look and the pick-up re-armed while the hand waits
    /// parked; after another second the count goes up and the hand is hidden.
    /// </summary>
    public IEnumerator nextCup()
    {
        var level = Level4Manager.unit!;
        var cup = releasedCup!;
        var animator = GetComponent<Animator>()!;
        placing = true;
        MarkPlaced(level, cup.Name);
        animator.Enabled = true;
        yield return Wait.Seconds(PlacingSeconds);

        // The banner runs under the level, not under this hand: the hand is hidden the moment the
        // banner's display ends, and a hidden hand would stop a banner it ran with the banner shown.
        level.StartSequence(level.successfullFeedbackText());
        animator.Enabled = false;
        animator.Rebind();
        cup.GetComponent<BoxCollider>()!.Enabled = false;

        // Switching the trigger off drops its overlap without an exit, so the hand must stop
        // counting itself over this cup here; else a later release over nothing would place again.
        green = false;
        Level4Manager.SetLook(cup.GetComponent<MeshRenderer>()!, level.redCupMat, level.whiteCupMat);
        AudioSource.PlayClip(Sounds.CupClack, cup);
        CupPickup.unit!.Enabled = true;
        Transform.Position = ParkPosition;
        yield return Wait.Seconds(ParkedSeconds);

        Level4Manager.CupCounter++;
        SceneObject.SetActive(false);
    }

    /// <summary>Moves the hand under the pointer at the depth and with the grip offset of the press.</summary>
    public void onMouseDragFunction()
    {
        var pointer = Input.PointerPosition;
        var camera = Camera.Main!;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, screenPoint.Z)) + offset;
    }

    protected override void OnStart() => HandStartPos = CupPickup.HandPosition;

    // Hiding the hand ends its placement, and any hold on it.
    protected override void OnDisable()
    {
        placing = false;
        heldFromAnywhere = false;
        onDrag = false;
    }

    protected override void OnUpdate()
    {
        // The small hand is hard to hit on a small screen: a press beside it holds it as well, and the
        // hand then moves with the finger from where it is. The colliders' callbacks come before this step.
        if (Input.PointerPressed && !pressedOnHand && !placing)
        {
            OnPointerDown();
            heldFromAnywhere = true;
        }

        pressedOnHand = false;
        if (heldFromAnywhere)
        {
            if (Input.PointerHeld)
            {
                OnPointerDrag();
            }

            if (Input.PointerReleased)
            {
                heldFromAnywhere = false;
                OnPointerUp();
            }
        }

        if (onDrag)
        {
            onMouseDragFunction();
        }
    }

    protected override void OnPointerDown()
    {
        pressedOnHand = true;
        var pointer = Input.PointerPosition;
        var camera = Camera.Main!;
        screenPoint = camera.WorldToScreenPoint(Transform.Position);
        offset = Transform.Position - camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, screenPoint.Z));
    }

    // While it places a cup the hand is not the player's: a drag would carry it off the cup it
    // lowers, and a release would place that cup, or the one dragged onto, a second time.
    protected override void OnPointerDrag() => onDrag = !placing;

    protected override void OnPointerUp()
    {
        if (placing)
        {
            return;
        }

        onDrag = false;
        if (green)
        {
            StartSequence(nextCup());
        }
        else
        {
            Transform.Position = HandStartPos;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CupTag))
        {
            return;
        }

        releasedCup = other.SceneObject;
        green = true;
        var level = Level4Manager.unit!;
        Level4Manager.SetLook(releasedCup.GetComponent<MeshRenderer>()!, level.greenCupMat_Ghost, level.whiteCupMat_Ghost);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CupTag))
        {
            return;
        }

        green = false;
        var level = Level4Manager.unit!;
        Level4Manager.SetLook(other.GetComponent<MeshRenderer>()!, level.redCupMat_Ghost, level.whiteCupMat_Ghost);
    }

    /// <summary>Sets the level's flag of the ghost cup with this name; other names set none.</summary>
    private static void MarkPlaced(Level4Manager level, string ghostName)
    {
        switch (ghostName)
        {
            case "Cup2.3_GHOST":
                level.cup23 = true;
                break;
            case "Cup2.2_GHOST":
                level.cup22 = true;
                break;
            case "Cup2.1_GHOST":
                level.cup21 = true;
                break;
            case "Cup3.1_GHOST":
                level.cup31 = true;
                break;
            case "Cup3.2_GHOST":
                level.cup32 = true;
                break;
            case "Cup4.1_GHOST":
                level.cup41 = true;
                break;
            default:
                break;
        }
    }
}

using System.Collections;
using System.Numerics;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Shell;

namespace Knack.Levels.Level4;

/// <summary>
/// Answers a press anywhere: the pick-up hand takes the next cup from the stack and, a second later,
/// the draggable hand appears holding it. The pick-up then switches itself off until the cup has
/// been placed.
/// </summary>
public sealed class CupPickup : Behaviour
{
    /// <summary>Where the draggable hand appears with its cup, and where it returns.</summary>
    public static readonly Vector3 HandPosition = new(-3f, 2.6f, 0f);

    /// <summary>Where the pick-up hand reaches into the stack.</summary>
    public static readonly Vector3 PickupPosition = new(-2.9f, 2.47f, 0.71f);

    /// <summary>Seconds the pick-up hand takes over a cup.</summary>
    public const double PickupSeconds = 1;

    /// <summary>The live pick-up; replaced by the next level-4 scene's pick-up.</summary>
    public static CupPickup? unit;

    /// <summary>The hand shown while a cup is taken from the stack.</summary>
    public SceneObject HandPickup = null!;

    /// <summary>Index in the level's stack of the next cup to take; only grows.</summary>
    public int cupNumber;

    protected override void OnCreate() => unit = this;

    protected override void OnStart() => HandPickup.SetActive(false);

    protected override void OnUpdate()
    {
        if (Input.PointerPressed && !Level4Manager.unit!.IsCollapsing)
        {
            StartSequence(handPickupAnimation());
        }
    }

    private IEnumerator handPickupAnimation()
    {
        var level = Level4Manager.unit!;
        HandPickup.Transform.Position = PickupPosition;
        HandPickup.SetActive(true);
        AudioSource.PlayClip(Sounds.CupPickup, HandPickup);

        // Quick presses skip stack cups; once the stack is used up the hand still brings a cup, so
        // the tower can always be finished.
        if (cupNumber < level.Cups.Length)
        {
            level.Cups[cupNumber].SetActive(false);
        }

        yield return Wait.Seconds(PickupSeconds);

        HandPickup.SetActive(false);

        // A pick-up that ends while the hand places the cup an earlier one brought leaves the hand
        // to its placement, which re-arms the pick-up itself: switching off now would leave no way
        // to take the next cup.
        bool placing = level.Hand.GetComponent<HandMovement>()!.IsPlacing;
        if (!placing)
        {
            level.Hand.SetActive(true);
            level.Hand.Transform.Position = HandPosition;
        }

        cupNumber++;
        if (!placing)
        {
            Enabled = false;
        }
    }
}

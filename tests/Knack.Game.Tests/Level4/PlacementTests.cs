/*
 * Plays placements from the press to the hiding of the hand and checks the hand, ghost, banner and
 * count at each stage. A release on a green ghost sets the cup's flag at once; 0.6 s later the
 * ghost takes its placed look and the hand parks, and 1 s after that the hand hides and CupCounter
 * rises. The other tests release over nothing, slide between two ghosts, disturb the hand while it
 * is placing, or release on a cup without support. Times are measured from the release frame that
 * Release or Place returns.
 */
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Physics;
using Knack.Engine.Ui;
using Knack.Levels.Level4;

namespace Knack.Game.Tests.Level4;

public sealed class PlacementTests
{
    [Fact]
    public void PlacementCycle_OnAGreenGhost_PlacesTheCupStepByStep()
    {
        var f = new Level4Fixture();
        var m = f.Manager;
        Assert.False(f.Hand.ActiveSelf);

        f.Tap();
        Assert.True(f.Pickup.HandPickup.ActiveSelf);
        Assert.False(m.Cups[0].ActiveSelf);
        Assert.False(f.Hand.ActiveSelf);
        f.Host.RunFor(Level4Fixture.PickupSeconds, Level4Fixture.Frame);
        Assert.False(f.Pickup.HandPickup.ActiveSelf);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
        // The pick-up is off while the hand holds a cup, so the press that grabs the hand does not
        // take another one from the stack.
        Assert.False(f.Pickup.Enabled);
        Assert.Equal(1, f.Pickup.cupNumber);

        var ghost = f.Ghost("Cup2.1_GHOST");
        f.GrabAndDragOnto(ghost);
        Assert.True(f.Movement.green);
        Assert.Same(ghost, f.Movement.releasedCup);
        Assert.Same(m.greenCupMat_Ghost, Level4Fixture.Slot(ghost, 0));
        // Slot 0 carries the red or green signal, while slot 1 stays white in both the ghost and
        // the placed look.
        Assert.Same(m.whiteCupMat_Ghost, Level4Fixture.Slot(ghost, 1));

        double released = f.Release();
        Assert.True(m.cup21);
        Assert.True(f.Hand.GetComponent<Animator>()!.Enabled);
        Assert.False(m.feedbackText.ActiveSelf);

        var rig = f.Hand.Transform.Find("Rig")!;
        f.RunUntil(released + 0.3);
        Assert.True(rig.LocalPosition.Y < -0.05f, "the placing animation lowers the cup");

        // Stopping one frame short and then stepping once pins the change to a single frame:
        // nothing shows before 0.6 s, everything at it.
        f.RunUntil(released + Level4Fixture.PlacingSeconds - Level4Fixture.Frame);
        Assert.False(m.feedbackText.ActiveSelf);
        Assert.False(f.Pickup.Enabled);
        f.Host.Frame(Level4Fixture.Frame);
        Assert.True(m.feedbackText.ActiveSelf);
        Assert.Contains(m.feedbackText.GetComponent<UIImage>()!.Sprite, m.feedbackSuccessfull);
        Assert.False(f.Hand.GetComponent<Animator>()!.Enabled);
        // The animation moves Rig inside the hand, so Rig has to return to zero or the next cup
        // would be carried too low.
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
        Assert.Same(m.redCupMat, Level4Fixture.Slot(ghost, 0));
        Assert.Same(m.whiteCupMat, Level4Fixture.Slot(ghost, 1));
        // With its trigger off, the placed cup can no longer be lit by a later hand.
        Assert.False(ghost.GetComponent<BoxCollider>()!.Enabled);
        // The pick-up is armed again as soon as the hand parks, a second before the count rises,
        // so a press may start the next cup during that wait.
        Assert.True(f.Pickup.Enabled);
        Assert.Equal(Level4Fixture.ParkPosition, f.Hand.Transform.Position);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(0, Level4Manager.CupCounter);

        f.RunUntil(released + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds - Level4Fixture.Frame);
        Assert.True(m.feedbackText.ActiveSelf);
        Assert.Equal(0, Level4Manager.CupCounter);
        f.Host.Frame(Level4Fixture.Frame);
        Assert.Equal(1, Level4Manager.CupCounter);
        Assert.False(f.Hand.ActiveSelf);
        Assert.False(m.feedbackText.ActiveSelf);
    }

    [Fact]
    public void Release_OverNothing_ReturnsTheHandToItsStart()
    {
        var f = new Level4Fixture();
        f.TakeCup();
        // At X -1.5 the hand is further left than the -0.8 that Beside uses, so it touches no
        // ghost.
        f.GrabAndDrag(new Vector3(-1.5f, 3.3f, 0f));
        Assert.NotEqual(Level4Fixture.HandStart, f.Hand.Transform.Position);
        Assert.False(f.Movement.green);

        f.Release();
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
        Assert.False(f.Movement.onDrag);
        // Two seconds outlast the 1.6 s of a full placing, so one started by mistake would show in
        // the hand's position or in the count.
        f.Host.RunFor(2, Level4Fixture.Frame);
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(0, Level4Manager.CupCounter);
    }

    [Fact]
    public void Drag_FollowsThePointerAtConstantDepth_KeepingTheGripOffset()
    {
        var f = new Level4Fixture();
        f.TakeCup();
        var hand = f.Hand.Transform;
        // Grabbing away from the middle of the grip gives the drag an offset to keep; a hand that
        // jumped to the pointer would fail the final comparison.
        var grip = f.GripOnScreen + new Vector2(10f, 15f);
        f.Host.PointerDown(grip);
        f.Host.Frame(Level4Fixture.Frame);
        float depth = f.Movement.screenPoint.Z;
        var offset = f.Movement.offset;
        Assert.NotEqual(Vector3.Zero, offset);

        f.Host.PointerMove(grip + new Vector2(300f, 120f));
        f.Host.Frame(Level4Fixture.Frame);
        f.Host.Frame(Level4Fixture.Frame);
        var camera = Knack.Engine.Rendering.Camera.Main!;
        // Recomputes the expected position on its own: the moved pointer, taken back to the world
        // at the depth stored on the press, plus the stored offset.
        var pointerWorld = camera.ScreenToWorldPoint(new Vector3(grip + new Vector2(300f, 120f), depth));
        Assert.Equal(pointerWorld + offset, hand.Position);
        Assert.Equal(depth, camera.WorldToScreenPoint(hand.Position).Z, 3);
    }

    [Fact]
    public void Slide_FromOneGhostOntoItsNeighbour_EnterBeforeExit_LeavesGreenFalse()
    {
        var f = new Level4Fixture();
        f.TakeCup();
        var first = f.Ghost("Cup2.1_GHOST");
        var second = f.Ghost("Cup2.2_GHOST");

        // The scene keeps the hand's probe narrower than the gaps between ghosts; a hand wide enough
        // to touch two neighbours at once shows the rule.
        f.Hand.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f, 0.2f, 0.6f);
        f.GrabAndDragOnto(first);
        Assert.True(f.Movement.green);

        // Small steps: for a while the hand's volume touches both, so the second's enter comes
        // before the first's exit.
        f.DragTo(second.Transform.Position, steps: 40);
        // Entering the second ghost sets green, and the late exit from the first clears it again.
        // The second ghost stays lit and remains releasedCup.
        Assert.False(f.Movement.green);
        Assert.Same(second, f.Movement.releasedCup);
        Assert.Same(f.Manager.redCupMat_Ghost, Level4Fixture.Slot(first, 0));
        Assert.Same(f.Manager.greenCupMat_Ghost, Level4Fixture.Slot(second, 0));

        // The release goes by green, not by the lit ghost, so the hand returns to its start and
        // cup22 stays unset.
        f.Release();
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
        Assert.False(f.Manager.cup22);
    }

    [Fact]
    public void ReleaseOverNothing_AfterAPlacement_PlacesNothingAgain()
    {
        var f = new Level4Fixture();
        double released = f.Place("Cup2.1_GHOST");
        f.RunUntil(released + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);
        Assert.Equal(1, Level4Manager.CupCounter);

        // The placed cup's trigger was switched off under the hand, which raises no exit.
        f.TakeCup();
        // No exit has cleared the hover state left from Cup2.1, so if green were still set, this
        // release over nothing would place that cup again.
        f.GrabAndDrag(new Vector3(-2.5f, 2.9f, 0f));
        f.Release();
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
        f.Host.RunFor(2, Level4Fixture.Frame);
        Assert.Equal(1, Level4Manager.CupCounter);
        // The hand is still out with its cup, so the pick-up has to stay off.
        Assert.False(f.Pickup.Enabled);
    }

    [Fact]
    public void TapOnTheHand_DuringItsPlacing_DoesNotPlaceTheCupAgain()
    {
        var f = new Level4Fixture();
        var ghost = f.Ghost("Cup1.1_GHOST");
        double released = f.Place(ghost.Name);
        var placingAt = f.Hand.Transform.Position;
        f.RunUntil(released + 0.2);
        f.Tap(f.GripOnScreen);
        Assert.Equal(placingAt, f.Hand.Transform.Position);

        f.RunUntil(released + Level4Fixture.PlacingSeconds);
        Assert.True(f.Manager.feedbackText.ActiveSelf);

        // A second placing of the same cup would show a second banner 0.6 s after the tap.
        f.Manager.feedbackText.SetActive(false);
        // This is 0.9 s after the release, past the 0.8 s at which a second placing begun by the
        // tap would show its banner.
        f.RunUntil(released + 0.2 + Level4Fixture.PlacingSeconds + 0.1);
        Assert.False(f.Manager.feedbackText.ActiveSelf);
        f.RunUntil(released + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);
        Assert.Equal(1, Level4Manager.CupCounter);
    }

    [Fact]
    public void DragOfTheHand_DuringItsPlacing_NeitherMovesItNorPlacesAnotherCup()
    {
        var f = new Level4Fixture();
        var placedGhost = f.Ghost("Cup1.1_GHOST");
        var neighbour = f.Ghost("Cup1.2_GHOST");
        double released = f.Place(placedGhost.Name);
        var placingAt = f.Hand.Transform.Position;
        f.RunUntil(released + 0.2);
        f.Host.PointerDown(f.GripOnScreen);
        f.Host.Frame(Level4Fixture.Frame);
        // Moves the pointer by the screen distance between the two ghosts, so a hand that still
        // followed it would end on Cup1.2.
        f.Host.PointerMove(f.ScreenOf(neighbour.Transform.Position) - f.ScreenOf(placingAt) + f.GripOnScreen);
        f.Host.Frames(3, Level4Fixture.Frame);
        Assert.Equal(placingAt, f.Hand.Transform.Position);

        f.RunUntil(released + Level4Fixture.PlacingSeconds + 0.2);
        Assert.Equal(Level4Fixture.ParkPosition, f.Hand.Transform.Position);
        // The pointer was held while the hand parked, so this release comes after the placing step
        // and must not start another.
        f.Release();
        // A second placing begun at the late release would be over about 2.4 s after the first, so
        // 3 s is enough to catch it in the count.
        f.RunUntil(released + 3);
        Assert.Equal(1, Level4Manager.CupCounter);
        Assert.True(neighbour.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotSame(f.Manager.redCupMat, Level4Fixture.Slot(neighbour, 0));
        Assert.Same(f.Manager.redCupMat, Level4Fixture.Slot(placedGhost, 0));
    }

    [Fact]
    public void Release_OnAnUnsupportedCup_EndsThePlacingBeforeItsSecondStep()
    {
        var f = new Level4Fixture();
        var ghost = f.Ghost("Cup3.1_GHOST");
        double released = f.Place(ghost.Name);
        // Cup3.1 rests on Cup2.1 and Cup2.2, and neither is placed. The collapse therefore starts
        // within the release frame, which hides the hand and clears cup31 again.
        Assert.False(f.Hand.ActiveSelf);
        Assert.False(f.Manager.cup31);

        // Only the collapse's failure banner shows: the placing never reaches its banner.
        f.RunUntil(released + Level4Fixture.PlacingSeconds + 0.1);
        Assert.True(f.Manager.feedbackText.ActiveSelf);
        Assert.Contains(f.Manager.feedbackText.GetComponent<UIImage>()!.Sprite, f.Manager.feedbackFail);

        // By 1.7 s a normal placing would have parked the hand, armed the pick-up, switched off
        // the trigger and raised the count; none of that may have happened.
        f.RunUntil(released + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds + 0.1);
        Assert.False(f.Pickup.Enabled);
        Assert.True(ghost.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(0, Level4Manager.CupCounter);
        Assert.NotEqual(Level4Fixture.ParkPosition, f.Hand.Transform.Position);
    }
}

/*
 * Tests how presses feed the pick-up, and how the first press sets the loose cup falling.
 * Level4Fixture supplies the taps and frames, and the tests then read the pick-up's cupNumber and
 * Enabled flag beside the state of the stack and the hand. Several cases depend on timing, since a
 * press is still counted while an earlier pick-up is running.
 */
using System.Numerics;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level4;

namespace Knack.Game.Tests.Level4;

public sealed class PickupTests
{
    [Fact]
    public void TwoQuickPresses_SkipAStackCup()
    {
        var f = new Level4Fixture();
        var cups = f.Manager.Cups;
        f.Tap();
        f.Host.RunFor(0.3, Level4Fixture.Frame);
        f.Tap();
        f.Host.RunFor(Level4Fixture.PickupSeconds, Level4Fixture.Frame);
        Assert.Equal(2, f.Pickup.cupNumber);
        Assert.False(cups[0].ActiveSelf);
        Assert.True(cups[1].ActiveSelf);
        Assert.True(f.Hand.ActiveSelf);
        Assert.False(f.Pickup.Enabled);

        f.GrabAndDragOnto(f.Ghost("Cup1.1_GHOST"));
        double released = f.Release();
        f.RunUntil(released + Level4Fixture.PlacingSeconds + 0.1);
        // cupNumber is 2 by now, so this press takes cups[2], and the skipped cups[1] stays in the
        // stack.
        f.Tap();
        Assert.False(cups[2].ActiveSelf);
        Assert.True(cups[1].ActiveSelf);
    }

    [Fact]
    public void SecondPress_WhoseHandComesDuringAQuickPlacement_LeavesThePickupArmed()
    {
        var f = new Level4Fixture();
        f.Tap();
        // A pick-up takes 1 s, so this second press lands just before the first hand comes out,
        // and its own pick-up ends about 0.9 s after that.
        f.RunUntil(f.Time + 0.9);
        f.Tap();
        FrameLoop.Until(() => f.Hand.ActiveSelf, () => f.Host.Frame(Level4Fixture.Frame), "the hand to come out with the second cup", limit: 600);

        // A quick placement: the second pick-up ends while the hand waits parked.
        f.GrabAndDrag();
        // Three steps and two settling frames take under 0.1 s, so the second pick-up ends between
        // the banner, 0.6 s after the release, and the hiding, 1.6 s after it.
        f.DragTo(f.Ghost("Cup1.1_GHOST").Transform.Position, steps: 3);
        Assert.True(f.Movement.green);
        double released = f.Release();
        f.RunUntil(released + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds - Level4Fixture.Frame);
        Assert.Equal(2, f.Pickup.cupNumber);
        Assert.False(f.Pickup.HandPickup.ActiveSelf);
        Assert.Equal(Level4Fixture.ParkPosition, f.Hand.Transform.Position);

        f.Host.Frame(Level4Fixture.Frame);
        Assert.Equal(1, Level4Manager.CupCounter);
        Assert.False(f.Hand.ActiveSelf);
        // A pick-up that ends normally leaves itself disabled. Had this one done so, the hand
        // would now be hidden with no press able to bring it back.
        Assert.True(f.Pickup.Enabled);
        f.TakeCup();
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
    }

    [Fact]
    public void Press_PastTheEndOfTheStack_StillBringsTheHand()
    {
        var f = new Level4Fixture();
        var cups = f.Manager.Cups;
        // Valid indexes end at cups.Length - 1, so this press finds no stack cup to hide.
        f.Pickup.cupNumber = cups.Length;
        f.Tap();
        Assert.True(f.Pickup.HandPickup.ActiveSelf);
        f.Host.RunFor(Level4Fixture.PickupSeconds, Level4Fixture.Frame);
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);
        Assert.Equal(cups.Length + 1, f.Pickup.cupNumber);
        Assert.All(cups, cup => Assert.True(cup.ActiveSelf));
    }

    [Fact]
    public void HandForce_FloatsUntilTheFirstPress_ThenFallsAndSpins()
    {
        var f = new Level4Fixture();
        var force = f.Host.FindFirst<HandForce>()!;
        var body = force.selfRigid;
        var resting = force.Transform.Position;
        Assert.False(body.UseGravity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        f.Host.RunFor(1, Level4Fixture.Frame);
        Assert.Equal(resting, force.Transform.Position);
        Assert.False(force.startMovement);

        f.Tap();
        f.Host.RunFor(0.3, Level4Fixture.Frame);
        Assert.True(force.startMovement);
        Assert.True(body.UseGravity);
        Assert.True(force.Transform.Position.Y < resting.Y - 0.2f, $"dropped {resting.Y - force.Transform.Position.Y} spin {body.AngularVelocity.Length()}");
        Assert.True(body.AngularVelocity.Length() > 1f);
    }

    [Fact]
    public void LooseCup_AfterTheFirstPress_TumblesToTheFloor_NeverIntoTheSky()
    {
        var f = new Level4Fixture();
        var cup = f.Host.FindFirst<HandForce>()!.Transform;
        float start = cup.Position.Y;

        f.Tap();
        float highest = start;
        // The peak is taken on each frame, because a short upward kick could be over long before
        // the last position is read.
        for (int frame = 0; frame < 600; frame++)
        {
            f.Host.Frame(Level4Fixture.Frame);
            highest = MathF.Max(highest, cup.Position.Y);
        }

        Assert.True(highest < start + 0.3f, $"the cup flew up to {highest} m");
        Assert.True(cup.Position.Y < 0.5f, $"the cup is at {cup.Position.Y} m after 10 s, not on the floor");
    }
}

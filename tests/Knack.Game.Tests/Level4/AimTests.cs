/*
 * Plays level 4 with the scripted pointer to check how the carried cup picks its ghost, how a
 * press beside the hand drags it, and how the character is put together. Level4Fixture boots the
 * scene; TakeCup must come before a drag, as it brings out the hand with its cup. Highlighting is
 * read from the ghosts' materials and rings and from HandMovement, which have to agree.
 */
using System.Numerics;

namespace Knack.Game.Tests.Level4;

/// <summary>The hand lights exactly the ghost cup under the cup it carries, whichever way it came there.</summary>
public sealed class AimTests
{
    /// <summary>
    /// Ten ghosts in rows of 4, 3, 2 and 1, one test run each. The names must match the scene's, as
    /// Ghost throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Ghosts => new()
    {
        "Cup1.1_GHOST", "Cup1.2_GHOST", "Cup1.3_GHOST", "Cup1.4_GHOST", "Cup2.1_GHOST",
        "Cup2.2_GHOST", "Cup2.3_GHOST", "Cup3.1_GHOST", "Cup3.2_GHOST", "Cup4.1_GHOST",
    };

    [Theory]
    [MemberData(nameof(Ghosts))]
    public void HandDraggedOverTheOutlineOntoAGhost_LightsThatGhostAlone(string name)
    {
        var f = new Level4Fixture();
        // Shows the whole outline, so that the sweep passes over ghosts that could wrongly stay
        // lit.
        foreach (var ghost in f.Manager.cupTowerGhost)
        {
            ghost.SetActive(true);
        }

        f.TakeCup();
        var target = f.Ghost(name);

        // Across the whole outline first, then onto the ghost's centre, as a player sweeps the hand.
        f.GrabAndDrag(f.Ghost("Cup4.1_GHOST").Transform.Position, f.Ghost("Cup1.1_GHOST").Transform.Position, f.Ghost("Cup1.4_GHOST").Transform.Position, target.Transform.Position);

        var lit = new List<string>();
        foreach (var ghost in f.Manager.cupTowerGhost)
        {
            // A ghost counts as lit when its first material slot holds the manager's green
            // material itself, not one that merely looks alike.
            if (ReferenceEquals(Level4Fixture.Slot(ghost, 0), f.Manager.greenCupMat_Ghost))
            {
                lit.Add(ghost.Name);
            }
        }

        Assert.Equal([name], lit);
        Assert.True(f.Movement.green, "the hand over the lit ghost does not count as over it");
        Assert.Same(target, f.Movement.releasedCup);
        // On screen the carried cup covers the ghost it lights, where the placed cup will stand.
        var cup = f.ScreenOf(f.Hand.Transform.Find("Rig")!.Find("HeldCup")!.Position);
        var ghostOnScreen = f.ScreenOf(target.Transform.Position);
        Assert.True(Vector2.Distance(cup, ghostOnScreen) < 4f, $"the carried cup shows at {cup}, the ghost at {ghostOnScreen}");

        // So the lit ghost's ring shows, wider than the carried cup on both sides; no other ring does.
        f.Host.Frame(Level4Fixture.Frame);
        foreach (var ghost in f.Manager.cupTowerGhost)
        {
            Assert.Equal(ghost.Name == name, ghost.Transform.Find("LitRing")!.SceneObject.ActiveSelf);
        }

        var ring = Layout.WindowShapes.ScreenBounds(1280, 720, target.Transform.Find("LitRing")!.SceneObject);
        var carried = Layout.WindowShapes.ScreenBounds(1280, 720, f.Hand.Transform.Find("Rig")!.Find("HeldCup")!.SceneObject);
        Assert.True(ring.X < carried.X - 1f && ring.Max.X > carried.Max.X + 1f, $"the ring {ring} does not show round the carried cup {carried}");
    }

    [Fact]
    public void PressBesideTheHand_HoldsItToo_TheHandMovesWithTheFinger_AndPlaces()
    {
        var f = new Level4Fixture();
        f.TakeCup();
        var ghost = f.Ghost("Cup1.1_GHOST");
        var from = f.GripOnScreen + new Vector2(250f, -150f);
        f.Host.PointerDown(from);
        f.Host.Frame(Level4Fixture.Frame);
        // The press alone must not pull the hand to the finger. DragTo then moves the pointer by
        // the distance the hand has to go, so the offset between them is kept.
        Assert.Equal(Level4Fixture.HandStart, f.Hand.Transform.Position);

        f.DragTo(Level4Fixture.Beside(ghost));
        // A single step jumps from the clear spot onto the ghost, so the hand does not brush its
        // neighbours on the way.
        f.DragTo(ghost.Transform.Position, steps: 1);
        Assert.True(f.Movement.green);
        f.Release();
        Assert.True(f.Movement.IsPlacing);
        // Waits 0.6 + 1.0 + 0.1 = 1.7 s, past the placing and the parked hand's wait. The counter
        // is static, but the fixture sets it to 0, so 1 means this cup.
        f.Host.RunFor(Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds + 0.1, Level4Fixture.Frame);
        Assert.Equal(1, Knack.Levels.Level4.Level4Manager.CupCounter);
    }

    [Fact]
    public void Character_HeadRestsOnItsBody()
    {
        var f = new Level4Fixture(skipOpening: false);
        var character = f.Manager.PlayerCharacter.Transform;
        var body = Layout.WindowShapes.WorldBounds(character.Find("Body")!.SceneObject);
        var head = Layout.WindowShapes.WorldBounds(character.Find("Head")!.SceneObject);
        // The head's lowest point may sink at most 0.1 into the body and may not float above it.
        Assert.InRange(head.Min.Y, body.Max.Y - 0.1f, body.Max.Y);
    }
}

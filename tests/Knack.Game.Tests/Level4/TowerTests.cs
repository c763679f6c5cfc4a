/*
 * Tests what Level4Manager does on its own as frames pass: the opening, the reveal of ghosts, the
 * next-level button, the support rules and the collapse. Some tests write CupCounter or the cup
 * flags directly and run a single frame, which reaches a tower state without playing each cup. The
 * collapse tests play real placements, because the outcome depends on which ghosts the hand has
 * touched. A collapse ends in a reload, after which a manager fetched earlier belongs to the old
 * scene.
 */
using Knack.Engine.Physics;
using Knack.Engine.Ui;
using Knack.Levels.Level4;

namespace Knack.Game.Tests.Level4;

public sealed class TowerTests
{
    [Fact]
    public void Opening_GlidesToThePlacedPose_ThenShowsTheArrowForTwoSeconds()
    {
        var f = new Level4Fixture(skipOpening: false);
        var m = f.Manager;
        var camera = Knack.Engine.Rendering.Camera.Main!.Transform;
        Assert.Equal(m.StartCamTransform.Position, camera.Position);
        Assert.True(m.PlayerCharacter.ActiveSelf);
        Assert.False(m.Hand.ActiveSelf);
        Assert.False(m.Arrow.ActiveSelf);
        Assert.False(m.NextLevelButton.ActiveSelf);
        Assert.False(m.feedbackText.ActiveSelf);
        Assert.True(m.cupTowerGhost[0].ActiveSelf);

        f.RunUntil(3.5 + Level4Fixture.Frame);
        Assert.False(m.PlayerCharacter.ActiveSelf);
        Assert.True(m.placedCamBool);
        f.RunUntil(4.5 + Level4Fixture.Frame);
        Assert.True(m.Arrow.ActiveSelf);
        Assert.False(m.placedCamBool);
        // The glide runs only while placedCamBool is set, from 3.5 to 4.5 s, and stops short of
        // its target. The later check therefore compares with this position, not with the target
        // pose.
        var settled = camera.Position;
        // One second of easing at 3 per second leaves about e^-3 of the way.
        float glide = (m.PlacingCamTransform.Position - m.PlacedCamTranform.Position).Length();
        // e^-3 is about 0.05, so the range leaves room for easing in frame steps, and its lower
        // bound rejects a camera that snaps straight to the pose.
        Assert.InRange((settled - m.PlacedCamTranform.Position).Length(), 0.01f * glide, 0.08f * glide);
        f.RunUntil(6.5 + Level4Fixture.Frame);
        Assert.False(m.Arrow.ActiveSelf);
        Assert.Equal(settled, camera.Position);
    }

    [Fact]
    public void Reveal_FollowsTheCount_ButtonAtSix_NothingBeyondTheTenth()
    {
        var f = new Level4Fixture();
        var m = f.Manager;
        for (int i = Level4Scene.GhostsShownAtStart; i < 10; i++)
        {
            Assert.False(m.cupTowerGhost[i].ActiveSelf);
        }

        Level4Manager.CupCounter = 6;
        f.Host.Frame(Level4Fixture.Frame);
        Assert.True(m.NextLevelButton.ActiveSelf);

        for (int count = 7; count <= 9; count++)
        {
            Level4Manager.CupCounter = count;
            // Writing the count changes nothing by itself; the ghost at that index appears when
            // the next frame runs.
            Assert.False(m.cupTowerGhost[count].ActiveSelf);
            f.Host.Frame(Level4Fixture.Frame);
            Assert.True(m.cupTowerGhost[count].ActiveSelf);
            Assert.True(m.NextLevelButton.ActiveSelf);
        }

        // The last index is 9, so a count of 10 has no ghost to show. Hiding the last one first
        // proves that it is not shown again either.
        m.cupTowerGhost[9].SetActive(false);
        Level4Manager.CupCounter = 10;
        f.Host.Frames(3, Level4Fixture.Frame);
        Assert.False(m.cupTowerGhost[9].ActiveSelf);
        Assert.True(m.NextLevelButton.ActiveSelf);
    }

    /// <summary>
    /// Cup 31 needs 21 and 22, 32 needs 22 and 23, and 41 needs 31 and 32. In "21 23 32", 22 is
    /// missing, so 32 is cleared and the tower collapses.
    /// </summary>
    public static TheoryData<string, string, bool> SupportCases => new()
    {
        // flags set before the frame, flags still set after it, collapse started
        { "21 22 31", "21 22 31", false },
        { "21 31", "21", true },
        { "22 23 32", "22 23 32", false },
        { "21 23 32", "21 23", true },
        { "21 22 23 41", "21 22 23", true }, // row 2 complete, row 3 empty
        { "21 22 23 31 32 41", "21 22 23 31 32 41", false },
        { "22 23 31 32 41", "22 23 32", true }, // the first rule clears 31, so the third fires too
    };

    [Theory]
    [MemberData(nameof(SupportCases))]
    public void SupportRules_InTheirOrder_ClearTheUnsupportedCupsAndCollapse(string before, string after, bool collapse)
    {
        var f = new Level4Fixture();
        var m = f.Manager;
        SetFlags(m, before);
        // A single frame has to settle all the rules, including a cup that loses its support
        // through an earlier rule in the same frame.
        f.Host.Frame(Level4Fixture.Frame);
        Assert.Equal(after, Flags(m));
        Assert.Equal(collapse, f.Collapsing);
    }

    [Fact]
    public void Collapse_AfterAnUnsupportedCup_FallsAndReloadsTheLevelFiveSecondsLater()
    {
        var f = new Level4Fixture();
        var m = f.Manager;
        var supporter = f.Ghost("Cup2.1_GHOST");
        var touched = f.Ghost("Cup2.2_GHOST");
        var top = f.Ghost("Cup3.1_GHOST");
        double placed = f.Place(supporter.Name);
        f.RunUntil(placed + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);

        // The next cup brushes Cup2.2 on its way, then goes onto Cup3.1, which Cup2.2 has to carry.
        f.TakeCup();
        f.GrabAndDragOnto(touched);
        // Leaving Cup2.2 turns it from green to red. It is not placed, but it now counts as
        // touched, which decides whether it stays visible in the collapse.
        f.DragTo(Level4Fixture.Beside(touched), steps: 1);
        f.DragTo(top.Transform.Position, steps: 1);
        Assert.Same(m.redCupMat_Ghost, Level4Fixture.Slot(touched, 0));
        float topHeight = top.Transform.Position.Y;
        var scene = f.Host.ActiveScene;
        double collapsed = f.Release();

        Assert.True(f.Collapsing);
        Assert.False(m.cup31);
        Assert.False(f.Hand.ActiveSelf);
        Assert.True(m.feedbackText.ActiveSelf);
        Assert.Contains(m.feedbackText.GetComponent<UIImage>()!.Sprite, m.feedbackFail);
        Assert.Same(m.redCupMat, Level4Fixture.Slot(top, 0));
        Assert.Same(m.whiteCupMat, Level4Fixture.Slot(top, 1));
        // The suffix marks a material copied for that one object, so these two are compared by
        // name; the shared material would not be the same reference.
        Assert.Equal(m.redCupMat.Name + " (Instance)", Level4Fixture.Slot(supporter, 0).Name);
        Assert.Equal(m.redCupMat_Ghost.Name + " (Instance)", Level4Fixture.Slot(touched, 0).Name);
        for (int i = 0; i < 10; i++)
        {
            var ghost = m.cupTowerGhost[i];
            bool kept = ghost == top || ghost == supporter || ghost == touched;
            Assert.Equal(kept, ghost.ActiveSelf);
            var body = ghost.GetComponent<RigidBody>()!;
            // The hidden ghosts are released to gravity as well, not just the three that stay
            // visible.
            Assert.True(body.UseGravity && !body.IsKinematic, ghost.Name);
            // The first CapsuleGhosts entries fall with a capsule collider; the others swap their
            // trigger box for a mesh collider.
            if (i < Level4Manager.CapsuleGhosts)
            {
                Assert.True(ghost.GetComponent<CapsuleCollider>()!.Enabled);
            }
            else
            {
                Assert.False(ghost.GetComponent<BoxCollider>()!.Enabled);
                Assert.True(ghost.GetComponent<MeshCollider>()!.Enabled);
            }
        }

        f.RunUntil(collapsed + 1);
        Assert.True(top.Transform.Position.Y < topHeight - 0.3f);
        Assert.False(m.feedbackText.ActiveSelf);

        f.RunUntil(collapsed + Level4Fixture.CollapseSeconds - Level4Fixture.Frame);
        Assert.Same(scene, f.Host.ActiveScene);
        f.Host.Frame(Level4Fixture.Frame);
        Assert.NotSame(scene, f.Host.ActiveScene);
        Assert.Equal("Level4", f.Host.ActiveScene.Name);
        Assert.NotSame(m, Level4Manager.unit);
        // CupCounter is static and was 1 before the collapse, so the reload alone does not reset
        // it; it is read after the new scene has run a frame.
        f.Host.Frame(Level4Fixture.Frame);
        Assert.Equal(0, Level4Manager.CupCounter);
    }

    [Fact]
    public void Collapse_KeepsTheUntouchedGhostsHidden_WhileTheTowerFalls()
    {
        var f = new Level4Fixture();
        var m = f.Manager;
        double placed = f.Place("Cup2.1_GHOST");
        f.RunUntil(placed + Level4Fixture.PlacingSeconds + Level4Fixture.ParkedSeconds);
        Assert.Equal(1, Level4Manager.CupCounter);
        // With one cup placed, the count of 1 is also the index of the ghost revealed last, which
        // the hand has not touched.
        var next = m.cupTowerGhost[Level4Manager.CupCounter];
        Assert.True(next.ActiveSelf);

        double collapsed = f.Place("Cup3.1_GHOST");
        Assert.True(f.Collapsing);
        Assert.False(next.ActiveSelf);
        // The count is still 1 during the fall, so a reveal that kept running would show this
        // ghost again within these two seconds.
        f.RunUntil(collapsed + 2);
        Assert.False(next.ActiveSelf);
        for (int i = 0; i < 10; i++)
        {
            var ghost = m.cupTowerGhost[i];
            bool kept = ghost.Name is "Cup2.1_GHOST" or "Cup3.1_GHOST";
            Assert.Equal(kept, ghost.ActiveSelf);
        }
    }

    [Fact]
    public void NextLevelButton_ShowsAtSixPlacedCups()
    {
        var f = new Level4Fixture();
        var button = f.Manager.NextLevelButton;
        Level4Manager.CupCounter = 5;
        f.Host.Frame(Level4Fixture.Frame);
        Assert.False(button.ActiveSelf);

        Level4Manager.CupCounter = 6;
        f.Host.Frame(Level4Fixture.Frame);
        Assert.True(button.ActiveSelf);
    }

    /// <summary>
    /// Sets the named flags and clears none, so it relies on a freshly booted manager. Names are
    /// split on single spaces; an empty or unknown name throws.
    /// </summary>
    private static void SetFlags(Level4Manager m, string flags)
    {
        foreach (string flag in flags.Split(' '))
        {
            switch (flag)
            {
                case "21": m.cup21 = true; break;
                case "22": m.cup22 = true; break;
                case "23": m.cup23 = true; break;
                case "31": m.cup31 = true; break;
                case "32": m.cup32 = true; break;
                case "41": m.cup41 = true; break;
                default: throw new ArgumentException(flag, nameof(flags));
            }
        }
    }

    /// <summary>
    /// Lists the set flags from 21 up to 41, whatever order they were set in, so the expected
    /// strings in SupportCases must keep that order. With no flag set the result is an empty
    /// string.
    /// </summary>
    private static string Flags(Level4Manager m)
    {
        var set = new List<string>();
        if (m.cup21) set.Add("21");
        if (m.cup22) set.Add("22");
        if (m.cup23) set.Add("23");
        if (m.cup31) set.Add("31");
        if (m.cup32) set.Add("32");
        if (m.cup41) set.Add("41");
        return string.Join(' ', set);
    }
}

/*
 * Boots the game's scenes headless in windows from a tall phone to a wide monitor and checks what
 * lands on the screen. The size lists feed the theories; each test boots its own host, plays as
 * far as it needs, then asks WindowShapes what is cut, out of view or covered, or compares pixel
 * rectangles itself. OutOfView moves the main camera to the pose it is given and leaves it there,
 * so whatever is measured next is seen from that pose. Screen coordinates are window pixels with y
 * growing upward.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Levels.Level1;
using Knack.Levels.Level3;
using Knack.Levels.Level4;
using Knack.Shell;

namespace Knack.Game.Tests.Layout;

/// <summary>
/// Every level plays in every window shape from 9:21 to 21:9: no UI element is cut by the window's
/// edges, and what the player acts on is in the camera's view at each of the level's viewpoints.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// MemberData looks its name up in the test class, so the shared list is exposed here again.
    /// </summary>
    public static TheoryData<int, int> Sizes => WindowShapes.Sizes;

    /// <summary>
    /// Pairs seven scenes with five shapes, 35 cases. WindowShapes.Boot parses "3" as a build
    /// index; the other entries do not parse as numbers and are booted by name.
    /// </summary>
    public static TheoryData<string, int, int> ScenesAndSizes
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (string scene in new[] { "Startup", "Level1", "Level2", "3", "Level4", "Demo3D", "Demo2D" })
            {
                foreach (var row in WindowShapes.Sizes)
                {
                    // A row holds its values as objects, so the ints are unboxed before they go
                    // into the typed Add.
                    data.Add(scene, (int)row[0], (int)row[1]);
                }
            }

            return data;
        }
    }

    /// <summary>
    /// Hidden elements count too, and half a pixel beyond an edge is let through: in a window 450
    /// wide, a right edge at 450.4 passes and one at 450.6 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void UiElements_StayInsideTheWindow(string scene, int width, int height)
    {
        using var host = WindowShapes.Boot(scene, width, height);

        Assert.Empty(WindowShapes.CutElements(host, width, height));
    }

    /// <summary>
    /// The pose handed over is the main camera's own, so OutOfView puts the camera where it already
    /// stands and the opening view is what gets judged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level1_TableAndBootAreInViewFromTheStart(int width, int height)
    {
        using var host = WindowShapes.Boot("Level1", width, height);
        var start = Camera.Main!.Transform;

        Assert.Empty(WindowShapes.OutOfView(host, start, width, height, WindowShapes.Objects(host, "Table", "Boot")));
    }

    /// <summary>
    /// Plays a win through to its closing view. The first 2.1 s get past the 2 s before the gauge
    /// shows, and the 3.2 s after the tap outlast the 2.5 s between the release and the button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level1_ClosingView_ShowsTheFlippedTableLarge_WithTheButtonClearOfIt(int width, int height)
    {
        using var host = WindowShapes.Boot("Level1", width, height);
        var level = host.FindFirst<Level1Manager>()!;
        host.RunFor(2.1);
        WindowShapes.TapInTheGreen(host, level.gauge);
        host.RunFor(3.2);

        Assert.True(level.NextLevelButton.ActiveSelf, "the kick did not succeed");
        var table = WindowShapes.ScreenBounds(width, height, level.Table);
        var button = level.NextLevelButton.GetComponent<UIElement>()!.GetPixelRect(width, height);
        Assert.Empty(WindowShapes.OutOfView(host, Camera.Main!.Transform, width, height, level.Table));
        Assert.False(WindowShapes.Overlap(table, button), $"the button {button} covers the table {table}");
        // Either measure is enough, because the window's shape decides which one the table can
        // fill: at 450 x 1050 it needs 67.5 pixels of width or 210 of height, at 1680 x 720 it
        // needs 252 or 144.
        Assert.True(table.Width >= 0.15f * width || table.Height >= 0.2f * height, $"the table is {table.Width / width:P0} of the window's width, {table.Height / height:P0} of its height");
    }

    /// <summary>
    /// The button shows only once both flips have succeeded, so its state is asserted before any
    /// geometry: a missed tap is then reported as such and not as a bottle out of view.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level3_ClosingView_ShowsTheLandedBottle_WithTheButtonClearOfIt(int width, int height)
    {
        using var host = WindowShapes.Boot("3", width, height);
        var level = host.FindFirst<Level3Manager>()!;
        host.RunFor(3.6);
        WindowShapes.TapInTheGreen(host, level.gauge);
        host.RunFor(3.7);
        WindowShapes.TapInTheGreen(host, level.gauge);
        host.RunFor(4.0);

        Assert.True(level.NextLevelButton.ActiveSelf, "the flips did not both succeed");
        // The second hand's bottle is the one landed last. ScreenBounds measures it from wherever
        // the level has left the camera.
        var bottle = level.Hand2.Transform.Find("Bottle")!.SceneObject;
        var seen = WindowShapes.ScreenBounds(width, height, bottle);
        var button = level.NextLevelButton.GetComponent<UIElement>()!.GetPixelRect(width, height);
        Assert.Empty(WindowShapes.OutOfView(host, Camera.Main!.Transform, width, height, bottle));
        Assert.False(WindowShapes.Overlap(seen, button), $"the button {button} covers the bottle {seen}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level2_HandCupStandAndBothEndsOfTheSwingAreInView(int width, int height)
    {
        using var host = WindowShapes.Boot("Level2", width, height);
        var camera = Camera.Main!.Transform;
        var farPoint = host.Find("TrajectoryPoint3")!;

        Assert.Empty(WindowShapes.OutOfView(host, camera, width, height, WindowShapes.Objects(host, "Hand", "Matchbox", "Cup", "Stand")));
        // The far point swings along x from 2 to 4.5 at a height of 1.9.
        foreach (float x in new[] { 2f, 4.5f })
        {
            // No frame runs between placing the point and measuring it, so the scene's own swing
            // cannot move it away from the end under test.
            farPoint.Transform.Position = new Vector3(x, 1.9f, 0f);
            Assert.Empty(WindowShapes.OutOfView(host, camera, width, height, farPoint));
        }
    }

    /// <summary>
    /// Each call first moves the main camera to its own viewpoint, so the three checks do not
    /// depend on their order. OutOfView includes hidden meshes, so a hand is checked even while it
    /// is not shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level3_EachHandsStationIsInViewFromItsViewpoint(int width, int height)
    {
        using var host = WindowShapes.Boot("3", width, height);
        var level = host.FindFirst<Level3Manager>()!;

        Assert.Empty(WindowShapes.OutOfView(host, level.hand1CamTrans, width, height, level.Hand1IDLE, level.Hand1Model, level.Hand1));
        Assert.Empty(WindowShapes.OutOfView(host, level.hand2CamTrans, width, height, level.Hand2IDLE, level.Hand2Model, level.Hand2));
        Assert.Empty(WindowShapes.OutOfView(host, level.startCamTrans, width, height, level.PlayerCharacter));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level4_StackTowerAndHandAreInViewFromThePlacingViewpoint(int width, int height)
    {
        using var host = WindowShapes.Boot("Level4", width, height);
        var level = host.FindFirst<Level4Manager>()!;
        // Everything goes into one list because it has to fit a single view, the one from
        // PlacedCamTranform and not the one the level opens with.
        var seen = new List<SceneObject>(level.Cups) { level.Hand };
        seen.AddRange(level.cupTowerGhost);

        Assert.Empty(WindowShapes.OutOfView(host, level.PlacedCamTranform, width, height, [.. seen]));
    }

    /// <summary>Upright windows: 9:21, 9:16 and 3:5.</summary>
    public static TheoryData<string, int, int> LevelsInTallWindows
    {
        get
        {
            // Four levels by three sizes give 12 cases.
            var data = new TheoryData<string, int, int>();
            foreach (string scene in new[] { "Level1", "Level2", "3", "Level4" })
            {
                foreach (var (width, height) in new[] { (450, 1050), (540, 960), (600, 1000) })
                {
                    data.Add(scene, width, height);
                }
            }

            return data;
        }
    }

    /// <summary>
    /// The objects are switched on first because ScreenBounds skips inactive meshes. OutOfView has
    /// to run before ScreenBounds: it puts the main camera at the pose, and ScreenBounds measures
    /// from wherever that camera stands. In a window 540 wide the action must span at least 270
    /// pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsInTallWindows))]
    public void TallWindow_TheActionFillsAtLeastHalfTheWidth_AllOfItInView(string scene, int width, int height)
    {
        using var host = WindowShapes.Boot(scene, width, height);
        var (pose, action) = ActionOf(host, scene);
        foreach (var obj in action)
        {
            obj.SetActive(true);
        }

        Assert.Empty(WindowShapes.OutOfView(host, pose, width, height, action));
        var seen = WindowShapes.ScreenBounds(width, height, action);
        Assert.True(seen.Width >= 0.5f * width, $"the action spans {seen.Width / width:P0} of the window's width");
    }

    /// <summary>The viewpoint a level is played from and what the player acts on and watches there.</summary>
    private static (Transform Pose, SceneObject[] Action) ActionOf(Engine.Hosting.HeadlessHost host, string scene)
    {
        // Levels 1 and 2 are judged from the pose the camera has after the first frame; the other
        // two bring viewpoints of their own.
        var camera = Camera.Main!.Transform;
        switch (scene)
        {
            case "Level1":
                return (Copy(camera), WindowShapes.Objects(host, "Table", "Boot"));
            case "Level2":
                return (Copy(camera), WindowShapes.Objects(host, "Hand", "Matchbox", "Cup", "Stand"));
            case "3":
                // Both hands' objects must fit the view from the first hand's viewpoint.
                var l3 = host.FindFirst<Level3Manager>()!;
                return (l3.hand1CamTrans, [l3.Hand1IDLE, l3.Hand1, l3.Hand2IDLE, l3.Hand2]);
            default:
                // Level4 is the one scene of LevelsInTallWindows that gets here; a scene added to
                // that list needs a case of its own.
                var l4 = host.FindFirst<Level4Manager>()!;
                var seen = new List<SceneObject>(l4.Cups) { l4.Hand };
                seen.AddRange(l4.cupTowerGhost);
                return (l4.PlacedCamTranform, [.. seen]);
        }
    }

    /// <summary>
    /// Gives back a transform of its own with the same pose, so the result stays put when the main
    /// camera is moved later.
    /// </summary>
    private static Transform Copy(Transform pose)
    {
        var copy = new SceneObject("Pose").Transform;
        copy.SetPositionAndRotation(pose.Position, pose.Rotation);
        return copy;
    }

    /// <summary>
    /// Sizes builds a new list at each read, so the row added here does not reach the tests that
    /// use Sizes directly. 2560 x 1080 is about 2.37 to 1, slightly wider than 1680 x 720 at 2.33.
    /// </summary>
    public static TheoryData<int, int> SizesWithTheWidest
    {
        get
        {
            var data = WindowShapes.Sizes;
            data.Add(2560, 1080);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SizesWithTheWidest))]
    public void Level3_EachHitsLandedBottle_IsInFullViewThroughItsBanner_NoArmBeforeIt(int width, int height)
    {
        using var host = WindowShapes.Boot("3", width, height);
        var level = host.FindFirst<Level3Manager>()!;
        host.RunFor(3.6);
        foreach (bool second in new[] { false, true })
        {
            WindowShapes.TapInTheGreen(host, level.gauge);
            double pressed = host.GameTime;
            // The count must be 1 after the first tap and 2 after the second, which ties the
            // bottle picked below to the hand that has just flipped.
            Assert.Equal(second ? 2 : 1, level.handTurn);
            var bottle = (second ? level.Hand2 : level.Hand1).Transform.Find("Bottle")!;
            var arms = new[] { level.Hand1Model, level.Hand2Model, level.Hand1IDLE, level.Hand2IDLE };
            // The time was read after the tap's press and release frames. These 2.8 s and the 1 s
            // after the loop leave 3.8 s before the next tap.
            while (host.GameTime < pressed + 2.8)
            {
                host.Frame();
                if (level.feedbackText.ActiveSelf)
                {
                    // Checked afresh in each frame with the banner up, from the level's own
                    // camera: nothing in this test moves it.
                    Assert.Empty(WindowShapes.CoveredPoints(width, height, bottle, arms));
                }
            }

            host.RunFor(1.0);
        }
    }

    [Theory]
    [MemberData(nameof(SizesWithTheWidest))]
    public void Level2_TheHandsArmReachesInFromBeyondTheLeftEdge(int width, int height)
    {
        using var host = WindowShapes.Boot("Level2", width, height);
        var upperArm = host.Find("Arm")!.Transform.Find("Upper arm")!;
        var far = Camera.Main!.WorldToScreenPoint(upperArm.TransformPoint(-Vector3.UnitY), width, height);
        var near = Camera.Main!.WorldToScreenPoint(upperArm.TransformPoint(Vector3.UnitY), width, height);
        // The end further left on the screen is taken as the shoulder. It may lie beyond the left
        // edge or below the bottom one: (-12, 300) and (40, -5) pass, (3, 3) fails.
        var shoulder = far.X < near.X ? far : near;

        Assert.True(shoulder.X < 0f || shoulder.Y < 0f, $"the arm ends in the picture, at ({shoulder.X:0}, {shoulder.Y:0})");
    }

    /// <summary>
    /// Six sizes by four seeds give 24 cases, in the order seed, width, height.
    /// </summary>
    public static TheoryData<int, int, int> MissesInEveryShape
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach (var row in SizesWithTheWidest)
            {
                for (int seed = 1; seed <= 4; seed++)
                {
                    data.Add(seed, (int)row[0], (int)row[1]);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(MissesInEveryShape))]
    public void Level1_AMissesBanner_NeverCoversTheShovedTable(int seed, int width, int height)
    {
        // Built directly because WindowShapes.Boot fixes the seed at 3.
        var host = new Engine.Hosting.HeadlessHost(GameScenes.CreateBuildList(), seed, width, height).Boot(LevelFlow.Level1);
        var level = host.FindFirst<Level1Manager>()!;
        host.RunFor(2.1); // the gauge shows at 2 s; the needle is far from the centre
        host.PointerDown(new Vector2(5f, 5f));
        host.Frame();
        host.PointerUp(new Vector2(5f, 5f));
        Assert.False(level.trueHit);
        var scene = host.ActiveScene;
        int shown = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            host.Frame();
            // The level object belongs to the scene booted above, so watching ends once the reload
            // has replaced that scene.
            if (!ReferenceEquals(host.ActiveScene, scene))
            {
                break;
            }

            if (level.feedbackText.ActiveSelf)
            {
                shown++;
                // Both rectangles are measured in each frame, since the shoved table and the
                // gliding camera change what is seen while the banner is up.
                var table = WindowShapes.ScreenBounds(width, height, level.Table);
                var banner = level.feedbackText.GetComponent<UIElement>()!.GetPixelRect(width, height);
                Assert.False(WindowShapes.Overlap(table, banner), $"at {host.GameTime:F2} s the banner {banner} covers the table {table}");
            }
        }

        // Without this the test would pass when no banner appeared, as the overlap check would not
        // have run.
        Assert.True(shown > 0, "the banner never showed");
    }
}

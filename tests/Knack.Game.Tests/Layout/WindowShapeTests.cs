using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Levels.Level3;
using Knack.Levels.Level4;

namespace Knack.Game.Tests.Layout;

/// <summary>
/// Every level plays in every window shape from 9:21 to 21:9: no UI element is cut by the window's
/// edges, and what the player acts on is in the camera's view at each of the level's viewpoints.
/// </summary>
public sealed class WindowShapeTests
{
    public static TheoryData<int, int> Sizes => WindowShapes.Sizes;

    public static TheoryData<string, int, int> ScenesAndSizes
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (string scene in new[] { "Startup", "Level1", "Level2", "3", "Level4" })
            {
                foreach (var row in WindowShapes.Sizes)
                {
                    data.Add(scene, (int)row[0], (int)row[1]);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void UiElements_StayInsideTheWindow(string scene, int width, int height)
    {
        using var host = WindowShapes.Boot(scene, width, height);

        Assert.Empty(WindowShapes.CutElements(host, width, height));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level1_TableAndBootAreInViewFromTheStart(int width, int height)
    {
        using var host = WindowShapes.Boot("Level1", width, height);
        var start = Camera.Main!.Transform;

        Assert.Empty(WindowShapes.OutOfView(host, start, width, height, WindowShapes.Objects(host, "Table", "Boot")));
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
            farPoint.Transform.Position = new Vector3(x, 1.9f, 0f);
            Assert.Empty(WindowShapes.OutOfView(host, camera, width, height, farPoint));
        }
    }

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
        var seen = new List<SceneObject>(level.Cups) { level.Hand };
        seen.AddRange(level.cupTowerGhost);

        Assert.Empty(WindowShapes.OutOfView(host, level.PlacedCamTranform, width, height, [.. seen]));
    }
}

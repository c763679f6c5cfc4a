/*
 * Checks how a line component stores its points and turns them into world positions. Facts about a
 * single line get it from MakeLine, which boots an empty game first. The shared-array fact builds
 * two lines inside the boot callback instead, because it tests what happens to values set while a
 * scene is built.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void PositionCount_GrowingKeepsThePoints_ShrinkingDropsTheLast()
    {
        var line = MakeLine();
        line.SetPositions([new(1, 0, 0), new(2, 0, 0)]);

        line.PositionCount = 4;
        Assert.Equal([new(1, 0, 0), new(2, 0, 0), Vector3.Zero, Vector3.Zero], line.Positions.ToArray());

        line.PositionCount = 1;
        Assert.Equal([new Vector3(1, 0, 0)], line.Positions.ToArray());
        // The regained slot reads zero, not the (2, 0, 0) it held before the shrink.
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void Lines_BuiltWithOnePointArray_MoveTheirPointsApart()
    {
        Vector3[] arc = [Vector3.Zero, Vector3.One];
        var host = TestGame.Boot(_ =>
        {
            new SceneObject("Guide1").AddComponent<LineRenderer>().Set("points", arc);
            new SceneObject("Guide2").AddComponent<LineRenderer>().Set("points", arc);
        });
        var lines = host.FindAll<LineRenderer>();

        // A line that kept the array itself would pass this write on to arc and to the other line.
        lines[0].SetPosition(1, new Vector3(5, 5, 5));

        Assert.Equal(2, lines[1].PositionCount);
        Assert.Equal(Vector3.One, lines[1].GetPosition(1));
        Assert.Equal(Vector3.One, arc[1]);
    }

    [Fact]
    public void GetWorldPosition_OfALocalSpaceLine_FollowsTheTransform()
    {
        var line = MakeLine();
        line.Transform.Position = new Vector3(10, 0, 0);
        line.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        line.SetPositions([new Vector3(0, 0, 1)]);

        // World space is the default, so the moved and turned transform has no effect yet.
        Assert.Equal(new Vector3(0, 0, 1), line.GetWorldPosition(0));
        line.UseWorldSpace = false;
        var world = line.GetWorldPosition(0);
        // The turn takes (0, 0, 1) to (1, 0, 0) and the position adds 10 on X; the tolerance
        // absorbs rotation rounding.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), world) < 1e-5f, world.ToString());
    }

    private static LineRenderer MakeLine()
    {
        TestGame.Boot(TestGame.Empty);
        return new SceneObject("Path").AddComponent<LineRenderer>();
    }
}

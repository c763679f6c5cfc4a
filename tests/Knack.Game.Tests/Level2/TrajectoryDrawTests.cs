/*
 * Checks the guide line and its row of dots against formulas worked out in the tests. Two tests
 * place the far point, points[2], by hand and run frames so that the drawing catches up; the third
 * lets the level swing it. The line, the middle control point and the dots are linked: the far
 * point's x sets the stretch, and the stretch moves the control point.
 */
using System.Numerics;

namespace Knack.Game.Tests.Level2;

public sealed class TrajectoryDrawTests
{
    [Theory]
    [InlineData(2f, 1.9f)]
    [InlineData(4.5f, 1.9f)]
    [InlineData(3.1234567f, 1.9f)]
    [InlineData(0.37f, -2.2f)]
    [InlineData(-3f, 7.7f)]
    public void Arc_AlwaysThirteenPoints_FirstExactlyAtP0_LastExactlyAtP2_OnTheQuadraticCurve(float x, float y)
    {
        var level = new Level2Driver();
        var points = level.Draw.points;
        points[2].Position = new Vector3(x, y, 0.25f);

        // The middle control point rides on the dots, so it follows a new stretch one frame later.
        level.Frame();
        level.Frame();

        var line = level.Draw.line;
        var p0 = points[0].Position;
        var p1 = points[1].Position;
        var p2 = points[2].Position;
        Assert.Equal(13, line.PositionCount);
        Assert.Equal(p0, line.GetPosition(0));
        Assert.Equal(p2, line.GetPosition(12));
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            // These are the quadratic Bezier weights; at i = 6, t = 0.5 and they are 0.25, 0.5 and
            // 0.25.
            var expected = ((1 - t) * (1 - t) * p0) + (2 * t * (1 - t) * p1) + (t * t * p2);
            Assert.True(Vector3.Distance(expected, line.GetPosition(i)) < 1e-4f, $"point {i}");
        }

        // One more frame shows that redrawing replaces the 13 points and does not add to them.
        level.Frame();
        Assert.Equal(13, line.PositionCount);
    }

    [Theory]
    [InlineData(4.5f, 1.8f)]
    [InlineData(2f, 0.8f)]
    [InlineData(1.76f, 0.704f)]
    [InlineData(1.75f, 1.3f)] // k = 0.7 exactly: kept
    [InlineData(0.5f, 1.3f)]
    [InlineData(-4f, 1.3f)]
    public void Dots_StretchToP2xOver2_5_OnlyAbove0_7(float x, float expected)
    {
        var level = new Level2Driver();
        var farPoint = level.Draw.points[2];
        // Sets a known stretch first, 3.25 / 2.5 = 1.3, so that a row expecting 1.3 proves the old
        // value was kept. For example, x = 0.5 gives 0.2, which is not above 0.7.
        farPoint.Position = new Vector3(3.25f, 1.9f, 0f);
        level.Frame();
        Assert.Equal(1.3f, level.DotStretch, 6);

        farPoint.Position = new Vector3(x, 1.9f, 0f);
        level.Frame();
        Assert.Equal(expected, level.DotStretch, 6);
        Assert.Equal(Vector3.One with { X = level.DotStretch }, level.Manager.pointDots.Transform.LocalScale);
    }

    [Fact]
    public void Dots_LieOnTheDrawnArc_WhileTheFarPointSwings()
    {
        var level = new Level2Driver();
        level.PressFrame();
        level.RunTo(0.8);
        var line = level.Draw.line;
        var top = level.Manager.topPointDot.Transform.Position;

        float nearest = float.MaxValue;
        for (int i = 0; i < 12; i++)
        {
            var a = line.GetPosition(i);
            var b = line.GetPosition(i + 1);
            for (int j = 0; j <= 20; j++)
            {
                // The line is straight between its points, so the distance is measured to 21
                // samples on each of the 12 segments and not just to the points.
                nearest = Math.Min(nearest, Vector3.Distance(top, Vector3.Lerp(a, b, j / 20f)));
            }
        }

        Assert.True(nearest < 0.05f, $"the top dot is {nearest} m off the arc");
    }
}

using System.Numerics;
using Knack.Engine.Rendering;
using Knack.Levels.Level2;

namespace Knack.Game.Tests.Level2;

/// <summary>What a good release looks like: the guide's marker sits on the arc, and lights in the cup's mouth only in the band.</summary>
public sealed class ArcMarkerTests
{
    [Fact]
    public void HeldThroughASwing_TheMarkerRidesTheArc_LitInTheCupsMouthWhereTheDotsEnd_ExactlyWhileAReleaseWouldLand()
    {
        var level = new Level2Driver();
        var marker = level.Manager.point3Ghost;
        var line = level.Host.FindFirst<LineRenderer>()!;
        var lastDot = level.Manager.pointDots.Transform.Find("Dot 8")!;
        level.PressFrame();
        int lit = 0, unlit = 0;
        level.RunTo(level.Now + 2.1, () =>
        {
            var at = marker.Transform.Position;
            Assert.True(DistanceToLine(line, at) < 0.05f, $"the marker at {at} is off the arc");
            bool inBand = Level2Manager.IsInBand(level.DotStretch);
            bool shownLit = marker.GetComponent<MeshRenderer>()!.SharedMaterial!.Name == "Far point marker";
            Assert.Equal(inBand, shownLit);
            if (inBand)
            {
                lit++;
                Assert.True(Vector3.Distance(at, MatchboxController.RestPosition) < 0.12f, $"the lit marker at {at} is not in the cup's mouth");

                // The dots end in the cup: the last one lies inside its walls, below its rim.
                var dot = lastDot.Position;
                Assert.True(MathF.Abs(dot.X - MatchboxController.RestPosition.X) < 0.25f && dot.Y < MatchboxController.RestPosition.Y && dot.Y > 2.2f, $"the last dot at {dot} is not in the cup");
            }
            else
            {
                unlit++;
            }
        });

        Assert.True(lit > 5 && unlit > 5, $"{lit} lit and {unlit} unlit frames");
    }

    /// <summary>How far a point lies from the drawn guide line.</summary>
    private static float DistanceToLine(LineRenderer line, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.PositionCount; i++)
        {
            var a = line.GetPosition(i - 1);
            var ab = line.GetPosition(i) - a;
            float t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(point, a + (ab * t)));
        }

        return best;
    }
}

using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Levels.Level2;

/// <summary>
/// Draws the level 2 guide arc every frame: a quadratic curve from the first control point, bent
/// towards the second, ending at the third, in <c>VertexCount</c> segments. It also stretches the row
/// of guide dots along their local x by the third point's x over 2.5, which is what the level
/// controller reads to judge a toss. It runs after the controller, so the arc follows this frame's far
/// point.
/// </summary>
[ExecutionOrder(100)]
public sealed class TrajectoryDraw : Behaviour
{
    /// <summary>The far point's x that stretches the dots to their built length, metres.</summary>
    internal const float UnstretchedReach = 2.5f;

    /// <summary>Stretches at or below this are left alone.</summary>
    internal const float MinStretch = 0.7f;

    internal Transform[] points = [];

    internal LineRenderer line = null!;

    internal SceneObject pointDots = null!;

    private int VertexCount;
    private Vector3[] arc = [];

    protected override void OnCreate()
    {
        VertexCount = 12;
        arc = new Vector3[VertexCount + 1];
    }

    protected override void OnUpdate()
    {
        var p0 = points[0].Position;
        var p1 = points[1].Position;
        var p2 = points[2].Position;

        // Counted in whole steps so the last point falls exactly on t = 1.
        for (int i = 0; i <= VertexCount; i++)
        {
            float t = (float)i / VertexCount;
            arc[i] = Lerp(Lerp(p0, p1, t), Lerp(p1, p2, t), t);
        }

        line.SetPositions(arc);

        float k = p2.X / UnstretchedReach;
        if (k > MinStretch)
        {
            pointDots.Transform.LocalScale = new Vector3(k, 1f, 1f);
        }
    }

    /// <summary>Linear interpolation that returns each end exactly at t = 0 and t = 1.</summary>
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
}

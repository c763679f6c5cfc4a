using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Levels.Level2;

/// <summary>
/// Keeps the far point's marker on the guide arc, where the arc comes down through the cup's rim
/// height: while the guide is stretched into the band that lands the matchbox, that is the cup's
/// mouth, and the marker lights up; elsewhere it shows unlit where the toss would cross the rim's
/// height, beside the cup. The player sees where a release goes, and when it goes in.
/// </summary>
public sealed class ArcMarker : Behaviour
{
    /// <summary>The arc's three control points, as the guide line draws them.</summary>
    internal Transform[] points = [];

    /// <summary>The row of guide dots, whose stretch the level judges.</summary>
    internal SceneObject pointDots = null!;

    /// <summary>The marker's drawn parts, which take the lit or the unlit look.</summary>
    internal MeshRenderer[] looks = [];

    internal Material lit = null!;

    internal Material unlit = null!;

    /// <summary>The height of the cup's rim, world metres.</summary>
    internal float rimHeight;

    // After the level has moved the far point and the guide line has stretched the dots.
    protected override void OnLateUpdate()
    {
        var p0 = points[0].Position;
        var p1 = points[1].Position;
        var p2 = points[2].Position;
        float t = DescendingCrossing(p0.Y, p1.Y, p2.Y, rimHeight);
        Transform.Position = (p0 * (1f - t) * (1f - t)) + (p1 * (2f * t * (1f - t))) + (p2 * t * t);

        var look = Level2Manager.IsInBand(pointDots.Transform.LocalScale.X) ? lit : unlit;
        foreach (var renderer in looks)
        {
            if (!ReferenceEquals(renderer.SharedMaterial, look))
            {
                renderer.SharedMaterial = look;
            }
        }
    }

    /// <summary>
    /// Where (0 to 1) a quadratic curve through heights <paramref name="y0"/>, <paramref name="y1"/>
    /// (control) and <paramref name="y2"/> comes down through <paramref name="height"/>; its end, 1,
    /// when it never does.
    /// </summary>
    internal static float DescendingCrossing(float y0, float y1, float y2, float height)
    {
        float a = y0 - (2f * y1) + y2;
        float b = 2f * (y1 - y0);
        float c = y0 - height;
        if (MathF.Abs(a) < 1e-6f)
        {
            return MathF.Abs(b) < 1e-6f ? 1f : Math.Clamp(-c / b, 0f, 1f);
        }

        float discriminant = (b * b) - (4f * a * c);
        if (discriminant < 0f)
        {
            return 1f;
        }

        float root = MathF.Sqrt(discriminant);
        float late = MathF.Max((-b + root) / (2f * a), (-b - root) / (2f * a));
        return late is >= 0f and <= 1f ? late : 1f;
    }
}

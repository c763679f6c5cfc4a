using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>A convex 2D polygon: <see cref="Points"/> in the object's local x-y plane, metres, around
/// <see cref="Collider2D.Offset"/>. Fewer than three points leave it without shape.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SceneField]
    private System.Numerics.Vector2[] points = [];

    /// <summary>
    /// The outline's corners in the object's local x-y plane, metres; set with <see cref="SetPoints"/>.
    /// </summary>
    public IReadOnlyList<System.Numerics.Vector2> Points => points;

    /// <summary>Replaces the outline (copied).</summary>
    public void SetPoints(IReadOnlyList<System.Numerics.Vector2> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        points = [.. outline];
        ShapeChanged();
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float uniformScale)
    {
        if (points.Length < 3)
        {
            return;
        }

        var outline = new Vertices(points.Length);
        foreach (var p in points)
        {
            outline.Add(Shapes2D.ToAether(System.Numerics.Vector2.Transform(p + Offset, toBody)));
        }

        Shapes2D.AddPolygon(this, body, outline);
    }
}

/*
 * Builds a box collider's fixture as a four-corner polygon in the body's frame. Setting the size
 * only calls ShapeChanged; the corners are worked out again when BuildFixtures next runs.
 */
using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>A 2D box: <see cref="Size"/> full width and height in metres around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SceneField]
    private System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    /// <summary>Full width and height in metres, before the object's scale.</summary>
    public System.Numerics.Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float uniformScale)
    {
        // Abs makes a negative size act like its positive twin, and the floor keeps a zero side
        // from collapsing the polygon: size (2, 0) gives half (1, 0.0001).
        var half = System.Numerics.Vector2.Max(System.Numerics.Vector2.Abs(size) / 2f, new System.Numerics.Vector2(1e-4f));
        var o = Offset;
        // Each corner goes through toBody, which already includes the scale, so uniformScale is
        // not needed here.
        var corners = new Vertices(4)
        {
            Shapes2D.ToAether(System.Numerics.Vector2.Transform(o + new System.Numerics.Vector2(-half.X, -half.Y), toBody)),
            Shapes2D.ToAether(System.Numerics.Vector2.Transform(o + new System.Numerics.Vector2(half.X, -half.Y), toBody)),
            Shapes2D.ToAether(System.Numerics.Vector2.Transform(o + new System.Numerics.Vector2(half.X, half.Y), toBody)),
            Shapes2D.ToAether(System.Numerics.Vector2.Transform(o + new System.Numerics.Vector2(-half.X, half.Y), toBody)),
        };
        Shapes2D.AddPolygon(this, body, corners);
    }
}

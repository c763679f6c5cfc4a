using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>A 2D circle of <see cref="Radius"/> metres around <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SceneField]
    private float radius = 0.5f;

    /// <summary>Radius in metres, scaled by the larger of the object's x and y scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float uniformScale)
    {
        var shape = new CircleShape(MathF.Max(1e-4f, MathF.Abs(radius) * uniformScale), 1f)
        {
            Position = Shapes2D.ToAether(Vector2.Transform(Offset, toBody)),
        };
        Shapes2D.Add(this, body, shape);
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> metres around <see cref="Center"/> (local space).</summary>
public sealed class SphereCollider : Collider
{
    [SceneField]
    private Vector3 center;

    [SceneField]
    private float radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space, metres.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in metres, scaled by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool onDynamicBody, Matrix4x4 placement)
    {
        var s = Vector3.Abs(scale);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        parts.Add(new ShapePart(new SphereShape(r), center * scale, Quaternion.Identity));
    }
}

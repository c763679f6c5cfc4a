using System.Numerics;
using Jitter2.Collision.Shapes;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> full extents in metres around <see cref="Center"/> (local space).</summary>
public sealed class BoxCollider : Collider
{
    [SceneField]
    private Vector3 center;

    [SceneField]
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space, metres.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full extents of the box along the local axes, metres (before the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool onDynamicBody, Matrix4x4 placement)
    {
        var extents = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        parts.Add(new ShapePart(new BoxShape(extents), center * scale, Quaternion.Identity));
    }
}

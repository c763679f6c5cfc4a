using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Engine.Physics;

/// <summary>
/// A collider of a <see cref="Rendering.Mesh"/>'s geometry: the exact triangles where it has no dynamic
/// body (so that things can drop into a hollow shape), the convex hull of the vertices on a dynamic
/// body.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SceneField]
    private Mesh? mesh;

    /// <summary>The geometry, in the object's local space; null leaves the collider without shape.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>True when the collider is used as a convex hull: it sits on a dynamic body.</summary>
    public bool Convex => AttachedRigidBody is { IsKinematic: false };

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool onDynamicBody, Matrix4x4 placement)
    {
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            return;
        }

        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = mesh.Vertices[i] * scale;
        }

        if (onDynamicBody || mesh.TriangleCount == 0)
        {
            var hull = new PointCloudShape(vertices);
            parts.Add(new ShapePart(hull, Vector3.Zero, Quaternion.Identity));
            return;
        }

        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(vertices[i], placement);
        }

        var triangles = new TriangleMesh(vertices, mesh.Triangles, ignoreDegenerated: true);
        foreach (var triangle in TriangleShape.CreateAllShapes(triangles))
        {
            parts.Add(new ShapePart(triangle, Vector3.Zero, Quaternion.Identity, IsMeshTriangle: true));
        }
    }
}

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

        if (onDynamicBody || mesh.TriangleCount == 0)
        {
            var hull = new PointCloudShape(HullPoints(mesh.Vertices, scale));
            parts.Add(new ShapePart(hull, Vector3.Zero, Quaternion.Identity));
            return;
        }

        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = mesh.Vertices[i] * scale;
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

    /// <summary>
    /// The scaled vertices, each position once. Meshes repeat a vertex for every face that meets at it
    /// (a cup's 144 are 50 points); the hull is the same, and every support query of the narrow phase
    /// walks the list, so duplicates only cost time.
    /// </summary>
    internal static JVector[] HullPoints(IReadOnlyList<Vector3> vertices, Vector3 scale)
    {
        var seen = new HashSet<Vector3>(vertices.Count);
        var points = new List<JVector>(vertices.Count);
        for (int i = 0; i < vertices.Count; i++)
        {
            var point = vertices[i] * scale;
            if (seen.Add(point))
            {
                points.Add(point);
            }
        }

        return [.. points];
    }
}

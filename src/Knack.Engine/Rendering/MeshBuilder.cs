using System.Numerics;

namespace Knack.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the generated meshes. Triangles are wound from their vertex
/// normals (clockwise seen from the side the normals point to), so generators only place points.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<int> triangles = [];

    /// <summary>A ring of a surface of revolution: radius, height and the outward normal in the
    /// (radius, height) plane.</summary>
    public readonly record struct Ring(float Radius, float Y, Vector2 Normal);

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle facing its vertex normals; zero-area triangles are left out.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Revolves a strip of rings about the y axis and joins each ring to the next.</summary>
    public void Revolve(ReadOnlySpan<Ring> rings, int segments)
    {
        int first = vertices.Count;
        foreach (var ring in rings)
        {
            for (int s = 0; s < segments; s++)
            {
                float angle = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                AddVertex(
                    new Vector3(ring.Radius * cos, ring.Y, ring.Radius * sin),
                    new Vector3(ring.Normal.X * cos, ring.Normal.Y, ring.Normal.X * sin));
            }
        }

        for (int r = 0; r + 1 < rings.Length; r++)
        {
            int lower = first + (r * segments);
            int upper = lower + segments;
            for (int s = 0; s < segments; s++)
            {
                int next = (s + 1) % segments;
                AddQuad(lower + s, lower + next, upper + next, upper + s);
            }
        }
    }

    public Mesh Build(string name) => new(name, [.. vertices], [.. normals], [.. triangles]);
}

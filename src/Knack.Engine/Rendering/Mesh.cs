using System.Numerics;

namespace Knack.Engine.Rendering;

/// <summary>
/// Triangle geometry in local space, metres: positions, per-vertex normals and an index list of
/// triangles (three indices each, clockwise seen from outside in the engine's left-handed space).
/// Meshes are shared between renderers and colliders and never change after creation.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// A mesh of the given geometry; the arrays are kept, not copied, and must not change afterwards.
    /// </summary>
    /// <param name="name">The mesh's name.</param>
    /// <param name="vertices">Vertex positions in local space, metres.</param>
    /// <param name="normals">One unit normal per vertex.</param>
    /// <param name="triangles">Vertex indices, three per triangle.</param>
    /// <exception cref="ArgumentNullException">An array is null.</exception>
    /// <exception cref="ArgumentException">The normals do not match the vertices one to one, the indices do not
    /// come in threes, or an index is outside the vertices.</exception>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException("A mesh needs one normal per vertex.", nameof(normals));
        }

        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        }

        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
            }
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in local space, metres.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get; }

    /// <summary>The smallest corner of the box around the vertices, metres; zero for an empty mesh.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The largest corner of the box around the vertices, metres; zero for an empty mesh.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>How many triangles the mesh has.</summary>
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>The mesh's name.</summary>
    public override string ToString() => Name;
}

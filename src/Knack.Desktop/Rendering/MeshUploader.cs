using Raylib_cs;
using EngineMesh = Knack.Engine.Rendering.Mesh;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Engine meshes as GPU meshes, uploaded once per mesh and shared by every renderer that shows it.
/// Vertices and normals go through <see cref="SpaceConversion"/>. Mirroring the scene and the camera
/// together leaves the picture as it was, so outside faces stay clockwise on screen: each triangle's
/// order is reversed to make them the drawing library's counter-clockwise front faces.
/// </summary>
internal sealed unsafe class MeshUploader : IDisposable
{
    private readonly Dictionary<EngineMesh, Mesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> dead = [];

    public int Count => uploaded.Count;

    /// <summary>Meshes uploaded since start-up; a change tells that a mesh not seen before came up.</summary>
    public long Created { get; private set; }

    public Mesh Get(EngineMesh mesh)
    {
        if (!uploaded.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            uploaded.Add(mesh, gpu);
            Created++;
        }

        return gpu;
    }

    /// <summary>Unloads the GPU copies of every mesh not in <paramref name="live"/>.</summary>
    public void KeepOnly(IReadOnlySet<EngineMesh> live)
    {
        dead.Clear();
        foreach (var (mesh, gpu) in uploaded)
        {
            if (!live.Contains(mesh))
            {
                Raylib.UnloadMesh(gpu);
                dead.Add(mesh);
            }
        }

        foreach (var mesh in dead)
        {
            uploaded.Remove(mesh);
        }

        dead.Clear();
    }

    public void Dispose()
    {
        foreach (var mesh in uploaded.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        uploaded.Clear();
    }

    private static Mesh Upload(EngineMesh source)
    {
        // 16-bit indices reach 65536 vertices; bigger meshes are sent as plain triangle lists.
        bool indexed = source.Vertices.Length <= ushort.MaxValue + 1;
        int vertexCount = indexed ? source.Vertices.Length : source.Triangles.Length;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };

        for (int i = 0; i < vertexCount; i++)
        {
            int from = indexed ? i : source.Triangles[Reversed(i)];
            var p = SpaceConversion.ToDrawing(source.Vertices[from]);
            var n = SpaceConversion.ToDrawing(source.Normals[from]);
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            mesh.TexCoords[(i * 2) + 0] = 0f;
            mesh.TexCoords[(i * 2) + 1] = 0f;
        }

        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Triangles.Length * sizeof(ushort)));
            for (int i = 0; i < source.Triangles.Length; i++)
            {
                mesh.Indices[i] = (ushort)source.Triangles[Reversed(i)];
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The index list position that lands at <paramref name="i"/> when each triangle's second and third corners swap.</summary>
    private static int Reversed(int i) => (i % 3) switch
    {
        1 => i + 1,
        2 => i - 1,
        _ => i,
    };
}

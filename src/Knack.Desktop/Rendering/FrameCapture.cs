using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// One frame's drawing written down as the drawing-library calls that made it: the camera, every mesh
/// draw with its shader values, the immediate triangles (lines, confetti) and the UI pictures. A
/// benchmark plays it back straight through the library to price the same work without the engine.
/// The renderers fill it only while one is attached, so an ordinary frame pays a null check.
/// </summary>
internal sealed class FrameCapture
{
    /// <summary>A shader value set before a draw (a float, a 2- or 3-vector in <see cref="Uniform.Value"/>, or a matrix).</summary>
    public readonly record struct Uniform(Shader Shader, int Location, ShaderUniformDataType Type, Vector3 Value, Matrix4x4? Matrix = null);

    /// <summary>One caster drawn into the shadow map.</summary>
    public readonly record struct ShadowDraw(Mesh Mesh, Matrix4x4 Model);

    /// <summary>One mesh drawn with a shader: its shader values are <see cref="Uniforms"/>[First..First+Count).</summary>
    public readonly record struct MeshDraw(Shader Shader, Mesh Mesh, Color Color, Matrix4x4 Model, int FirstUniform, int UniformCount, bool SeeThrough);

    /// <summary>One corner of an immediate triangle, in drawing space.</summary>
    public readonly record struct Corner(Vector3 Position, Color Color);

    /// <summary>One UI picture: a texture stretched over a rectangle, or a plain rectangle when there is none.</summary>
    public readonly record struct Picture(Texture2D? Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, Color Tint);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The 3D camera and its clip planes, or null for a frame without a 3D part.</summary>
    public (Camera3D View, double Near, double Far)? World { get; private set; }

    /// <summary>Shader values set once per frame, before the first draw: the light and the eye.</summary>
    public List<Uniform> FrameUniforms { get; } = [];

    /// <summary>The shadow pass, before the solid surfaces: its map, depth shader and the light's matrices; null for none.</summary>
    public (ShadowMap Map, Shader Depth, Matrix4x4 View, Matrix4x4 Projection)? Shadow { get; private set; }

    public List<ShadowDraw> ShadowDraws { get; } = [];

    public List<MeshDraw> Meshes { get; } = [];

    public List<Uniform> Uniforms { get; } = [];

    /// <summary>Immediate triangles, three corners each, drawn between the solid and the see-through meshes.</summary>
    public List<Corner> Corners { get; } = [];

    public List<Picture> Pictures { get; } = [];

    /// <summary>Mesh draw calls of the frame, the shadow pass's included.</summary>
    public int DrawCalls => Meshes.Count + ShadowDraws.Count;

    /// <summary>Triangles of the frame: those of the meshes, the immediate ones and two per picture.</summary>
    public long Triangles
    {
        get
        {
            long triangles = (Corners.Count / 3) + (2L * Pictures.Count);
            foreach (var draw in Meshes)
            {
                triangles += draw.Mesh.TriangleCount;
            }

            foreach (var draw in ShadowDraws)
            {
                triangles += draw.Mesh.TriangleCount;
            }

            return triangles;
        }
    }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        World = null;
        FrameUniforms.Clear();
        Shadow = null;
        ShadowDraws.Clear();
        Meshes.Clear();
        Uniforms.Clear();
        Corners.Clear();
        Pictures.Clear();
    }

    public void BeginWorld(Camera3D view, double near, double far) => World = (view, near, far);

    public void BeginShadow(ShadowMap map, Shader depth, Matrix4x4 view, Matrix4x4 projection) => Shadow = (map, depth, view, projection);
}

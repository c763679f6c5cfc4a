using Knack.Desktop.Rendering;
using Raylib_cs;

namespace Knack.Benchmarks.Desktop;

/// <summary>
/// A captured frame (<see cref="FrameCapture"/>) drawn again straight through the drawing library:
/// the same meshes, shaders and shader values, matrices, immediate triangles and pictures, in the same
/// order and drawing state as the game's renderer, with nothing of the engine in between. What it
/// costs is what any program drawing that picture this way pays.
/// </summary>
internal sealed unsafe class DrawListReplay : IDisposable
{
    private readonly FrameCapture frame;
    private readonly Dictionary<uint, Material> materials = [];

    public DrawListReplay(FrameCapture frame)
    {
        this.frame = frame;
        foreach (var draw in frame.Meshes)
        {
            MaterialFor(draw.Shader, frame.Shadow?.Map.Depth);
        }

        if (frame.Shadow is { } shadow)
        {
            MaterialFor(shadow.Depth, null);
        }
    }

    /// <summary>Mesh draw calls the last <see cref="Draw"/> made.</summary>
    public int Draws { get; private set; }

    /// <summary>Triangles the last <see cref="Draw"/> sent: meshes, immediate ones and two per picture.</summary>
    public long Triangles { get; private set; }

    /// <summary>The frame's drawing, between the caller's begin and end of drawing.</summary>
    public void Draw()
    {
        Draws = 0;
        Triangles = 0;
        Raylib.ClearBackground(Palette.SkyBottom);
        if (frame.World is not { } world)
        {
            DrawSky();
        }
        else
        {
            Rlgl.SetClipPlanes(world.Near, world.Far);
            Raylib.BeginMode3D(world.View);
            foreach (var uniform in frame.FrameUniforms)
            {
                Set(uniform);
            }

            DrawShadows();

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawMeshes(seeThrough: false);

            // The sky behind the solid surfaces: a window-space gradient just in front of the far end of the depth range.
            Rlgl.DrawRenderBatchActive();
            var view = Rlgl.GetMatrixModelview();
            var projection = Rlgl.GetMatrixProjection();
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, frame.Width, frame.Height, 0, 0, 1));
            Rlgl.SetMatrixModelView(Raymath.MatrixTranslate(0f, 0f, 1f / (1 << 20)));
            Rlgl.DisableDepthMask();
            DrawSky();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.EnableColorBlend();

            Rlgl.DisableBackfaceCulling();
            DrawCorners();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawMeshes(seeThrough: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }

        foreach (var picture in frame.Pictures)
        {
            if (picture.Texture is { } texture)
            {
                Raylib.DrawTexturePro(texture, picture.Source, picture.Dest, picture.Origin, picture.Rotation, picture.Tint);
            }
            else
            {
                Raylib.DrawRectanglePro(picture.Dest, picture.Origin, picture.Rotation, picture.Tint);
            }

            Triangles += 2;
        }
    }

    public void Dispose()
    {
        // The shaders belong to the renderer that was captured; only the maps are this replay's.
        foreach (var material in materials.Values)
        {
            Raylib.MemFree(material.Maps);
        }

        materials.Clear();
    }

    private void DrawSky() =>
        Raylib.DrawRectangleGradientV(0, 0, frame.Width, frame.Height, Palette.SkyTop, Palette.SkyBottom);

    private static void Set(in FrameCapture.Uniform uniform)
    {
        if (uniform.Matrix is { } matrix)
        {
            Raylib.SetShaderValueMatrix(uniform.Shader, uniform.Location, matrix);
            return;
        }

        var value = uniform.Value;
        Raylib.SetShaderValue(uniform.Shader, uniform.Location, &value, uniform.Type);
    }

    /// <summary>A material of the shader with, for the shaders that take them, the shadow map, made once.</summary>
    private void MaterialFor(Shader shader, Texture2D? shadow)
    {
        if (materials.ContainsKey(shader.Id))
        {
            return;
        }

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        if (shadow is { } depth && Raylib.GetShaderLocation(shader, "lightMatrix") >= 0)
        {
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
        }

        materials.Add(shader.Id, material);
    }

    private void DrawShadows()
    {
        if (frame.Shadow is not { } shadow)
        {
            return;
        }

        var material = materials[shadow.Depth.Id];
        shadow.Map.Begin(shadow.View, shadow.Projection);
        foreach (var draw in frame.ShadowDraws)
        {
            Raylib.DrawMesh(draw.Mesh, material, draw.Model);
            Draws++;
            Triangles += draw.Mesh.TriangleCount;
        }

        shadow.Map.End();
    }

    private void DrawMeshes(bool seeThrough)
    {
        var uniforms = frame.Uniforms;
        foreach (var draw in frame.Meshes)
        {
            if (draw.SeeThrough != seeThrough)
            {
                continue;
            }

            for (int i = draw.FirstUniform; i < draw.FirstUniform + draw.UniformCount; i++)
            {
                Set(uniforms[i]);
            }

            var material = materials[draw.Shader.Id];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
            Raylib.DrawMesh(draw.Mesh, material, draw.Model);
            Draws++;
            Triangles += draw.Mesh.TriangleCount;
        }
    }

    private void DrawCorners()
    {
        var corners = frame.Corners;
        for (int i = 0; i + 5 < corners.Count; i += 6)
        {
            // Two triangles at a time, in the colour of the first corner, as the renderer sends them.
            var color = corners[i].Color;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int k = i; k < i + 6; k++)
            {
                var p = corners[k].Position;
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }

            Rlgl.End();
            Triangles += 2;
        }
    }
}

using System.Numerics;
using Knack.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Knack.Engine.Rendering.Mesh;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Soft shadows of the scene's props on the ground, the tables and each other: every frame the solid
/// renderers that cast (<see cref="MeshRenderer.CastShadows"/>) are drawn into the
/// <see cref="ShadowMap"/> as the light sees them, through a square window of the light's view fitted
/// round the casters within <see cref="Reach"/> metres of the camera's view, and the lit shaders are
/// told where that picture lies. Without a shadow map the scene draws unshadowed.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>How far into the camera's view shadows reach, metres.</summary>
    public const float Reach = 40f;

    /// <summary>How much of the direct light a shadow takes away: the rest keeps shadows soft in tone.</summary>
    public const float Strength = 0.7f;

    /// <summary>The light's window grows in steps of this many metres, so that a moving scene does not make its pixels crawl.</summary>
    private const float WindowStep = 0.5f;

    private readonly ShadowMap? map;
    private readonly LoadedShader? depth;
    private Caster[] casters = new Caster[256];
    private int casterCount;

    public ShadowPass(ShaderLibrary shaders)
    {
        map = ShadowMap.Create(out string? problem);
        if (map is null)
        {
            Console.Error.WriteLine($"Knack.Desktop: no shadows: {problem}");
            return;
        }

        depth = shaders.Depth;
        shaders.AttachShadow(map.Depth);
    }

    /// <summary>Caster draws of the last frame.</summary>
    public int FrameDraws { get; private set; }

    public long FrameTriangles { get; private set; }

    /// <summary>
    /// Draws the casters of <paramref name="module"/> into the shadow map and sets the lit shaders'
    /// shadow values; between the frame's 3D begin and its solid surfaces.
    /// </summary>
    public void Draw(RenderingModule module, Camera3D view, float aspect, MeshUploader meshes, ShaderLibrary shaders, FrameCapture? capture)
    {
        FrameDraws = 0;
        FrameTriangles = 0;
        if (map is null || depth is null)
        {
            return;
        }

        var light = SpaceConversion.ToDrawing(ShaderLibrary.LightTowards);
        var upward = MathF.Abs(light.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var across = Vector3.Normalize(Vector3.Cross(upward, light));
        var up = Vector3.Cross(light, across);

        var casterMin = new Vector3(float.MaxValue);
        var casterMax = new Vector3(float.MinValue);
        Gather(module, across, up, light, ref casterMin, ref casterMax);
        var (viewMin, viewMax) = ViewWindow(view, aspect, across, up);
        float left = MathF.Max(casterMin.X, viewMin.X), right = MathF.Min(casterMax.X, viewMax.X);
        float bottom = MathF.Max(casterMin.Y, viewMin.Y), top = MathF.Min(casterMax.Y, viewMax.Y);

        // No caster in view, or one whose pose is not a number: the frame draws unshadowed.
        if (casterCount == 0 || !(left < right && bottom < top) || !float.IsFinite(right - left + top - bottom + casterMax.Z - casterMin.Z))
        {
            Array.Clear(casters, 0, casterCount);
            shaders.SetShadow(Matrix4x4.Identity, 0f, 0f, 0f);
            return;
        }

        float extent = MathF.Max(WindowStep, MathF.Ceiling(MathF.Max(right - left, top - bottom) / WindowStep) * WindowStep);
        float texel = extent / ShadowMap.Size;
        float centreX = MathF.Round((left + right) / 2f / texel) * texel;
        float centreY = MathF.Round((bottom + top) / 2f / texel) * texel;
        var eye = (across * centreX) + (up * centreY) + (light * (casterMax.Z + 1f));
        var lightView = Raymath.MatrixLookAt(eye, eye - light, upward);
        float half = extent / 2f;
        var projection = Raymath.MatrixOrtho(-half, half, -half, half, 0.5, casterMax.Z - casterMin.Z + 1.5f);

        map.Begin(lightView, projection);
        capture?.BeginShadow(map, depth.Shader, lightView, projection);
        for (int i = 0; i < casterCount; i++)
        {
            ref readonly var caster = ref casters[i];
            if (caster.Across + caster.Radius < centreX - half || caster.Across - caster.Radius > centreX + half
                || caster.Up + caster.Radius < centreY - half || caster.Up - caster.Radius > centreY + half)
            {
                continue;
            }

            var gpu = meshes.Get(caster.Mesh);
            depth.Draw(gpu, Color.White, caster.Model);
            capture?.ShadowDraws.Add(new(gpu, caster.Model));
            FrameDraws++;
            FrameTriangles += gpu.TriangleCount;
        }

        map.End();
        Array.Clear(casters, 0, casterCount);
        shaders.SetShadow(Raymath.MatrixMultiply(lightView, projection), texel * 1.5f, 1f / ShadowMap.Size, Strength);
    }

    public void Dispose() => map?.Dispose();

    /// <summary>The light-space bounds (across, up, towards the light) of what the camera shows within <see cref="Reach"/>.</summary>
    private static (Vector2 Min, Vector2 Max) ViewWindow(Camera3D view, float aspect, Vector3 across, Vector3 up)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var top = Vector3.Cross(right, forward);
        float tanY = MathF.Tan(view.FovY * MathF.PI / 360f) * Reach;
        float tanX = tanY * aspect;
        var min = new Vector2(Vector3.Dot(view.Position, across), Vector3.Dot(view.Position, up));
        var max = min;
        for (int i = 0; i < 4; i++)
        {
            var corner = view.Position + (forward * Reach) + (right * ((i & 1) == 0 ? -tanX : tanX)) + (top * ((i & 2) == 0 ? -tanY : tanY));
            var p = new Vector2(Vector3.Dot(corner, across), Vector3.Dot(corner, up));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    private void Gather(RenderingModule module, Vector3 across, Vector3 up, Vector3 light, ref Vector3 min, ref Vector3 max)
    {
        casterCount = 0;
        var renderers = module.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.Enabled || !renderer.CastShadows || renderer.PartCount == 0)
            {
                continue;
            }

            var localToWorld = renderer.Transform.LocalToWorld;
            Matrix4x4 model = default;
            bool modelMade = false;
            for (int part = 0; part < renderer.PartCount; part++)
            {
                if (renderer.GetPartMaterial(part) is { } material && material.Color.W < 0.999f)
                {
                    continue;
                }

                var mesh = renderer.GetPart(part);
                if (!modelMade)
                {
                    model = SpaceConversion.ToDrawingModel(localToWorld);
                    modelMade = true;
                }

                var (centre, radius) = BoundingSphere.Of(mesh, localToWorld);
                var at = new Vector3(Vector3.Dot(centre, across), Vector3.Dot(centre, up), Vector3.Dot(centre, light));
                min = Vector3.Min(min, at - new Vector3(radius));
                max = Vector3.Max(max, at + new Vector3(radius));
                if (casterCount == casters.Length)
                {
                    Array.Resize(ref casters, casters.Length * 2);
                }

                casters[casterCount++] = new Caster(mesh, model, at.X, at.Y, radius);
            }
        }
    }

    private readonly record struct Caster(EngineMesh Mesh, Matrix4x4 Model, float Across, float Up, float Radius);
}

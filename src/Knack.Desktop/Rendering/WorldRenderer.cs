using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Knack.Engine.Rendering.Material;
using EngineMesh = Knack.Engine.Rendering.Mesh;

namespace Knack.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame through the main camera: mesh renderers (opaque first, then
/// see-through ones far to near), lines as camera-facing strips of their real width, and confetti.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>The look of a renderer without materials: plain light grey, lit.</summary>
    private static readonly EngineMaterial DefaultMaterial = new("Default", new Vector4(0.85f, 0.85f, 0.85f, 1f));

    private static readonly Comparison<DrawItem> FarToNear = (x, y) => y.Depth.CompareTo(x.Depth);

    private readonly ShaderLibrary shaders = new();
    private readonly ShadowPass shadows;
    private readonly MeshUploader meshes = new();
    private readonly List<Vector3> strip = [];
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] transparent = new DrawItem[64];
    private readonly List<PhysicsDebugShape> physicsBoxes = [];

    // Kept between preparations: a mesh met in play prepares again, and that allocates nothing.
    private readonly List<MeshRenderer> preparedRenderers = [];
    private readonly HashSet<EngineMesh> liveMeshes = new(ReferenceEqualityComparer.Instance);
    private int opaqueCount;
    private int transparentCount;
    private long createdAtPrepare;

    public WorldRenderer()
    {
        shadows = new ShadowPass(shaders);
    }

    public int UploadedMeshes => meshes.Count;

    /// <summary>Where the next frames' drawing is written down (see <see cref="FrameCapture"/>); null for none.</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Mesh draw calls of the last frame, the shadow pass's included.</summary>
    public int FrameDraws { get; private set; }

    /// <summary>Triangles of the last frame: those of its meshes and its immediate ones.</summary>
    public long FrameTriangles { get; private set; }

    /// <summary>Whether a mesh came up since the last <see cref="Prepare"/>: the one it replaced may be dead.</summary>
    public bool MetNewMeshes => meshes.Created != createdAtPrepare;

    public void Draw(RenderingModule module, Camera camera, int width, int height, PhysicsDebugView? physics = null)
    {
        // A near plane at or behind the eye would leave no depth range to draw in.
        double near = Math.Max(camera.NearClip, 1e-3f);
        double far = Math.Max(camera.FarClip, near * 2);
        Rlgl.SetClipPlanes(near, far);
        var view = CameraView.ToDrawing(camera, width, height);
        FrameDraws = 0;
        FrameTriangles = 0;
        var capture = Capture;
        if (capture is not null)
        {
            capture.BeginWorld(view, near, far);
            shaders.RecordTo(capture.FrameUniforms);
        }

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float aspect = width / (float)Math.Max(height, 1);
        var volume = ViewVolume.Of(view, aspect, (float)near, (float)far);
        Collect(module, eye, forward, volume);

        Raylib.BeginMode3D(view);
        DrawShadows(module, view, aspect, capture);
        DrawOpaque(width, height);
        DrawLinesAndParticles(module, eye);
        DrawSeeThrough();
        if (capture is not null)
        {
            shaders.RecordTo(null);
        }

        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);

        if (physics is not null)
        {
            DrawPhysics(physics);
        }

        Raylib.EndMode3D();
    }

    private void DrawShadows(RenderingModule module, Camera3D view, float aspect, FrameCapture? capture)
    {
        shaders.BeginFrame(view.Position);
        shadows.Draw(module, view, aspect, meshes, shaders, capture);
        FrameDraws += shadows.FrameDraws;
        FrameTriangles += shadows.FrameTriangles;
        if (capture is not null)
        {
            shaders.RecordTo(capture.Uniforms);
        }
    }

    /// <summary>
    /// Solid surfaces replace what is behind them: blending them would read every pixel back for
    /// nothing. The sky is solid too.
    /// </summary>
    private void DrawOpaque(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < opaqueCount; i++)
        {
            DrawMesh(opaque[i], seeThrough: false);
        }

        Sky.DrawBehind(width, height);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Lines and confetti are solid: they go before the see-through surfaces that may cover them.</summary>
    private void DrawLinesAndParticles(RenderingModule module, Vector3 eye)
    {
        Rlgl.DisableBackfaceCulling();
        // Index loops: the module's lists are read through interfaces, whose enumerators would allocate.
        var lines = module.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            DrawLine(lines[i], eye);
        }

        var effects = module.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            DrawParticles(effects[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// See-through surfaces blend over what is behind them, so they go last, far to near, and leave the
    /// depth buffer alone.
    /// </summary>
    private void DrawSeeThrough()
    {
        // A span sort with a cached comparison: sorting an array with a comparer object makes a
        // delegate on every call.
        transparent.AsSpan(0, transparentCount).Sort(FarToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            DrawMesh(transparent[i], seeThrough: true);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Uploads the meshes of every renderer under <paramref name="roots"/>, hidden ones included, that
    /// are not up yet; they count as met (<see cref="MetNewMeshes"/>).
    /// </summary>
    public void Upload(List<SceneObject> roots)
    {
        var renderers = preparedRenderers;
        renderers.Clear();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
        }

        foreach (var renderer in renderers)
        {
            for (int part = 0; part < renderer.PartCount; part++)
            {
                meshes.Get(renderer.GetPart(part));
            }
        }

        renderers.Clear();
    }

    /// <summary>Drops the GPU copies of meshes that no renderer of the loaded scenes draws any more.</summary>
    public void Prepare(List<SceneObject> roots)
    {
        var renderers = preparedRenderers;
        renderers.Clear();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
        }

        var live = liveMeshes;
        live.Clear();
        foreach (var renderer in renderers)
        {
            for (int part = 0; part < renderer.PartCount; part++)
            {
                live.Add(renderer.GetPart(part));
            }
        }

        meshes.KeepOnly(live);
        renderers.Clear();
        live.Clear();
        createdAtPrepare = meshes.Created;
    }

    public void Dispose()
    {
        meshes.Dispose();
        shadows.Dispose();
        shaders.Dispose();
    }

    private static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }

    private static void Vertex(Vector3 engine)
    {
        var p = SpaceConversion.ToDrawing(engine);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(ParticleEffect effect)
    {
        var light = ShaderLibrary.LightTowards;
        foreach (ref readonly var p in effect.Particles)
        {
            float half = p.Size * 0.5f;
            var right = Vector3.Transform(new Vector3(half, 0f, 0f), p.Rotation);
            var up = Vector3.Transform(new Vector3(0f, half, 0f), p.Rotation);
            var normal = Vector3.Transform(Vector3.UnitZ, p.Rotation);

            // A tumbling paper square flashes as it turns towards and away from the light.
            float shade = 0.55f + (0.45f * MathF.Abs(Vector3.Dot(normal, light)));
            var color = Palette.ToColor(new Vector4(p.Color.X * shade, p.Color.Y * shade, p.Color.Z * shade, p.Color.W));
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Quad(p.Position - right - up, p.Position + right - up, p.Position + right + up, p.Position - right + up, color);
            Rlgl.End();
        }
    }

    /// <summary>Collider bounds as wire boxes and contacts as dots (<see cref="PhysicsOverlay"/>), seen through everything.</summary>
    private void DrawPhysics(PhysicsDebugView physics)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        PhysicsOverlay.JoinByCollider(physics.Shapes, physicsBoxes);
        foreach (var box in physicsBoxes)
        {
            var center = SpaceConversion.ToDrawing((box.Min + box.Max) / 2f);
            var size = box.Max - box.Min;

            // A dark edge just outside the coloured lines keeps them apart from whatever is behind.
            Raylib.DrawCubeWiresV(center, size + new Vector3(0.02f), PhysicsOverlay.Edge);
            Raylib.DrawCubeWiresV(center, size, PhysicsOverlay.ColourOf(box));
        }

        foreach (var contact in physics.Contacts)
        {
            Raylib.DrawSphereEx(SpaceConversion.ToDrawing(contact), 0.035f, 4, 6, PhysicsOverlay.Contact);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Two immediate triangles in the colour already set for them; <paramref name="color"/> is for the capture.</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(a);
        Vertex(c);
        Vertex(d);
        FrameTriangles += 2;
        if (Capture is { } capture)
        {
            var corners = capture.Corners;
            corners.Add(new(SpaceConversion.ToDrawing(a), color));
            corners.Add(new(SpaceConversion.ToDrawing(b), color));
            corners.Add(new(SpaceConversion.ToDrawing(c), color));
            corners.Add(new(SpaceConversion.ToDrawing(a), color));
            corners.Add(new(SpaceConversion.ToDrawing(c), color));
            corners.Add(new(SpaceConversion.ToDrawing(d), color));
        }
    }

    private void Collect(RenderingModule module, Vector3 eye, Vector3 forward, in ViewVolume volume)
    {
        opaqueCount = 0;
        transparentCount = 0;
        var renderers = module.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.Enabled || renderer.PartCount == 0)
            {
                continue;
            }

            var transform = renderer.Transform;
            var localToWorld = transform.LocalToWorld;
            var model = SpaceConversion.ToDrawingModel(localToWorld);
            float depth = Vector3.Dot(transform.Position - eye, forward);
            for (int part = 0; part < renderer.PartCount; part++)
            {
                var material = renderer.GetPartMaterial(part) ?? DefaultMaterial;
                var mesh = renderer.GetPart(part);

                // A shader of its own may move vertices beyond the mesh's bounds (a sloshing surface):
                // only the lit default is known to keep them.
                if (material.Shader is null && !MayShow(mesh, localToWorld, volume))
                {
                    continue;
                }

                var item = new DrawItem(mesh, material, model, depth);
                if (material.Color.W < 0.999f)
                {
                    Add(ref transparent, ref transparentCount, item);
                }
                else
                {
                    Add(ref opaque, ref opaqueCount, item);
                }
            }
        }
    }

    /// <summary>Whether a mesh drawn with a local-to-world matrix may show: its bounding sphere meets the view.</summary>
    private static bool MayShow(EngineMesh mesh, in Matrix4x4 localToWorld, in ViewVolume volume)
    {
        var (centre, radius) = BoundingSphere.Of(mesh, localToWorld);
        return volume.MayShow(centre, radius);
    }

    private void DrawMesh(in DrawItem item, bool seeThrough)
    {
        var shader = shaders.For(item.Material.Shader);
        var capture = Capture;
        int firstUniform = capture?.Uniforms.Count ?? 0;
        shader.ClearFloats();
        for (int i = 0; i < item.Material.FloatCount; i++)
        {
            shader.SetFloat(shader.Location(item.Material.FloatNameAt(i)), item.Material.FloatValueAt(i));
        }

        shader.SetVector(shader.BoundsLocation, new Vector2(item.Mesh.BoundsMin.Y, item.Mesh.BoundsMax.Y));
        var gpu = meshes.Get(item.Mesh);
        var color = Palette.ToColor(item.Material.Color);
        shader.Draw(gpu, color, item.Model);
        FrameDraws++;
        FrameTriangles += gpu.TriangleCount;
        capture?.Meshes.Add(new(shader.Shader, gpu, color, item.Model, firstUniform, capture.Uniforms.Count - firstUniform, seeThrough));
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        int count = line.PositionCount;
        if (!line.Enabled || count < 2 || line.Width <= 0f)
        {
            return;
        }

        // Each point gets a cross-piece facing the camera, across the direction of the line there.
        strip.Clear();
        float half = line.Width * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var p = line.GetWorldPosition(i);
            var along = line.GetWorldPosition(Math.Min(i + 1, count - 1)) - line.GetWorldPosition(Math.Max(i - 1, 0));
            var side = Vector3.Cross(along, eye - p);
            float length = side.Length();
            side = length > 1e-9f ? side * (half / length) : Vector3.Zero;
            strip.Add(p + side);
            strip.Add(p - side);
        }

        var color = Palette.ToColor(line.Color);
        Rlgl.CheckRenderBatchLimit((count - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 3 < strip.Count; i += 2)
        {
            Quad(strip[i], strip[i + 1], strip[i + 3], strip[i + 2], color);
        }

        Rlgl.End();
    }

    private readonly record struct DrawItem(EngineMesh Mesh, EngineMaterial Material, Matrix4x4 Model, float Depth);
}

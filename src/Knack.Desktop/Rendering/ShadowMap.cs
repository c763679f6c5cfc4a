using System.Numerics;
using Knack.Desktop.Platform;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// The light's depth picture: an off-screen depth texture that a shadow pass draws the scene's
/// casters into, as the light sees them, and that the lit shaders then compare against with the
/// renderer's own filtered depth tests (soft edges for free). The pass keeps whatever target and
/// viewport the frame draws into, and gives them back.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Pixels along a side.</summary>
    public const int Size = 1024;

    private const uint Texture2D = 0x0DE1;
    private const uint CompareMode = 0x884C;
    private const uint CompareFunc = 0x884D;
    private const uint CompareRefToTexture = 0x884E;
    private const uint LessOrEqual = 0x0203;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const uint DrawFramebufferBinding = 0x8CA6;
    private const uint ViewportParameter = 0x0BA2;
    private const uint PolygonOffsetFill = 0x8037;

    private readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<float, float, void> polygonOffset;
    private readonly delegate* unmanaged<uint, void> enable;
    private readonly delegate* unmanaged<uint, void> disable;
    private readonly uint framebuffer;
    private int boundBefore;
    private (int X, int Y, int Width, int Height) viewportBefore;
    private Matrix4x4 modelviewBefore;
    private Matrix4x4 projectionBefore;

    private ShadowMap(nint texParameteri, nint getIntegerv, nint bindFramebuffer, nint polygonOffset, nint enable, nint disable, uint framebuffer, uint texture)
    {
        this.texParameteri = (delegate* unmanaged<uint, uint, int, void>)texParameteri;
        this.getIntegerv = (delegate* unmanaged<uint, int*, void>)getIntegerv;
        this.bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindFramebuffer;
        this.polygonOffset = (delegate* unmanaged<float, float, void>)polygonOffset;
        this.enable = (delegate* unmanaged<uint, void>)enable;
        this.disable = (delegate* unmanaged<uint, void>)disable;
        this.framebuffer = framebuffer;
        Depth = new Texture2D { Id = texture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The depth texture, for the lit shaders to sample.</summary>
    public Texture2D Depth { get; }

    /// <summary>A shadow map in the current GL context, or null with the reason when it has none.</summary>
    public static ShadowMap? Create(out string? problem)
    {
        if ((int)Rlgl.GetVersion() is not (3 or 4))
        {
            problem = $"the GL context ({Rlgl.GetVersion()}) has no depth textures to compare against";
            return null;
        }

        nint texParameteri = GlLibrary.Find("glTexParameteri"), getIntegerv = GlLibrary.Find("glGetIntegerv");
        nint bind = GlLibrary.Find("glBindFramebuffer"), offset = GlLibrary.Find("glPolygonOffset");
        nint enable = GlLibrary.Find("glEnable"), disable = GlLibrary.Find("glDisable");
        if (texParameteri == 0 || getIntegerv == 0 || bind == 0 || offset == 0 || enable == 0 || disable == 0)
        {
            problem = "the GL library lacks a call the shadow pass needs";
            return null;
        }

        uint framebuffer = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            problem = "the renderer refused a depth-only target";
            return null;
        }

        var map = new ShadowMap(texParameteri, getIntegerv, bind, offset, enable, disable, framebuffer, texture);

        // Filtered depth tests: each look blends the tests of the four nearest pixels.
        Rlgl.EnableTexture(texture);
        map.texParameteri(Texture2D, MinFilter, Linear);
        map.texParameteri(Texture2D, MagFilter, Linear);
        map.texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        map.texParameteri(Texture2D, CompareFunc, (int)LessOrEqual);
        Rlgl.DisableTexture();
        problem = null;
        return map;
    }

    /// <summary>Starts drawing casters into the picture with the light's view and projection (the drawing library's matrices).</summary>
    public void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        int bound;
        int* viewport = stackalloc int[4];
        getIntegerv(DrawFramebufferBinding, &bound);
        getIntegerv(ViewportParameter, viewport);
        boundBefore = bound;
        viewportBefore = (viewport[0], viewport[1], viewport[2], viewport[3]);
        modelviewBefore = Rlgl.GetMatrixModelview();
        projectionBefore = Rlgl.GetMatrixProjection();

        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        // Pushed back a little along the slope of each surface, so that a lit face never tests as behind itself.
        polygonOffset(2f, 4f);
        enable(PolygonOffsetFill);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    /// <summary>Ends the pass: the frame's target, viewport and matrices as they were.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        disable(PolygonOffsetFill);
        Rlgl.EnableBackfaceCulling();
        bindFramebuffer(0x8D40, (uint)boundBefore);
        Rlgl.Viewport(viewportBefore.X, viewportBefore.Y, viewportBefore.Width, viewportBefore.Height);
        Rlgl.SetMatrixModelView(modelviewBefore);
        Rlgl.SetMatrixProjection(projectionBefore);
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(Depth.Id);
        Rlgl.UnloadFramebuffer(framebuffer);
    }
}

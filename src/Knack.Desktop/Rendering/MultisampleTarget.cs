using System.Globalization;
using Knack.Desktop.Platform;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// A multisampled colour and depth buffer of the window's size that a frame is drawn into between
/// <see cref="Begin"/> and <see cref="Resolve"/>; the resolve averages each pixel's samples into the
/// window's own framebuffer, where screenshots read and from where the frame is shown. It follows
/// the window's size, draws straight into the window while that has no pixels (minimised), and when
/// the context refuses it (no storage, an incomplete framebuffer, a failed resolve) it gives up for
/// good: frames are then drawn straight into the window and <see cref="Problem"/> says why.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private const uint WindowFramebuffer = 0;

    private readonly GlFramebuffers gl;
    private readonly int asked;
    private uint framebuffer;
    private uint colour;
    private uint depth;
    private int width;
    private int height;
    private bool drawing;
    private bool checkResolve;

    private MultisampleTarget(GlFramebuffers gl, int asked, int maxSamples)
    {
        this.gl = gl;
        this.asked = asked;
        MaxSamples = maxSamples;
        framebuffer = gl.GenFramebuffer();
        colour = gl.GenRenderbuffer();
        depth = gl.GenRenderbuffer();
    }

    /// <summary>The most samples per pixel the renderer stores.</summary>
    public int MaxSamples { get; }

    /// <summary>Samples per pixel of the frames drawn now; 0 once the target has given up.</summary>
    public int Samples { get; private set; }

    /// <summary>Why frames are drawn without the target, or null while it works.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// A target of <paramref name="samples"/> per pixel (fewer when the renderer stores fewer) for
    /// the current GL context, sized at the first <see cref="Begin"/>; or null and the reason.
    /// </summary>
    public static MultisampleTarget? Create(int samples, out string? problem)
    {
        if (GlFramebuffers.Load(out problem) is not { } gl)
        {
            return null;
        }

        int most = gl.MaxSamples();
        if (most < 2)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"the renderer stores no multisampled pixels (its most is {most})");
            return null;
        }

        return new MultisampleTarget(gl, Math.Min(samples, most), most);
    }

    /// <summary>Makes the target where the frame's drawing goes, at the window framebuffer's size in pixels.</summary>
    public void Begin(int framebufferWidth, int framebufferHeight)
    {
        drawing = false;
        if (Problem is not null || framebufferWidth <= 0 || framebufferHeight <= 0)
        {
            return;
        }

        if ((framebufferWidth, framebufferHeight) != (width, height) && !Allocate(framebufferWidth, framebufferHeight))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, framebuffer);
        drawing = true;
    }

    /// <summary>Resolves what was drawn since <see cref="Begin"/> into the window and makes the window the target again.</summary>
    public void Resolve()
    {
        if (!drawing)
        {
            return;
        }

        drawing = false;
        Rlgl.DrawRenderBatchActive();
        if (checkResolve)
        {
            DrainErrors();
        }

        gl.BindFramebuffer(GlFramebuffers.ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(GlFramebuffers.DrawFramebuffer, WindowFramebuffer);
        gl.BlitColour(width, height);
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, WindowFramebuffer);
        if (checkResolve)
        {
            // A blit is checked once per size: some renderers refuse to resolve into a window
            // whose pixel format differs from the target's.
            checkResolve = false;
            uint error = gl.Error();
            if (error != 0)
            {
                GiveUp(string.Create(CultureInfo.InvariantCulture, $"the renderer refused to resolve it into the window (GL error 0x{error:X4})"));
            }
        }
    }

    public void Dispose()
    {
        if (framebuffer == 0)
        {
            return;
        }

        gl.BindFramebuffer(GlFramebuffers.Framebuffer, WindowFramebuffer);
        gl.DeleteFramebuffer(framebuffer);
        gl.DeleteRenderbuffer(colour);
        gl.DeleteRenderbuffer(depth);
        framebuffer = colour = depth = 0;
    }

    private bool Allocate(int newWidth, int newHeight)
    {
        DrainErrors();
        Rlgl.DrawRenderBatchActive();
        int taken = gl.StoreMultisampled(colour, asked, GlFramebuffers.Rgba8, newWidth, newHeight);

        // The depth buffer takes what the colour buffer took: differing counts make the framebuffer incomplete.
        gl.StoreMultisampled(depth, taken, GlFramebuffers.DepthComponent24, newWidth, newHeight);
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, framebuffer);
        gl.AttachRenderbuffer(GlFramebuffers.ColorAttachment0, colour);
        gl.AttachRenderbuffer(GlFramebuffers.DepthAttachment, depth);
        uint status = gl.CheckFramebufferStatus();
        uint error = gl.Error();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, WindowFramebuffer);
        string size = string.Create(CultureInfo.InvariantCulture, $"{newWidth}x{newHeight}");
        if (error != 0 || status != GlFramebuffers.FramebufferComplete || taken < 2)
        {
            GiveUp(error != 0
                ? string.Create(CultureInfo.InvariantCulture, $"no {asked}x buffers of {size} (GL error 0x{error:X4})")
                : string.Create(CultureInfo.InvariantCulture, $"the {asked}x target of {size} is incomplete (status 0x{status:X4}, {taken} samples)"));
            return false;
        }

        (width, height) = (newWidth, newHeight);
        Samples = taken;
        checkResolve = true;
        return true;
    }

    private void GiveUp(string problem)
    {
        Problem = problem;
        Samples = 0;
        Dispose();
    }

    private void DrainErrors()
    {
        // Errors left by earlier calls would read as this target's; GL keeps a few at most.
        for (int i = 0; i < 16 && gl.Error() != 0; i++)
        {
        }
    }
}

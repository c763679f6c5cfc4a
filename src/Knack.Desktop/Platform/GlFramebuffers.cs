using Raylib_cs;

namespace Knack.Desktop.Platform;

/// <summary>
/// The GL calls of a multisampled off-screen target that the window library does not offer, taken
/// from the window's current context. Renderbuffers, their multisampled storage and the blit that
/// resolves them are core from GL 3.0 and GL ES 3.0 on.
/// </summary>
internal sealed unsafe class GlFramebuffers
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint MaxSamplesParameter = 0x8D57;
    public const uint RenderbufferSamples = 0x8CAB;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;

    private delegate* unmanaged<int, uint*, void> genFramebuffers;
    private delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, int*, void> getRenderbufferParameteriv;
    private delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private delegate* unmanaged<uint, int*, void> getIntegerv;
    private delegate* unmanaged<uint> getError;

    private GlFramebuffers()
    {
    }

    /// <summary>The calls of the current context, or null with the reason when it lacks one of them.</summary>
    public static GlFramebuffers? Load(out string? problem)
    {
        // The window library's GL 3.3, GL 4.3 and ES 3.0 levels have every call below in their core.
        // The level is what decides: glXGetProcAddressARB answers for any name, so a found entry
        // point alone does not show that the context has it.
        if ((int)Rlgl.GetVersion() is not (3 or 4 or 6))
        {
            problem = $"the GL context ({Rlgl.GetVersion()}) has no multisampled off-screen buffers";
            return null;
        }

        string? missing = null;
        var gl = new GlFramebuffers
        {
            genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers", ref missing),
            deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers", ref missing),
            bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer", ref missing),
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers", ref missing),
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers", ref missing),
            bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer", ref missing),
            renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample", ref missing),
            getRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Find("glGetRenderbufferParameteriv", ref missing),
            framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer", ref missing),
            checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus", ref missing),
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer", ref missing),
            getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv", ref missing),
            getError = (delegate* unmanaged<uint>)Find("glGetError", ref missing),
        };

        problem = missing is null ? null : $"the GL library does not give {missing}";
        return missing is null ? gl : null;
    }

    public uint GenFramebuffer()
    {
        uint id = 0;
        genFramebuffers(1, &id);
        return id;
    }

    public void DeleteFramebuffer(uint id) => deleteFramebuffers(1, &id);

    public void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    public uint GenRenderbuffer()
    {
        uint id = 0;
        genRenderbuffers(1, &id);
        return id;
    }

    public void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);

    /// <summary>Gives the renderbuffer <paramref name="id"/> storage; returns the samples per pixel it took.</summary>
    public int StoreMultisampled(uint id, int samples, uint format, int width, int height)
    {
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        int taken = 0;
        getRenderbufferParameteriv(Renderbuffer, RenderbufferSamples, &taken);
        bindRenderbuffer(Renderbuffer, 0);
        return taken;
    }

    public void AttachRenderbuffer(uint attachment, uint renderbuffer) =>
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public uint CheckFramebufferStatus() => checkFramebufferStatus(Framebuffer);

    /// <summary>Copies the colour of the bound read framebuffer into the bound draw framebuffer, same rectangle, resolving its samples.</summary>
    public void BlitColour(int width, int height) =>
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    public int MaxSamples()
    {
        int samples = 0;
        getIntegerv(MaxSamplesParameter, &samples);
        return samples;
    }

    /// <summary>The oldest GL error not yet read, 0 when there is none.</summary>
    public uint Error() => getError();

    private static nint Find(string name, ref string? missing)
    {
        nint found = GlLibrary.Find(name);
        if (found == 0)
        {
            missing ??= name;
        }

        return found;
    }
}

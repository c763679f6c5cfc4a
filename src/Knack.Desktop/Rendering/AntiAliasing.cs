
namespace Knack.Desktop.Rendering;

/// <summary>
/// How many samples a pixel of the frame takes. Multisampling smooths the edges of the 3D scene but
/// a software renderer pays for every sample on the processor, halving its frame rate, so unless the
/// command line says otherwise it is on (4x) with a graphics card and off on a software renderer.
/// The frame is drawn with the samples asked into an off-screen target (see <see cref="MultisampleTarget"/>),
/// which may store fewer or more than asked.
/// </summary>
internal readonly record struct AntiAliasing(int Samples, string Reason)
{
    public const int DefaultHardwareSamples = 4;

    /// <summary>The sample counts the command line takes.</summary>
    public static readonly IReadOnlyList<int> Choices = [0, 2, 4, 8];

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render"];

    /// <summary>Whether <paramref name="renderer"/> (the GL renderer string) names a renderer that draws on the processor.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (string name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The setting for a renderer: <paramref name="asked"/> as typed, or the default for the renderer when null.</summary>
    public static AntiAliasing Choose(int? asked, string? renderer)
    {
        string named = string.IsNullOrEmpty(renderer) ? "renderer unknown" : $"renderer '{renderer}'";
        if (asked is { } samples)
        {
            return new AntiAliasing(samples, $"asked on the command line, {named}");
        }

        if (string.IsNullOrEmpty(renderer))
        {
            // Opening the window again for samples it may not afford is not worth a guess.
            return new AntiAliasing(0, "off by default: the renderer could not be read");
        }

        return IsSoftware(renderer)
            ? new AntiAliasing(0, $"off by default on the software {named}")
            : new AntiAliasing(DefaultHardwareSamples, $"the default on the hardware {named}");
    }

    /// <summary>
    /// One line for the profile: the samples per pixel the frames were drawn with (<paramref name="used"/>),
    /// what was asked and why, and when none were used for samples asked, the <paramref name="problem"/>.
    /// </summary>
    public string Describe(int used, string? problem)
    {
        if (Samples == 0)
        {
            return $"anti-aliasing: off ({Reason})";
        }

        if (used == 0)
        {
            return $"anti-aliasing: off, for the {Samples}x asked: {problem ?? "no multisampled target"} ({Reason})";
        }

        if (used == Samples)
        {
            return $"anti-aliasing: {used}x MSAA ({Reason})";
        }

        string which = used < Samples ? "the renderer's most" : "the renderer's nearest";
        return $"anti-aliasing: {used}x MSAA, {which}, for the {Samples}x asked ({Reason})";
    }
}

namespace Knack.Desktop;

/// <summary>
/// How many samples a pixel of the window takes. Multisampling smooths the edges of the 3D scene but
/// a software renderer pays for every sample on the processor, halving its frame rate, so unless the
/// command line says otherwise it is on (4x) with a graphics card and off on a software renderer.
/// </summary>
internal readonly record struct AntiAliasing(int Samples, string Reason)
{
    /// <summary>Samples the window library can ask the display for (it offers 4x or none).</summary>
    public const int LibrarySamples = 4;

    public const int DefaultHardwareSamples = 4;

    /// <summary>The sample counts the command line takes.</summary>
    public static readonly IReadOnlyList<int> Choices = [0, 2, 4, 8];

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render"];

    /// <summary>Samples the window takes: <see cref="LibrarySamples"/> or 0.</summary>
    public int WindowSamples => Samples > 0 ? LibrarySamples : 0;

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

    /// <summary>One line for the profile: what was asked and what the window took.</summary>
    public string Describe()
    {
        if (Samples == 0)
        {
            return $"anti-aliasing: off ({Reason})";
        }

        return WindowSamples == Samples
            ? $"anti-aliasing: {Samples}x MSAA ({Reason})"
            : $"anti-aliasing: {WindowSamples}x MSAA, the window library's only multisampling, for the {Samples}x asked ({Reason})";
    }
}

using System.Runtime.InteropServices;

namespace Knack.Desktop.Platform;

/// <summary>Reads the renderer string of the window's current GL context, which the window library does not expose.</summary>
internal static unsafe class GlRenderer
{
    private const uint Renderer = 0x1F01;

    /// <summary>The GL renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's name), or null when it cannot be read.</summary>
    public static string? Read()
    {
        if (GlLibrary.Find("glGetString") is not (not 0 and var export))
        {
            return null;
        }

        byte* text = ((delegate* unmanaged<uint, byte*>)export)(Renderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}

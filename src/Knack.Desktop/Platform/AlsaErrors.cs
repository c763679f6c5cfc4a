using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knack.Desktop.Platform;

/// <summary>
/// Keeps the ALSA library's own error lines off standard error. The audio device tries ALSA when no
/// sound server answers, and ALSA prints a line for every card it looks for and does not find: on a
/// machine without sound that is thirty lines about nothing the player needs to know, and the host's
/// own one-line errors would be lost among them. A missing device is reported by the host instead.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static nint library;

    /// <summary>Installs a handler that drops ALSA's error lines; does nothing where ALSA is not installed.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || library != 0 || !NativeLibrary.TryLoad("libasound.so.2", out library))
        {
            return;
        }

        // Kept loaded for the life of the process, so the device finds the handler in the same library.
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
        }
    }

    /// <summary>ALSA's handler takes a format and its arguments after these; they are not read.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}

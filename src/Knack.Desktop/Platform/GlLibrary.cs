using System.Runtime.InteropServices;

namespace Knack.Desktop.Platform;

/// <summary>
/// The system GL library and the entry points of the window's current context, which the window
/// library keeps to itself. Newer entry points are found the platform's way (glXGetProcAddressARB,
/// wglGetProcAddress), the old core ones as plain exports of the library.
/// </summary>
internal static unsafe class GlLibrary
{
    private static nint library;
    private static bool searched;

    /// <summary>The entry point <paramref name="name"/> of the current context, or 0 when it cannot be found.</summary>
    public static nint Find(string name)
    {
        if (Library() is not (not 0 and var handle))
        {
            return 0;
        }

        nint text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            nint found = 0;
            if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(handle, "wglGetProcAddress", out var wgl))
            {
                found = ((delegate* unmanaged<nint, nint>)wgl)(text);

                // wglGetProcAddress answers 1, 2, 3 or -1 instead of 0 for some of what it does not have.
                found = found is >= -1 and <= 3 ? 0 : found;
            }
            else if (OperatingSystem.IsLinux() && NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var glx))
            {
                found = ((delegate* unmanaged<nint, nint>)glx)(text);
            }

            return found != 0 ? found : NativeLibrary.TryGetExport(handle, name, out var export) ? export : 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    private static nint Library()
    {
        if (!searched)
        {
            searched = true;
            foreach (string name in LibraryNames())
            {
                if (NativeLibrary.TryLoad(name, out library))
                {
                    break;
                }
            }
        }

        return library;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }

        return OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }
}

using System.Runtime.InteropServices;

namespace Knack.Desktop;

/// <summary>Asks the X server whether a display can be reached, before the window library tries it and crashes.</summary>
internal static partial class XDisplay
{
    /// <summary>Whether the display <paramref name="name"/> takes clients; null when the X library is missing, so nothing is known.</summary>
    public static bool? CanReach(string name)
    {
        try
        {
            nint display = XOpenDisplay(name);
            if (display == 0)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

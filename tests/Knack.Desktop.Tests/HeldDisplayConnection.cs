using System.Runtime.InteropServices;

namespace Knack.Desktop.Tests;

/// <summary>
/// One X client that stays connected to the test display for the whole run. An X server started
/// without -noreset (as xvfb-run starts it) resets whenever its last client leaves, and a window
/// that connects while it resets fails to open ("Failed to open display"). The window tests open
/// and close windows one after another, each the only client, so without this one every window
/// closing set off a reset for the next window to run into.
/// </summary>
internal static partial class HeldDisplayConnection
{
    private static nint connection;

    /// <summary>Connects to <paramref name="display"/> once; a display that cannot be reached is left to the tests to report.</summary>
    public static void Hold(string display)
    {
        if (connection == 0 && display.Length > 0)
        {
            connection = XOpenDisplay(display);
        }
    }

    /// <summary>Leaves the display; before the display is stopped, so that the client does not outlive its server.</summary>
    public static void Release()
    {
        if (connection != 0)
        {
            _ = XCloseDisplay(connection);
            connection = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

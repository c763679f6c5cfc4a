using System.Runtime.InteropServices;

namespace Knack.Desktop.Tests;

/// <summary>
/// Sends pointer buttons and keys through the X server's test extension, so the window receives them
/// the way it receives a real press.
/// </summary>
internal static partial class XTestEvents
{
    /// <summary>Opens the default display, lets <paramref name="send"/> send its events, then flushes and closes it.</summary>
    public static void Send(Action<nint> send)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("Cannot reach the X display.");
        }

        try
        {
            send(display);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Presses or releases the key of an X key symbol, <paramref name="delay"/> milliseconds after the event before it.</summary>
    public static void Key(nint display, ulong keySymbol, bool press, ulong delay = 0) =>
        Check(XTestFakeKeyEvent(display, XKeysymToKeycode(display, keySymbol), press ? 1 : 0, delay));

    /// <summary>Presses or releases a pointer button (1 is the left one).</summary>
    public static void Button(nint display, uint button, bool press) =>
        Check(XTestFakeButtonEvent(display, button, press ? 1 : 0, 0));

    /// <summary>Moves the pointer to a point of the screen (pixels from its top-left corner), as a hand on the mouse does.</summary>
    public static void Motion(nint display, int x, int y) => Check(XTestFakeMotionEvent(display, -1, x, y, 0));

    private static void Check(int result)
    {
        if (result == 0)
        {
            throw new InvalidOperationException("The X server has no test extension.");
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}

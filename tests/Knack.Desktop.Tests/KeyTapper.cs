using System.Runtime.InteropServices;
using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Taps a key through the X server's test extension, so the window receives it the way it receives a
/// real key press: pressed in one frame, released a few frames later.
/// </summary>
public sealed partial class KeyTapper : Behaviour
{
    private const ulong F12Symbol = 0xFFC9;

    public static long PressFrame { get; set; } = 2;

    public static long ReleaseFrame { get; set; } = 3;

    protected override void OnUpdate()
    {
        if (Time.FrameCount == 1)
        {
            // Keys go to the window under the pointer when no window manager hands out the focus.
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
        }

        if (Time.FrameCount == PressFrame || Time.FrameCount == ReleaseFrame)
        {
            Send(Time.FrameCount == PressFrame);
        }
    }

    private static void Send(bool press)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("Cannot reach the X display.");
        }

        try
        {
            if (XTestFakeKeyEvent(display, XKeysymToKeycode(display, F12Symbol), press ? 1 : 0, 0) == 0)
            {
                throw new InvalidOperationException("The X server has no test extension.");
            }

            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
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
}

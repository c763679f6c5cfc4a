using System.Runtime.InteropServices;
using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Sends whole clicks and key taps through the X server's test extension in one burst between two
/// frames, as a touchpad tap or a quick finger does, and records what the engine's input saw in
/// every frame.
/// </summary>
public sealed partial class TapBurst : Behaviour
{
    private const uint LeftButton = 1;
    private const ulong F3Symbol = 0xFFC0;

    public static List<(bool Pressed, bool Released, bool KeyPressed, bool KeyReleased)> Frames { get; } = [];

    /// <summary>Frame 2 sends this many clicks, frame 3 this many taps of the A key and of F3.</summary>
    public static int Taps { get; set; } = 1;

    protected override void OnUpdate()
    {
        Frames.Add((Input.PointerPressed, Input.PointerReleased, Input.KeyPressed(KeyCode.A), Input.KeyReleased(KeyCode.A)));
        if (Time.FrameCount == 1)
        {
            // Clicks and keys go to the window under the pointer when no window manager hands out the focus.
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
        }
        else if (Time.FrameCount == 2)
        {
            Send((display, _) => XTestFakeButtonEvent(display, LeftButton, 1, 0), (display, _) => XTestFakeButtonEvent(display, LeftButton, 0, 0), 0);
        }
        else if (Time.FrameCount == 3)
        {
            // A millisecond apart: the window drops a key press that repeats the last one's time stamp.
            Send((display, key) => XTestFakeKeyEvent(display, key, 1, 1), (display, key) => XTestFakeKeyEvent(display, key, 0, 1), 'a');
            Send((display, key) => XTestFakeKeyEvent(display, key, 1, 1), (display, key) => XTestFakeKeyEvent(display, key, 0, 1), F3Symbol);
        }
    }

    private static void Send(Func<nint, uint, int> press, Func<nint, uint, int> release, ulong keySymbol)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("Cannot reach the X display.");
        }

        try
        {
            uint key = keySymbol == 0 ? 0u : XKeysymToKeycode(display, keySymbol);
            for (int i = 0; i < Taps; i++)
            {
                if (press(display, key) == 0 || release(display, key) == 0)
                {
                    throw new InvalidOperationException("The X server has no test extension.");
                }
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

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}

using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Sends whole clicks and key taps through the X server's test extension in one burst between two
/// frames, as a touchpad tap or a quick finger does, and records what the engine's input saw in
/// every frame.
/// </summary>
public sealed class TapBurst : Behaviour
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
            XTestEvents.Send(display =>
            {
                for (int i = 0; i < Taps; i++)
                {
                    XTestEvents.Button(display, LeftButton, press: true);
                    XTestEvents.Button(display, LeftButton, press: false);
                }
            });
        }
        else if (Time.FrameCount == 3)
        {
            // A millisecond apart: the window drops a key press that repeats the last one's time stamp.
            XTestEvents.Send(display => TapKeys(display, 'a'));
            XTestEvents.Send(display => TapKeys(display, F3Symbol));
        }
    }

    private static void TapKeys(nint display, ulong keySymbol)
    {
        for (int i = 0; i < Taps; i++)
        {
            XTestEvents.Key(display, keySymbol, press: true, delay: 1);
            XTestEvents.Key(display, keySymbol, press: false, delay: 1);
        }
    }
}

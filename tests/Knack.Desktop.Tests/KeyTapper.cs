using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Taps a key through the X server's test extension, so the window receives it the way it receives a
/// real key press: pressed in one frame, released a few frames later. Records the window's width and
/// the frame count of every frame.
/// </summary>
public sealed class KeyTapper : Behaviour
{
    public const ulong EscapeSymbol = 0xFF1B;
    public const ulong F11Symbol = 0xFFC8;
    public const ulong F12Symbol = 0xFFC9;

    /// <summary>The X key symbol to tap.</summary>
    public static ulong Key { get; set; } = F12Symbol;

    public static long PressFrame { get; set; } = 2;

    public static long ReleaseFrame { get; set; } = 3;

    /// <summary>The width of the window as the engine saw it, frame by frame.</summary>
    public static List<int> Widths { get; } = [];

    /// <summary>The width of the screen the window is on.</summary>
    public static int MonitorWidth { get; private set; }

    /// <summary>Starts a run: the key to tap and no frames seen yet.</summary>
    public static void Prepare(ulong key)
    {
        Key = key;
        Widths.Clear();
    }

    protected override void OnUpdate()
    {
        Widths.Add(Screen.Width);
        if (Time.FrameCount == 1)
        {
            MonitorWidth = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());

            // Keys go to the window under the pointer when no window manager hands out the focus.
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
        }

        if (Time.FrameCount == PressFrame || Time.FrameCount == ReleaseFrame)
        {
            bool press = Time.FrameCount == PressFrame;
            XTestEvents.Send(display => XTestEvents.Key(display, Key, press));
        }
    }
}

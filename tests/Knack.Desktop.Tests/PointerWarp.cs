using System.Numerics;
using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Moves the real pointer, through the X server's test extension, to a window point (engine pixels,
/// from the bottom-left) in the first frame, as a mouse moved there would.
/// </summary>
public sealed class PointerWarp : Behaviour
{
    public static Vector2? To { get; set; }

    protected override void OnUpdate()
    {
        if (Time.FrameCount == 1 && To is { } point)
        {
            var window = Raylib.GetWindowPosition();
            int x = (int)(window.X + point.X), y = (int)(window.Y + Raylib.GetScreenHeight() - point.Y);
            XTestEvents.Send(display => XTestEvents.Motion(display, x, y));
        }
    }
}

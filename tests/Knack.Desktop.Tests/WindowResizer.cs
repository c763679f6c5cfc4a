using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>Resizes the window it is drawn in at one frame, the way a player's drag of its border does.</summary>
public sealed class WindowResizer : Behaviour
{
    public static long ResizeFrame { get; set; } = 3;

    /// <summary>The size to resize to; null leaves the window as it opened.</summary>
    public static (int Width, int Height)? Size { get; set; }

    protected override void OnUpdate()
    {
        if (Time.FrameCount == ResizeFrame && Size is var (width, height))
        {
            Raylib.SetWindowSize(width, height);
        }
    }
}

using System.Numerics;

namespace Knack.Desktop;

/// <summary>What the command line asked the desktop host to do.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>The scene to start in, a build-list name or index as typed; null starts scene 0.</summary>
    public string? Scene { get; init; }

    /// <summary>Seed of the engine's random numbers; null picks one at start-up.</summary>
    public int? Seed { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Full path of the picture to save after <see cref="Frames"/> frames, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the host exits; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Window point (pixels, origin bottom-left, y up) where the pointer is held from the first frame.</summary>
    public Vector2? Hold { get; init; }

    /// <summary>Draw the physics world's collider bounds and contacts over the scene from the start.</summary>
    public bool PhysicsDebug { get; init; }

    /// <summary>Print the frame timer's figures when the host exits.</summary>
    public bool Profile { get; init; }
}

using System.Numerics;
using Knack.Desktop.Rendering;

namespace Knack.Desktop.Cli;

/// <summary>What the command line asked the desktop host to do.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Game seconds of each frame of a counted run when no step is given.</summary>
    public const double CountedFrameStep = 1.0 / 60.0;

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

    /// <summary>
    /// Game seconds each frame advances whatever the machine's speed; null follows real time. Counted
    /// runs (<see cref="Frames"/>) step 1/60 s unless told otherwise.
    /// </summary>
    public double? FixedStep { get; init; }

    /// <summary>The fixed frame duration in force: <see cref="FixedStep"/>, or 1/60 s for a counted run.</summary>
    public double? FrameStep => FixedStep ?? (Frames is null ? null : CountedFrameStep);

    /// <summary>Window point (pixels, origin bottom-left, y up) where the pointer is held from the first frame.</summary>
    public Vector2? Hold { get; init; }

    /// <summary>Draw the physics world's collider bounds and contacts over the scene from the start.</summary>
    public bool PhysicsDebug { get; init; }

    /// <summary>Samples per pixel asked for (0, 2, 4 or 8); null leaves it to the renderer (see <see cref="AntiAliasing"/>).</summary>
    public int? Msaa { get; init; }

    /// <summary>Print the frame timer's figures when the host exits.</summary>
    public bool Profile { get; init; }

    /// <summary>Full path of the replay file to write when the session ends, or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The replay file to play back, as typed, or null.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The game plays itself, as a player would.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Start with the sound muted (M unmutes).</summary>
    public bool Mute { get; init; }

    /// <summary>Master volume in percent, 0 to 100.</summary>
    public int Volume { get; init; } = 100;
}

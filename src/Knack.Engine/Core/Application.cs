namespace Knack.Engine.Core;

/// <summary>Application settings of the running engine.</summary>
/// <remarks>
/// Reads the runtime current on the calling thread (<see cref="EngineRuntime.Current"/>): call it from the
/// thread that runs the host, in a callback or between frames. On a thread where no runtime was made it throws
/// <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Application
{
    /// <summary>Frames per second the desktop host aims for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }

    /// <summary>Whether the game is paused (<see cref="EngineRuntime.IsPaused"/>).</summary>
    public static bool IsPaused => EngineRuntime.Current.IsPaused;

    /// <summary>Holds the game from the next frame on: no game time passes and only behaviours marked
    /// <see cref="RunsWhilePausedAttribute"/> are called.</summary>
    public static void Pause() => EngineRuntime.Current.Pause();

    /// <summary>Lets the game run again from the next frame on.</summary>
    public static void Resume() => EngineRuntime.Current.Resume();

    /// <summary>Asks the host to end the session after this frame; a headless run only takes note.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();
}

namespace Knack.Engine.Core;

/// <summary>Size of the running engine's window in pixels.</summary>
/// <remarks>
/// Reads the runtime current on the calling thread (<see cref="EngineRuntime.Current"/>): call it from the
/// thread that runs the host, in a callback or between frames. On a thread where no runtime was made it throws
/// <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Screen
{
    /// <summary>The window width in pixels.</summary>
    public static int Width => EngineRuntime.Current.WindowWidth;

    /// <summary>The window height in pixels.</summary>
    public static int Height => EngineRuntime.Current.WindowHeight;
}

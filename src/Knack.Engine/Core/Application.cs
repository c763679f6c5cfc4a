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
}

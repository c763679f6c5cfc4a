namespace Knack.Engine.Core;

/// <summary>Frame timing of the running engine, read from its host's frame clock.</summary>
/// <remarks>
/// Apart from the constant <see cref="FixedDeltaTime"/>, reads the runtime current on the calling thread
/// (<see cref="EngineRuntime.Current"/>): call it from the thread that runs the host, in a callback or
/// between frames. On a thread where no runtime was made it throws <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Time
{
    /// <summary>Duration of the current frame in seconds (at most 1/3 s); 0 in a zero-length frame.</summary>
    public static float DeltaTime => EngineRuntime.Current.Clock.DeltaTime;

    /// <summary>Game time since start-up in seconds; it stands still while the game is paused.</summary>
    public static double GameTime => EngineRuntime.Current.Clock.GameTime;

    /// <summary>The engine's physics step length: 0.02 s.</summary>
    public static float FixedDeltaTime => FrameClock.FixedStep;

    /// <summary>Frames played since start-up; the first frame is 1, and the frames of a paused game are not counted.</summary>
    public static long FrameCount => EngineRuntime.Current.Clock.FrameCount;
}

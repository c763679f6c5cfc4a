namespace Knack.Engine.Core;

/// <summary>Size of the running engine's window in pixels.</summary>
public static class Screen
{
    /// <summary>The window width in pixels.</summary>
    public static int Width => EngineRuntime.Current.WindowWidth;

    /// <summary>The window height in pixels.</summary>
    public static int Height => EngineRuntime.Current.WindowHeight;
}

namespace Knack.Engine.Core;

/// <summary>Size of the running engine's window in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.WindowWidth;

    public static int Height => EngineRuntime.Current.WindowHeight;
}

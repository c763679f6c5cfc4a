namespace Knack.Engine.Core;

/// <summary>Application settings of the running engine.</summary>
public static class Application
{
    /// <summary>Frames per second the desktop host aims for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }
}

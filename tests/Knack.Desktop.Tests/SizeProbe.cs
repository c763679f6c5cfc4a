using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>Records the window size the engine sees in every frame, and the size of the screen the window is on.</summary>
public sealed class SizeProbe : Behaviour
{
    public static List<(int Width, int Height)> Sizes { get; } = [];

    public static (int Width, int Height) Screen { get; private set; }

    protected override void OnUpdate()
    {
        Sizes.Add((Knack.Engine.Core.Screen.Width, Knack.Engine.Core.Screen.Height));
        int monitor = Raylib.GetCurrentMonitor();
        Screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }
}

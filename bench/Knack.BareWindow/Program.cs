using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Knack.BareWindow;

/// <summary>
/// The anchor of the first-frame benchmark: a window of the drawing library opened as the game opens
/// its own (resizable, 1280x720, no multisampling unless <c>--msaa</c> is given), one cleared frame
/// shown, then closed. Prints when the frame is on screen, in the game's words. With <c>--hello</c> it
/// only prints a greeting and exits: the anchor of the game's headless start.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Contains("--hello"))
        {
            Console.WriteLine("Hello, world");
            return 0;
        }

        bool msaa = args.Contains("--msaa");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Knack.BareWindow: cannot open a window on this display");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame on screen {since.TotalMilliseconds:F0} ms after the start"));
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}

using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Knack.Engine.Core;

namespace Knack.Desktop.Tests;

/// <summary>
/// Moves the X input focus the way a window manager does when the player clicks elsewhere: onto the
/// window in frame 2, away to the root window in frame <see cref="AwayFrame"/>, back onto the window
/// one second later (from another thread, since no frame runs meanwhile), and then asks the game to
/// quit. Records the game time and the wall time of every frame.
/// </summary>
public sealed partial class FocusProbe : Behaviour
{
    public const long AwayFrame = 10;
    public const int AwayMilliseconds = 1000;
    private const long QuitFrame = 20;
    private const int PointerRoot = 1;
    private const int RevertToPointerRoot = 1;

    private static readonly Stopwatch Wall = new();
    private static nuint window;

    /// <summary>Frame count, game time and wall time (seconds) of every frame run.</summary>
    public static List<(long Frame, double GameTime, double Wall)> Frames { get; } = [];

    /// <summary>Set when the run is over, so that the focus-returning thread stops.</summary>
    [SuppressMessage("Usage", "CA2211", Justification = "A flag the focus-returning thread polls: a volatile field, which a property cannot be.")]
    public static volatile bool Done;

    /// <summary>Set by the focus-returning thread when the run has not ended long after the focus came back.</summary>
    private static volatile bool quitNow;

    public static void Prepare()
    {
        Frames.Clear();
        Done = false;
        quitNow = false;
        Wall.Restart();
    }

    /// <summary>
    /// Hands the focus back to the pointer, as the virtual screen had it before the test. A server that
    /// reset when its last client left has done so already and may refuse a client for a moment.
    /// </summary>
    public static void Restore()
    {
        nint display = XOpenDisplay(null);
        if (display != 0)
        {
            _ = XSetInputFocus(display, PointerRoot, RevertToPointerRoot, 0);
            _ = XSync(display, 0);
            _ = XCloseDisplay(display);
        }
    }

    protected override void OnUpdate()
    {
        Frames.Add((Time.FrameCount, Time.GameTime, Wall.Elapsed.TotalSeconds));
        if (Time.FrameCount == 2)
        {
            window = WithDisplay(FindWindow);
            Focus(window);
        }
        else if (Time.FrameCount == AwayFrame)
        {
            new Thread(ReturnAndQuit) { IsBackground = true }.Start();
            Focus(XDefaultRootWindowOf());
        }
        else if (Time.FrameCount >= QuitFrame || quitNow)
        {
            Application.Quit();
        }
    }

    /// <summary>Brings the focus back after a second; if the run has still not ended ten seconds later, focuses the window again and has it quit.</summary>
    private static void ReturnAndQuit()
    {
        Thread.Sleep(AwayMilliseconds);
        Focus(window);
        for (int i = 0; i < 20 && !Done; i++)
        {
            Thread.Sleep(500);
            if (i >= 19 && !Done)
            {
                Focus(window);
                quitNow = true;
            }
        }
    }

    private static void Focus(nuint target) => WithDisplay(display =>
    {
        _ = XSetInputFocus(display, target, RevertToPointerRoot, 0);
        return 0;
    });

    private static nuint XDefaultRootWindowOf() => WithDisplay(XDefaultRootWindow);

    /// <summary>The top-level window titled as the host titles its window.</summary>
    private static unsafe nuint FindWindow(nint display)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nuint* children, out uint count) == 0)
        {
            throw new InvalidOperationException("Cannot list the X windows.");
        }

        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XFetchName(display, children[i], out nint name) != 0)
                {
                    string? title = Marshal.PtrToStringUTF8(name);
                    _ = XFree(name);
                    if (title == "Knack")
                    {
                        return children[i];
                    }
                }
            }
        }
        finally
        {
            _ = XFree((nint)children);
        }

        throw new InvalidOperationException("The host's window is not among the X windows.");
    }

    private static T WithDisplay<T>(Func<nint, T> action)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("Cannot reach the X display.");
        }

        try
        {
            var result = action(display);
            _ = XSync(display, 0);
            return result;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, ulong time);
}

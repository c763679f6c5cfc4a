using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knack.Desktop.Platform;

/// <summary>
/// Prints the window library's warnings and errors as it would (ending the process after a fatal
/// one, as it does), and keeps the first one, so that a window that does not open can be reported
/// with the library's own reason (the later ones are mostly what failed after it).
/// </summary>
internal static unsafe class WindowLibraryLog
{
    /// <summary>
    /// The library's lines that say its platform layer did not come up. The library draws on after
    /// them regardless, through GL functions it loads only once a window opened.
    /// </summary>
    private static readonly string[] PlatformFailures = ["GLFW: Failed to initialize", "PLATFORM: Failed to initialize", "GLFW: Failed to determine Monitor"];

    /// <summary>
    /// Errors of the window layer, printed as "GLFW: Error: CODE Description: ...", that it reports
    /// only when a window's GL context cannot be made: out of memory, no such API, no such version,
    /// no such pixel format. The library then goes on with no window at all and crashes on it before
    /// it prints a line of its own, so these must end the process themselves.
    /// </summary>
    private static readonly string[] ContextFailures =
        ["GLFW: Error: 65541 ", "GLFW: Error: 65542 ", "GLFW: Error: 65543 ", "GLFW: Error: 65545 "];

    /// <summary>Whether a window has been open in this process, so that the library's GL functions are loaded.</summary>
    private static bool drawingLoaded;

    /// <summary>The first warning or error the library printed since <see cref="Listen"/>; null when none.</summary>
    public static string? FirstProblem { get; private set; }

    /// <summary>The host's one line for a window that did not open, with the library's reason when it gave one.</summary>
    public static string CannotOpenLine() =>
        FirstProblem is { } problem
            ? $"Knack.Desktop: cannot open a window on this display ({problem})"
            : "Knack.Desktop: cannot open a window on this display";

    /// <summary>A window is open: from now on a window that fails to open leaves the library safe to return from.</summary>
    public static void WindowOpened() => drawingLoaded = true;

    /// <summary>Takes the library's log lines of <paramref name="level"/> and above from now on.</summary>
    public static void Listen(TraceLogLevel level)
    {
        FirstProblem = null;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        string text = Logging.GetLogMessage((nint)format, (nint)args);
        if (level >= (int)TraceLogLevel.Warning)
        {
            FirstProblem ??= text;
        }

        Console.WriteLine($"{Label(level)}: {text}");
        if (level >= (int)TraceLogLevel.Fatal)
        {
            // The library ends the process after a fatal line when it prints its own log.
            Console.Out.Flush();
            Environment.Exit(1);
        }

        if (!drawingLoaded && IsPlatformFailure(text))
        {
            // The first window of the process failed to open (a display that refuses the connection,
            // a wrong authorization cookie, a GL context the display cannot make): the library
            // would go on with no window or with GL functions it never loaded and crash, so the
            // process ends here with the host's line instead.
            Console.Out.Flush();
            Console.Error.WriteLine(CannotOpenLine());
            Environment.Exit(1);
        }
    }

    private static bool IsPlatformFailure(string text) => StartsWithAny(text, PlatformFailures) || StartsWithAny(text, ContextFailures);

    private static bool StartsWithAny(string text, string[] starts)
    {
        foreach (string start in starts)
        {
            if (text.StartsWith(start, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        _ => "FATAL",
    };
}

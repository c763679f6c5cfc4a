using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// Prints the window library's warnings and errors as it would (ending the process after a fatal
/// one, as it does), and keeps the first one, so that a window that does not open can be reported
/// with the library's own reason (the later ones are mostly what failed after it).
/// </summary>
internal static unsafe partial class WindowLibraryLog
{
    private const int LineLength = 512;

    /// <summary>The first warning or error the library printed since <see cref="Listen"/>; null when none.</summary>
    public static string? FirstProblem { get; private set; }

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
        byte* line = stackalloc byte[LineLength];
        if (VsnPrintf(line, LineLength, format, args) < 0)
        {
            return;
        }

        string text = Marshal.PtrToStringUTF8((nint)line) ?? string.Empty;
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

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

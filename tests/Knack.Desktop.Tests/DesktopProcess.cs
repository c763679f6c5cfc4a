/*
 * Starts Knack.Desktop.dll from the test output folder with the dotnet command and waits for it to
 * end. RunWith returns the exit code and both output texts without judging them, so that callers
 * can also test failures; StateHash is the check for a session that should have succeeded. The
 * display argument decides where the window may open, whatever the test process inherited.
 */
using System.Diagnostics;

namespace Knack.Desktop.Tests;

/// <summary>Runs the built desktop host as a child process and collects what it printed.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static (int ExitCode, string Output, string Error) Run(string? display, params string[] args) =>
        RunWith(new Dictionary<string, string>(), display, args);

    /// <summary>Runs the host with <paramref name="environment"/> added to this process's environment.</summary>
    public static (int ExitCode, string Output, string Error) RunWith(IReadOnlyDictionary<string, string> environment, string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Knack.Desktop.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        // The child inherits this process's environment. A leftover Wayland display could take the
        // window away from the display asked for, and a null display has to mean that there is
        // none at all.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The desktop host did not start.");
        // Both streams are read while the child runs. If reading began only after the wait, a
        // child that filled a pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop host ran longer than {Timeout.TotalSeconds} s.");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The state hash a finished session printed; fails with what it printed otherwise.</summary>
    public static string StateHash((int ExitCode, string Output, string Error) run)
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var match = System.Text.RegularExpressions.Regex.Match(run.Output, "State hash ([0-9a-f]{16}) after ([0-9]+) frames");
        Assert.True(match.Success, $"no state hash in: {run.Output}");
        // The returned text holds the hash and the frame count, so comparing two runs compares
        // both.
        return match.Value;
    }
}

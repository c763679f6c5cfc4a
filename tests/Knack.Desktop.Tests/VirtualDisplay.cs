using System.Diagnostics;

namespace Knack.Desktop.Tests;

/// <summary>
/// A display for window tests: the one DISPLAY names when it is set, else a virtual screen
/// started on a free display number, stopped again on dispose.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The X display name to pass as DISPLAY, e.g. ":1".</summary>
    public string Name { get; }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? UnavailableReason()
    {
        if (!OperatingSystem.IsLinux() || HasDisplayVariable())
        {
            return null;
        }

        return FindXvfb() is null
            ? "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb, or run .ci/run)"
            : null;
    }

    /// <summary>The display DISPLAY names, or a virtual screen started for the caller.</summary>
    /// <exception cref="InvalidOperationException">The virtual screen did not come up.</exception>
    public static VirtualDisplay Acquire()
    {
        if (!OperatingSystem.IsLinux() || HasDisplayVariable())
        {
            return new VirtualDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty, null);
        }

        return Start("-noreset");
    }

    /// <summary>Why <see cref="Start"/> cannot start a virtual screen here, or null when it can.</summary>
    public static string? CannotStartReason() =>
        !OperatingSystem.IsLinux() ? "virtual screens are X servers, which only Linux runs here"
        : FindXvfb() is null ? "Xvfb is not installed (apt-get install xvfb)"
        : null;

    /// <summary>Starts a virtual screen of its own on a free display number, with the server's <paramref name="option"/> (-noreset, -terminate).</summary>
    /// <exception cref="InvalidOperationException">The virtual screen did not come up.</exception>
    public static VirtualDisplay Start(string option)
    {
        string xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed.");

        // -displayfd makes the server pick a free display number and print it once it accepts clients.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", option })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out int number))
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb did not report a display.");
        }

        return new VirtualDisplay($":{number}", process);
    }

    /// <summary>Whether the server this started has ended, waiting for that at most <paramref name="wait"/>.</summary>
    public bool ServerEnded(TimeSpan wait) => server is not null && server.WaitForExit(wait);

    public void Dispose()
    {
        if (server is not null)
        {
            Stop(server);
        }
    }

    private static bool HasDisplayVariable() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? FindXvfb()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "Xvfb")))
            {
                return Path.Combine(folder, "Xvfb");
            }
        }

        return null;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }
}

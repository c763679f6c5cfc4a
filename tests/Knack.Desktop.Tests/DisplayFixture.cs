using System.Runtime.InteropServices;

namespace Knack.Desktop.Tests;

/// <summary>
/// One display for the window tests that open their windows in this process, which run one after
/// another: the one DISPLAY names, or a virtual screen started for them and stopped when the test
/// process exits. In-process windows find it through DISPLAY. One client stays connected to it
/// throughout (<see cref="HeldDisplayConnection"/>), so that it never resets between two windows.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private static readonly Lazy<VirtualDisplay> Display = new(Start);

    public string Name => Display.Value.Name;

    /// <summary>The display outlives each collection: it is stopped at process exit.</summary>
    public void Dispose()
    {
    }

    private static VirtualDisplay Start()
    {
        var started = VirtualDisplay.Acquire();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            HeldDisplayConnection.Release();
            started.Dispose();
        };
        if (OperatingSystem.IsLinux())
        {
            // The window library reads the C environment, which .NET's own copy does not reach.
            Environment.SetEnvironmentVariable("DISPLAY", started.Name);
            if (SetEnv("DISPLAY", started.Name, 1) != 0)
            {
                throw new InvalidOperationException("Could not set DISPLAY for in-process windows.");
            }

            HeldDisplayConnection.Hold(started.Name);
        }

        return started;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

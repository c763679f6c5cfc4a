using System.Runtime.InteropServices;

namespace Knack.Desktop.Tests;

/// <summary>
/// One display for all window tests, which run one after another: the one DISPLAY names, or a virtual
/// screen started for them. In-process windows find it through DISPLAY.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private readonly Lazy<VirtualDisplay> display = new(Start);

    public string Name => display.Value.Name;

    public void Dispose()
    {
        if (display.IsValueCreated)
        {
            display.Value.Dispose();
        }
    }

    private static VirtualDisplay Start()
    {
        var started = VirtualDisplay.Acquire();
        if (OperatingSystem.IsLinux())
        {
            // The window library reads the C environment, which .NET's own copy does not reach.
            Environment.SetEnvironmentVariable("DISPLAY", started.Name);
            if (SetEnv("DISPLAY", started.Name, 1) != 0)
            {
                throw new InvalidOperationException("Could not set DISPLAY for in-process windows.");
            }
        }

        return started;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

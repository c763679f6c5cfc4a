
namespace Knack.Desktop.Tests;

/// <summary>
/// A display of its own for a class of tests that start the desktop host as child processes, so that
/// such classes run side by side, each window alone on its screen: a virtual screen started for the
/// class where Xvfb is installed (stopped with the class), else the display DISPLAY names. It is
/// started when a test first asks for it, so a class whose tests are skipped starts none.
/// </summary>
public sealed class OwnDisplayFixture : IDisposable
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

    /// <summary>A virtual screen of its own where one can be started, else the display of the run.</summary>
    public static VirtualDisplay Start() =>
        VirtualDisplay.CannotStartReason() is null ? VirtualDisplay.Start("-noreset") : VirtualDisplay.Acquire();
}


namespace Knack.Desktop.Tests;

/// <summary>A test that needs a display and the tests' own sound server; skipped, with the reason, where either cannot be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if ((VirtualDisplay.UnavailableReason() ?? PulseSink.Shared.Problem) is { } reason)
        {
            Skip = reason;
        }
    }
}

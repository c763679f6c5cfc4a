
namespace Knack.Desktop.Tests;

/// <summary>A test that starts a virtual screen of its own; skipped with the reason where none can be started.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.CannotStartReason() is { } reason)
        {
            Skip = reason;
        }
    }
}

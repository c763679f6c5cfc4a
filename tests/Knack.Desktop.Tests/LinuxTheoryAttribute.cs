
namespace Knack.Desktop.Tests;

/// <summary>A table of cases about X displays, which only Linux has; reported as skipped elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the window finds its display through X's DISPLAY, which only Linux uses";
        }
    }
}

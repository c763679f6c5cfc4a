
namespace Knack.Desktop.Tests;

/// <summary>A test about X displays, which only Linux has; reported as skipped elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the window finds its display through X's DISPLAY, which only Linux uses";
        }
    }
}

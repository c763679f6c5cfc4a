using System.Globalization;
using System.Numerics;
using Knack.Desktop.Rendering;
using Knack.Desktop.Session;

namespace Knack.Desktop.Cli;

/// <summary>
/// Readers of the command line's option values. Each turns the typed text into its value or throws a
/// <see cref="CommandLineException"/> whose message is the reason, worded to follow the option's name
/// ("takes a whole number, not 'x'").
/// </summary>
internal static class OptionValues
{
    private const int MinSide = 64;
    private const int MaxSide = 16384;
    private const double MaxStep = 1;

    /// <summary>Any text that is not blank, as typed; <paramref name="what"/> says what the option wants.</summary>
    public static Func<string, string> NotBlank(string what) =>
        value => string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"needs {what}") : value;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Func<string, int> WholeNumber(int min = int.MinValue, int max = int.MaxValue) => value =>
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            throw new CommandLineException($"takes a whole number, not '{value}'");
        }

        if (result < min)
        {
            throw new CommandLineException($"must be at least {min}, not {result}");
        }

        return result <= max ? result : throw new CommandLineException($"must be at most {max}, not {result}");
    };

    /// <summary>A window size, WIDTHxHEIGHT in pixels.</summary>
    public static (int Width, int Height) WindowSize(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            throw new CommandLineException($"takes WIDTHxHEIGHT in pixels, e.g. 1280x720, not '{value}'");
        }

        if (width is < MinSide or > MaxSide || height is < MinSide or > MaxSide)
        {
            throw new CommandLineException($"sides must be {MinSide} to {MaxSide} pixels, not {width}x{height}");
        }

        return (width, height);
    }

    /// <summary>One of the sample counts the renderer can be asked for.</summary>
    public static int SamplesPerPixel(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int samples) && AntiAliasing.Choices.Contains(samples)
            ? samples
            : throw new CommandLineException($"takes 0, 2, 4 or 8 samples per pixel, not '{value}'");

    /// <summary>A loudness in whole percent, 0 to 100.</summary>
    public static int Percent(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int percent) && percent <= 100
            ? percent
            : throw new CommandLineException($"takes a whole number of percent from 0 to 100, not '{value}'");

    /// <summary>A frame duration in seconds, more than 0 and at most 1.</summary>
    public static double FrameDuration(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double step) && step > 0 && step <= MaxStep
            ? step
            : throw new CommandLineException($"takes a frame duration in seconds, more than 0 and at most {MaxStep}, e.g. 0.02, not '{value}'");

    /// <summary>A window point X,Y in pixels, neither of them negative.</summary>
    public static Vector2 WindowPoint(string value)
    {
        string[] parts = value.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y) || x < 0 || y < 0)
        {
            throw new CommandLineException($"takes a window point X,Y in pixels, e.g. 640,360, not '{value}'");
        }

        return new Vector2(x, y);
    }

    /// <summary>The full path of a PNG picture to write.</summary>
    public static string PngFile(string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? OutputFile(value)
            : throw new CommandLineException($"writes PNG pictures: the file name must end in .png, not '{value}'");

    /// <summary>The full path of a file to write: its folder must exist and the path must not be a folder.</summary>
    public static string OutputFile(string value)
    {
        if (OutputFolders.MissingFolderBeforeParent(value) is { } missing)
        {
            throw new CommandLineException($"path '{value}' goes through the folder '{missing}', which does not exist");
        }

        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"path '{value}' is not a valid path");
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            throw new CommandLineException($"folder '{folder}' does not exist");
        }

        return Directory.Exists(full) ? throw new CommandLineException($"path '{value}' is a folder") : full;
    }
}

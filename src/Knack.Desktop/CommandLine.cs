using System.Globalization;
using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Desktop;

/// <summary>Parses the desktop host's arguments and resolves the start scene against the build list.</summary>
internal static class CommandLine
{
    /// <summary>Frames run before the picture is taken when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 120;

    private const int MinSide = 64;
    private const int MaxSide = 16384;

    public const string Usage = """
        Usage: Knack.Desktop [options]

        Opens the game in a resizable window (1280x720 unless told otherwise).

        Options:
          --scene NAME|INDEX    start in this scene of the build list (default: scene 0)
          --seed N              seed of the game's random numbers (default: a new one each run)
          --size WxH            window size in pixels, e.g. 1920x1080
          --fullscreen          start in fullscreen
          --screenshot FILE     save a PNG picture to FILE after --frames frames, then exit
          --frames N            run N frames, then exit (default with --screenshot: 120)
          --hold X,Y            hold the pointer down at window point X,Y (pixels from the
                                bottom-left corner, y up) from the first frame on
          --physics-debug       draw the colliders' bounds and the contacts over the scene
          --profile             print the drawing cost per frame (mean, 95th percentile) on exit;
                                frames are not capped at the target rate while profiling
          --help                show this text

        Keys: F3 physics overlay, F11 fullscreen, F12 screenshot (knack-<time>.png in the current
        folder), Esc quits.
        """;

    /// <summary>Reads the arguments.</summary>
    /// <exception cref="CommandLineException">An argument is unknown, missing its value or out of range.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                return options with { ShowHelp = true };
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal) || !IsKnown(arg))
            {
                throw new CommandLineException($"unknown argument '{arg}'");
            }

            if (!seen.Add(arg))
            {
                throw new CommandLineException($"{arg} is given more than once");
            }

            options = arg switch
            {
                "--fullscreen" => options with { Fullscreen = true },
                "--profile" => options with { Profile = true },
                "--physics-debug" => options with { PhysicsDebug = true },
                "--scene" => options with { Scene = SceneValue(Value(args, ref i)) },
                "--seed" => options with { Seed = Integer(arg, Value(args, ref i), int.MinValue) },
                "--size" => WithSize(options, Value(args, ref i)),
                "--screenshot" => options with { ScreenshotPath = ScreenshotPath(Value(args, ref i)) },
                "--frames" => options with { Frames = Integer(arg, Value(args, ref i), 1) },
                "--hold" => options with { Hold = Point(Value(args, ref i)) },
                _ => throw new CommandLineException($"unknown argument '{arg}'"),
            };
        }

        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            options = options with { Frames = DefaultScreenshotFrames };
        }

        return options;
    }

    /// <summary>The build-list index of <paramref name="scene"/>: an exact name or an index.</summary>
    /// <exception cref="CommandLineException">No such scene is in the build list.</exception>
    public static int ResolveScene(string? scene, BuildList buildList)
    {
        if (scene is null)
        {
            return 0;
        }

        int byName = buildList.IndexOf(scene);
        if (byName >= 0)
        {
            return byName;
        }

        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < buildList.Count)
        {
            return index;
        }

        var names = new List<string>(buildList.Count);
        for (int i = 0; i < buildList.Count; i++)
        {
            names.Add($"{i} {buildList.NameOf(i)}");
        }

        throw new CommandLineException($"no scene '{scene}' in the build list (scenes: {string.Join(", ", names)})");
    }

    private static bool IsKnown(string arg) => arg is "--scene" or "--seed" or "--size" or "--fullscreen"
        or "--screenshot" or "--frames" or "--hold" or "--profile" or "--physics-debug";

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException($"{name} needs a value");
        }

        i++;
        return args[i];
    }

    private static string SceneValue(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException("--scene needs a scene name or index") : value;

    private static int Integer(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            throw new CommandLineException($"{name} takes a whole number, not '{value}'");
        }

        return result >= min ? result : throw new CommandLineException($"{name} must be at least {min}, not {result}");
    }

    private static DesktopOptions WithSize(DesktopOptions options, string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            throw new CommandLineException($"--size takes WIDTHxHEIGHT in pixels, e.g. 1280x720, not '{value}'");
        }

        if (width is < MinSide or > MaxSide || height is < MinSide or > MaxSide)
        {
            throw new CommandLineException($"--size sides must be {MinSide} to {MaxSide} pixels, not {width}x{height}");
        }

        return options with { Width = width, Height = height };
    }

    private static Vector2 Point(string value)
    {
        string[] parts = value.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y) || x < 0 || y < 0)
        {
            throw new CommandLineException($"--hold takes a window point X,Y in pixels, e.g. 640,360, not '{value}'");
        }

        return new Vector2(x, y);
    }

    private static string ScreenshotPath(string value)
    {
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException($"--screenshot writes PNG pictures: the file name must end in .png, not '{value}'");
        }

        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"--screenshot path '{value}' is not a valid path");
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            throw new CommandLineException($"--screenshot folder '{folder}' does not exist");
        }

        if (Directory.Exists(full))
        {
            throw new CommandLineException($"--screenshot path '{value}' is a folder");
        }

        return full;
    }
}

using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Desktop.Cli;

/// <summary>
/// The desktop host's options, each declared once with its value, its check and its help text, and the
/// rules for options that cannot go together. <see cref="CommandLine"/> parses with it.
/// </summary>
/// <remarks>
/// An option is a property declared in the constructor with its name, its value's name, the reader
/// that refuses a bad value and its help; <see cref="Read"/> carries its value into
/// <see cref="DesktopOptions"/>, and the README's table of options lists it.
/// </remarks>
internal sealed class DesktopCommand : Command
{
    private const string Summary = """
        Opens the game in a resizable window (1280x720 unless told otherwise).

        Keys: Esc or P pause menu (RESUME, RESTART LEVEL, SOUND ON/OFF, QUIT), R restart the level or demonstration, M sound off and on, F3 physics overlay, F11 fullscreen, F12 screenshot (knack-YYYYMMDD-HHMMSS-mmm.png in the current folder). Closing the window quits at once.
        """;

    /// <summary>The option that plays a replay; its file is read after parsing, and its faults name it.</summary>
    public const string ReplayName = "--replay";

    /// <summary>Help wraps at this width, whatever the console's, so that it reads the same everywhere.</summary>
    private const int HelpWidth = 100;

    // A plain command, not a root command: the root command's version option and its directives
    // ([suggest], [diagram]) are not this host's.
    public DesktopCommand(BuildList scenes)
        : base("Knack.Desktop", Summary)
    {
        Scene = Add(Text("--scene", "NAME|INDEX", OptionValues.NotBlank("a scene name or index"),
            $"start in this scene (default: 0): {CommandLine.SceneList(scenes)} (names in any case)"));
        Seed = Add(Valued("--seed", "N", OptionValues.WholeNumber(),
            "seed of the game's random numbers (default: a new one each run)"));
        Size = Add(Valued("--size", "WxH", OptionValues.WindowSize,
            "window size in pixels, e.g. 1920x1080"));
        Fullscreen = Add(Flag("--fullscreen", "start in fullscreen"));
        Screenshot = Add(Text("--screenshot", "FILE", OptionValues.PngFile,
            "save a PNG picture to FILE after --frames frames, then exit"));
        Frames = Add(Valued("--frames", "N", OptionValues.WholeNumber(min: 1),
            $"run N frames, then exit (default with --screenshot: {CommandLine.DefaultScreenshotFrames}); each frame advances the game by 1/60 s, however long it takes"));
        FixedStep = Add(Valued("--fixed-step", "S", OptionValues.FrameDuration,
            "each frame advances the game by S seconds (0 < S <= 1), whatever the time it really takes"));
        Hold = Add(Valued("--hold", "X,Y", OptionValues.WindowPoint,
            "hold the pointer down at window point X,Y (pixels from the bottom-left corner, y up) from the first frame on"));
        PhysicsDebug = Add(Flag("--physics-debug",
            "draw the colliders' bounds and the contacts over the scene"));
        Msaa = Add(Valued("--msaa", "0|2|4|8", OptionValues.SamplesPerPixel,
            "samples per pixel for smooth edges (default: 4 with a graphics card, off on a software renderer)"));
        Profile = Add(Flag("--profile",
            "print the drawing cost per frame (mean, 95th percentile) on exit; frames are not capped at the target rate while profiling"));
        Record = Add(Text("--record", "FILE", OptionValues.OutputFile,
            "write the session's input, frame times and seed to FILE on exit, and print a hash of the game state at the end"));
        Replay = Add(Text(ReplayName, "FILE", OptionValues.NotBlank("a file name"),
            "play a recorded session back and print the hash of the game state at its end (the same as when it was recorded)"));
        Autoplay = Add(Flag("--autoplay", "the game plays itself through the levels, as a player would"));
        Mute = Add(Flag("--mute", "start with the sound off (M turns it on)"));
        Volume = Add(Valued("--volume", "0..100", OptionValues.Percent,
            "loudness of the sound in percent (default: 100)"));
        Headless = Add(Flag("--headless",
            "run without a window (with --replay, or --frames N) and print the hash of the game state at the end"));
        Version = Add(Flag("--version", "show the version"));
        Help = Add(new HelpOption("--help", "-h") { Description = "show this text", Action = new HelpAction { MaxWidth = HelpWidth } });

        Validators.Add(RefuseWithReplay);
        Validators.Add(RefuseWithAutoplay);
        Validators.Add(RefuseWithHeadless);
        Validators.Add(RefuseBesideVersion);
    }

    public Option<string?> Scene { get; }

    public Option<int?> Seed { get; }

    public Option<(int Width, int Height)?> Size { get; }

    public Option<bool> Fullscreen { get; }

    public Option<string?> Screenshot { get; }

    public Option<int?> Frames { get; }

    public Option<double?> FixedStep { get; }

    public Option<Vector2?> Hold { get; }

    public Option<bool> PhysicsDebug { get; }

    public Option<int?> Msaa { get; }

    public Option<bool> Profile { get; }

    public Option<string?> Record { get; }

    public Option<string?> Replay { get; }

    public Option<bool> Autoplay { get; }

    public Option<bool> Mute { get; }

    public Option<int?> Volume { get; }

    public Option<bool> Headless { get; }

    public Option<bool> Version { get; }

    public HelpOption Help { get; }

    /// <summary>What a parse without errors asks the host to do.</summary>
    public DesktopOptions Read(ParseResult result)
    {
        if (result.GetValue(Version))
        {
            return new DesktopOptions { ShowVersion = true };
        }

        var options = new DesktopOptions
        {
            Scene = result.GetValue(Scene),
            Seed = result.GetValue(Seed),
            Fullscreen = result.GetValue(Fullscreen),
            ScreenshotPath = result.GetValue(Screenshot),
            Frames = result.GetValue(Frames),
            FixedStep = result.GetValue(FixedStep),
            Hold = result.GetValue(Hold),
            PhysicsDebug = result.GetValue(PhysicsDebug),
            Msaa = result.GetValue(Msaa),
            Profile = result.GetValue(Profile),
            RecordPath = result.GetValue(Record),
            ReplayPath = result.GetValue(Replay),
            Headless = result.GetValue(Headless),
            Autoplay = result.GetValue(Autoplay),
            Mute = result.GetValue(Mute),
            Volume = result.GetValue(Volume) ?? 100,
        };
        if (result.GetValue(Size) is var (width, height))
        {
            options = options with { Width = width, Height = height };
        }

        return options.ScreenshotPath is not null && options.Frames is null
            ? options with { Frames = CommandLine.DefaultScreenshotFrames }
            : options;
    }

    /// <summary>The help text, as <c>--help</c> shows it.</summary>
    public string HelpText()
    {
        using var output = new StringWriter();
        Parse([Help.Name]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }

    private T Add<T>(T option)
        where T : Option
    {
        Options.Add(option);
        return option;
    }

    /// <summary>An on/off option; it takes no value, so "--fullscreen true" is an unknown argument.</summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option with one value, read by <paramref name="read"/>; absent, it is null.</summary>
    private static Option<T?> Valued<T>(string name, string valueName, Func<string, T> read, string description)
        where T : struct =>
        new(name) { Description = description, HelpName = valueName, Arity = ArgumentArity.ExactlyOne, CustomParser = Reader(name, value => (T?)read(value)) };

    /// <summary>An option with one text value, read by <paramref name="read"/>; absent, it is null.</summary>
    private static Option<string?> Text(string name, string valueName, Func<string, string> read, string description) =>
        new(name) { Description = description, HelpName = valueName, Arity = ArgumentArity.ExactlyOne, CustomParser = Reader<string?>(name, read) };

    /// <summary>
    /// Reads the option's value; a refused value becomes the option's error, the option's name followed
    /// by the reader's reason. A value that looks like an option name is taken for a missing value.
    /// </summary>
    private static Func<ArgumentResult, T?> Reader<T>(string name, Func<string, T> read) => argument =>
    {
        string? value = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : null;
        if (value is null || value.StartsWith("--", StringComparison.Ordinal))
        {
            argument.AddError($"{name} needs a value");
            return default;
        }

        try
        {
            return read(value);
        }
        catch (CommandLineException reason)
        {
            argument.AddError($"{name} {reason.Message}");
            return default;
        }
    };

    private void RefuseWithReplay(CommandResult result)
    {
        if (Given(result, Replay))
        {
            RefuseAny(result, [Seed, Scene, Size, Fullscreen, FixedStep, Hold, Record, Autoplay], option =>
                $"{option.Name} cannot be used with {Replay.Name}: the replay brings its own seed, scene, window size, frame times and input");
        }
    }

    private void RefuseWithAutoplay(CommandResult result)
    {
        if (Given(result, Autoplay))
        {
            RefuseAny(result, [Hold], option => $"{option.Name} cannot be used with {Autoplay.Name}: the player has the pointer");
        }
    }

    private void RefuseWithHeadless(CommandResult result)
    {
        if (!Given(result, Headless))
        {
            return;
        }

        RefuseAny(result, [Screenshot, Fullscreen, PhysicsDebug, Profile, Msaa], option =>
            $"{option.Name} needs the window; it cannot be used with {Headless.Name}");
        if (!Given(result, Replay) && !Given(result, Frames))
        {
            result.AddError($"{Headless.Name} needs {Replay.Name} {Replay.HelpName} or {Frames.Name} {Frames.HelpName}: there is no window to close");
        }
    }

    private void RefuseBesideVersion(CommandResult result)
    {
        if (Given(result, Version) && result.Children.Count(child => child is OptionResult { Implicit: false }) > 1)
        {
            result.AddError($"{Version.Name} takes no other arguments");
        }
    }

    /// <summary>Adds the reason for the first of <paramref name="refused"/> that is given.</summary>
    private static void RefuseAny(CommandResult result, Option[] refused, Func<Option, string> reason)
    {
        if (Array.Find(refused, option => Given(result, option)) is { } given)
        {
            result.AddError(reason(given));
        }
    }

    private static bool Given(CommandResult result, Option option) => result.GetResult(option) is { Implicit: false };
}

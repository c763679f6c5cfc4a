/*
 * Turns the typed arguments into a DesktopOptions record or throws a CommandLineException carrying
 * the reason to show. Parse declares the options, and the parser runs a small reader for each
 * value; a reader refuses by throwing, which Valued records as an error on that option.
 * ThrowFirstError then reports one problem, CheckCombinations refuses options that clash, and only
 * a result that passes both is read into the record. ResolveScene and LoadReplay come after
 * parsing because they need the build list, which Parse does not have. No state is kept between
 * calls.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Desktop;

/// <summary>Parses the desktop host's arguments and resolves the start scene against the build list.</summary>
internal static class CommandLine
{
    /// <summary>Frames run before the picture is taken when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 120;

    private const string VersionName = "--version";
    /// <summary>
    /// Both limits are inclusive and apply to each side alone: 64x16384 is accepted, 63x720 is
    /// refused.
    /// </summary>
    private const int MinSide = 64;
    private const int MaxSide = 16384;
    private const double MaxStep = 1;

    /// <summary>
    /// Fixed text, so the scene names, the 120 frames and the option list do not follow the code: a
    /// change to the build list, to DefaultScreenshotFrames or to the options in Parse has to be
    /// made here too.
    /// </summary>
    public const string Usage = """
        Usage: Knack.Desktop [options]

        Opens the game in a resizable window (1280x720 unless told otherwise).

        Options:
          --scene NAME|INDEX    start in this scene (default: 0): 0 Startup, 1 Level1, 2 Level2,
                                3 Level3, 4 Level4, 5 Demo3D, 6 Demo2D (names in any case)
          --seed N              seed of the game's random numbers (default: a new one each run)
          --size WxH            window size in pixels, e.g. 1920x1080
          --fullscreen          start in fullscreen
          --screenshot FILE     save a PNG picture to FILE after --frames frames, then exit
          --frames N            run N frames, then exit (default with --screenshot: 120); each
                                frame advances the game by 1/60 s, however long it takes
          --fixed-step S        each frame advances the game by S seconds (0 < S <= 1), whatever
                                the time it really takes
          --hold X,Y            hold the pointer down at window point X,Y (pixels from the
                                bottom-left corner, y up) from the first frame on
          --physics-debug       draw the colliders' bounds and the contacts over the scene
          --msaa 0|2|4|8        samples per pixel for smooth edges (default: 4 with a graphics
                                card, off on a software renderer)
          --profile             print the drawing cost per frame (mean, 95th percentile) on exit;
                                frames are not capped at the target rate while profiling
          --record FILE         write the session's input, frame times and seed to FILE on exit,
                                and print a hash of the game state at the end
          --replay FILE         play a recorded session back and print the hash of the game state
                                at its end (the same as when it was recorded)
          --autoplay            the game plays itself through the levels, as a player would
          --headless            run without a window (with --replay, or --frames N) and print the
                                hash of the game state at the end
          --version             show the version
          --help                show this text

        Keys: Esc or P pause menu (RESUME, RESTART LEVEL, QUIT), R restart the level or
        demonstration, F3 physics overlay, F11 fullscreen, F12 screenshot
        (knack-YYYYMMDD-HHMMSS-mmm.png in the current folder). Closing the window quits at once.
        """;

    /// <summary>The build's version, as stamped into the program at build time.</summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Reads the arguments.</summary>
    /// <exception cref="CommandLineException">An argument is unknown, missing its value or out of range.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // The options are locals: Parse reads their values through these objects, while
        // ThrowFirstError and CheckCombinations look them up by name. A renamed option must
        // therefore change in CheckCombinations and in its reader's messages as well.
        var scene = Valued("--scene", SceneValue);
        // The nullable type argument makes an absent option read as null instead of 0, so "--seed
        // 0" stays distinct from no seed. int.MinValue as the minimum lets negative seeds through.
        var seed = Valued<int?>("--seed", value => Integer("--seed", value, int.MinValue));
        var size = Valued<(int Width, int Height)?>("--size", Size);
        var fullscreen = Flag("--fullscreen");
        var screenshot = Valued("--screenshot", ScreenshotPath);
        var frames = Valued<int?>("--frames", value => Integer("--frames", value, 1));
        var hold = Valued<Vector2?>("--hold", Point);
        var fixedStep = Valued<double?>("--fixed-step", Step);
        var record = Valued("--record", value => OutputPath("--record", value));
        var replay = Valued("--replay", InputPath);
        var headless = Flag("--headless");
        var autoplay = Flag("--autoplay");
        var physicsDebug = Flag("--physics-debug");
        var msaa = Valued<int?>("--msaa", Samples);
        var profile = Flag("--profile");
        // Built directly because Flag takes a single name and this option also answers to -h.
        var help = new Option<bool>("--help", "-h") { Arity = ArgumentArity.Zero };
        var version = Flag(VersionName);

        // A plain command, not a root command: the usage text is the host's own, and the root command's
        // built-in help, version and directives cost start-up time for nothing.
        var command = new Command("Knack.Desktop")
        {
            scene, seed, size, fullscreen, screenshot, frames, fixedStep, hold, physicsDebug, msaa, profile, record, replay,
            headless, autoplay, help, version,
        };

        // Arguments are taken as typed: no response files (@FILE) and no bundled short flags.
        var result = command.Parse(args, new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });
        // Asked before any error is thrown, so "--frames abc --help" shows the help instead of
        // refusing abc. Implicit is false only for an option that was typed, not for one the
        // parser filled in with its default.
        if (result.GetResult(help) is { Implicit: false })
        {
            return new DesktopOptions { ShowHelp = true };
        }

        // Has to come before the GetValue calls below, which cannot give a value for an option
        // whose text was refused. It also means the combination rules only see options that read
        // well.
        ThrowFirstError(result);
        CheckCombinations(result);
        if (result.GetResult(version) is { Implicit: false })
        {
            // "--version" alone is one token, while "--version --seed 1" makes three and is
            // refused. The combination rules run first, so "--version --headless" is answered with
            // the --headless reason instead.
            return result.Tokens.Count == 1
                ? new DesktopOptions { ShowVersion = true }
                : throw new CommandLineException($"{VersionName} takes no other arguments");
        }

        // Options not typed arrive as null or false. Width and Height are left out so that they
        // keep the record's own defaults unless --size was given.
        var options = new DesktopOptions
        {
            Scene = result.GetValue(scene),
            Seed = result.GetValue(seed),
            Fullscreen = result.GetValue(fullscreen),
            ScreenshotPath = result.GetValue(screenshot),
            Frames = result.GetValue(frames),
            FixedStep = result.GetValue(fixedStep),
            Hold = result.GetValue(hold),
            PhysicsDebug = result.GetValue(physicsDebug),
            Msaa = result.GetValue(msaa),
            Profile = result.GetValue(profile),
            RecordPath = result.GetValue(record),
            ReplayPath = result.GetValue(replay),
            Headless = result.GetValue(headless),
            Autoplay = result.GetValue(autoplay),
        };
        // The pattern matches only when the nullable pair has a value, so both sides are replaced
        // together or not at all.
        if (result.GetValue(size) is var (width, height))
        {
            options = options with { Width = width, Height = height };
        }

        // "--screenshot a.png" alone gives 120 frames; with "--frames 30" the 30 stands. Frames is
        // what ends the run, so a screenshot always gets a count.
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            options = options with { Frames = DefaultScreenshotFrames };
        }

        return options;
    }

    /// <summary>
    /// Turns the parser's findings into the host's own one-line reasons: the options' problems in the
    /// order they were typed (a missing value first, before the stray argument it leaves), then unknown
    /// arguments.
    /// </summary>
    private static void ThrowFirstError(ParseResult result)
    {
        // Walks the tokens instead of the parser's error list to keep the typed order: "--frames x
        // --seed y" reports --frames.
        foreach (var token in result.Tokens)
        {
            // The host takes no plain arguments, so the usual end-of-options marker has nothing to mark.
            if (token.Type == TokenType.DoubleDash)
            {
                throw new CommandLineException("unknown argument '--'");
            }

            // Passes over the values, which are tokens too, and goes on with option names only.
            if (token.Type != TokenType.Option || result.GetResult(token.Value) is not OptionResult option)
            {
                continue;
            }

            string name = option.Option.Name;
            // Tested before the option's errors, so "--seed 1 --seed 2" is reported as a
            // repetition whatever the parser makes of the second value. It covers flags as well.
            if (option.IdentifierTokenCount > 1)
            {
                throw new CommandLineException($"{name} is given more than once");
            }

            if (option.Errors.FirstOrDefault() is { } error)
            {
                // With no value token the parser's wording is replaced by the host's. With one, as
                // in "--frames abc", the message is the reason recorded by Valued.
                throw new CommandLineException(option.Tokens.Count == 0 ? $"{name} needs a value" : error.Message);
            }
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            throw new CommandLineException($"unknown argument '{result.UnmatchedTokens[0]}'");
        }

        // Catches whatever belongs to no typed option and no stray argument, in the parser's own
        // words, so that a result with errors never gets as far as GetValue.
        if (result.Errors.Count > 0)
        {
            throw new CommandLineException(result.Errors[0].Message);
        }
    }

    /// <summary>An on/off option; it takes no value, so "--fullscreen true" is an unknown argument.</summary>
    private static Option<bool> Flag(string name) => new(name) { Arity = ArgumentArity.Zero };

    /// <summary>An option with one value, read by <paramref name="read"/>, which throws the reason a value is refused.</summary>
    private static Option<T> Valued<T>(string name, Func<string, T> read) => new(name)
    {
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            string? value = argument.Tokens.Count > 0 ? argument.Tokens[0].Value : null;
            // An unknown name such as "--bogus" is an ordinary argument to the parser, so
            // "--record --bogus" would otherwise write to a file of that name. A single dash
            // passes, which "--seed -5" needs.
            if (value is null || value.StartsWith("--", StringComparison.Ordinal))
            {
                argument.AddError($"{name} needs a value");
                // A placeholder that is not read: the error just added makes ThrowFirstError throw
                // before Parse asks for values.
                return default!;
            }

            try
            {
                return read(value);
            }
            catch (CommandLineException e)
            {
                // Recorded instead of rethrown, so parsing goes on and ThrowFirstError can choose
                // the problem that was typed first.
                argument.AddError(e.Message);
                return default!;
            }
        },
    };

    /// <summary>The build-list index of <paramref name="scene"/>: an exact name or an index.</summary>
    /// <exception cref="CommandLineException">No such scene is in the build list.</exception>
    public static int ResolveScene(string? scene, BuildList buildList)
    {
        if (scene is null)
        {
            return 0;
        }

        // The exact match goes first so that names differing only in case can each be reached.
        // Names also go before indexes: a scene called "2" would win over index 2.
        int byName = buildList.IndexOf(scene);
        if (byName >= 0)
        {
            return byName;
        }

        // Names are matched in any case: "level1" is Level1.
        for (int i = 0; i < buildList.Count; i++)
        {
            if (string.Equals(buildList.NameOf(i), scene, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        // NumberStyles.None takes digits only, so the index cannot be negative and just the upper
        // end needs a check. With 7 scenes "6" is accepted, while "7" and "-1" fall through to the
        // exception.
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

    /// <summary>
    /// Only blank text is refused here; whether the scene exists is decided later by ResolveScene.
    /// </summary>
    private static string SceneValue(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException("--scene needs a scene name or index") : value;

    private static int Integer(string name, string value, int min)
    {
        // Decimals, spaces and digit separators fail here, and so does a number too large for an
        // int, which gets the same message.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            throw new CommandLineException($"{name} takes a whole number, not '{value}'");
        }

        return result >= min ? result : throw new CommandLineException($"{name} must be at least {min}, not {result}");
    }

    private static (int Width, int Height)? Size(string value)
    {
        // "1920" gives one part and "1x2x3" three, both refused by the count; "x720" gives two,
        // but its empty first part does not parse.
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

        return (width, height);
    }

    /// <summary>
    /// The accepted counts come from AntiAliasing.Choices, while the message and Usage spell them
    /// out, so the three have to change together.
    /// </summary>
    private static int? Samples(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int samples) && AntiAliasing.Choices.Contains(samples)
            ? samples
            : throw new CommandLineException($"--msaa takes 0, 2, 4 or 8 samples per pixel, not '{value}'");

    private static double? Step(string value)
    {
        // Written as a negated range so that "NaN", which TryParse accepts, is refused: it fails
        // both comparisons, whereas "step <= 0 || step > MaxStep" would let it through.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double step)
            || !(step > 0 && step <= MaxStep))
        {
            throw new CommandLineException($"--fixed-step takes a frame duration in seconds, more than 0 and at most {MaxStep}, e.g. 0.02, not '{value}'");
        }

        return step;
    }

    private static Vector2? Point(string value)
    {
        string[] parts = value.Split(',');
        // The comma can separate the numbers because the invariant culture uses a dot for
        // decimals: "10.5,20" is one point. IsFinite is needed since "NaN" parses and is not below
        // 0. The window's size is not considered here.
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y) || x < 0 || y < 0)
        {
            throw new CommandLineException($"--hold takes a window point X,Y in pixels, e.g. 640,360, not '{value}'");
        }

        return new Vector2(x, y);
    }

    private static string ScreenshotPath(string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? OutputPath("--screenshot", value)
            : throw new CommandLineException($"--screenshot writes PNG pictures: the file name must end in .png, not '{value}'");

    /// <summary>The full path of a file an option writes: its folder must exist and the path must not be a folder.</summary>
    private static string OutputPath(string name, string value)
    {
        // Looks at the text as typed because GetFullPath resolves ".." without touching the disk:
        // "missing/../a.png" becomes a.png in the current folder, and the checks below would no
        // longer see the missing folder.
        if (OutputFolders.MissingFolderBeforeParent(value) is { } missing)
        {
            throw new CommandLineException($"{name} path '{value}' goes through the folder '{missing}', which does not exist");
        }

        string full;
        try
        {
            // Resolves a relative path against the current folder now, so a later change of that
            // folder does not move the output.
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{name} path '{value}' is not a valid path");
        }

        string? folder = Path.GetDirectoryName(full);
        // GetDirectoryName gives null for a root such as "/", which is refused like a missing
        // folder.
        if (folder is null || !Directory.Exists(folder))
        {
            throw new CommandLineException($"{name} folder '{folder}' does not exist");
        }

        // Only a folder is refused; an existing file passes. Nothing is created or opened here.
        if (Directory.Exists(full))
        {
            throw new CommandLineException($"{name} path '{value}' is a folder");
        }

        return full;
    }

    /// <summary>Reads the replay file to play back, and checks that its scene is in the build list.</summary>
    /// <exception cref="CommandLineException">The file cannot be read or played.</exception>
    public static Replay LoadReplay(string path, BuildList buildList)
    {
        Replay replay;
        try
        {
            // Failures of the format and of file access become command-line errors; other
            // exceptions pass through unchanged.
            replay = Replay.Load(path);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            string reason = e is ReplayFormatException ? e.Message : $"cannot be read ({e.Message})";
            throw new CommandLineException($"--replay '{path}': {reason}");
        }

        // Scene indexes start at 0, so with 7 scenes a replay starting in scene 6 is played and
        // one in scene 7 is refused.
        return replay.Scene < buildList.Count
            ? replay
            : throw new CommandLineException($"--replay '{path}': it starts in scene {replay.Scene}, which this build does not have");
    }

    /// <summary>
    /// Keeps the path as typed; the file is first opened in LoadReplay.
    /// </summary>
    private static string InputPath(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException("--replay needs a file name") : value;

    /// <summary>Options that cannot go together, each with the reason shown when they are.</summary>
    private static void CheckCombinations(ParseResult result)
    {
        if (Given(result, "--replay"))
        {
            // The order of this list, not of typing, decides which option is named: "--replay a
            // --size 640x480 --seed 1" reports --seed. --frames is not listed, so it can be
            // combined with --replay.
            foreach (string name in (string[])["--seed", "--scene", "--size", "--fullscreen", "--fixed-step", "--hold", "--record", "--autoplay"])
            {
                if (Given(result, name))
                {
                    throw new CommandLineException($"{name} cannot be used with --replay: the replay brings its own seed, scene, window size, frame times and input");
                }
            }
        }

        if (Given(result, "--autoplay") && Given(result, "--hold"))
        {
            throw new CommandLineException("--hold cannot be used with --autoplay: the player has the pointer");
        }

        if (Given(result, "--headless"))
        {
            foreach (string name in (string[])["--screenshot", "--fullscreen", "--physics-debug", "--profile", "--msaa"])
            {
                if (Given(result, name))
                {
                    throw new CommandLineException($"{name} needs the window; it cannot be used with --headless");
                }
            }

            if (!Given(result, "--replay") && !Given(result, "--frames"))
            {
                throw new CommandLineException("--headless needs --replay FILE or --frames N: there is no window to close");
            }
        }
    }

    /// <summary>
    /// True only for an option that was typed; the Implicit test leaves out results that the parser
    /// adds for defaults.
    /// </summary>
    private static bool Given(ParseResult result, string name) => result.GetResult(name) is OptionResult { Implicit: false };
}

/*
 * Pins down how the desktop host's arguments become a DesktopOptions value or a one-line error.
 * Most tests hand a string array to CommandLine.Parse and compare the whole result, so a value
 * that lands in the wrong property fails as well; bad input has to surface as a
 * CommandLineException. A scene stays plain text in the options and is turned into a build index
 * in a second step, ResolveScene, which takes the build list. Two tests compare the parser with
 * text kept elsewhere, the README's table and the usage text, so a new option or scene has to be
 * added there too.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using CsCheck;
using Knack.Desktop.Cli;
using Knack.Engine.Core;
using Knack.Shell;

namespace Knack.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The scene builders do nothing because only names and order matter here: the order of the Add
    /// calls gives Startup index 0, Level1 index 1 and Level2 index 2.
    /// </summary>
    private static readonly BuildList Scenes = new BuildList()
        .Add("Startup", _ => { })
        .Add("Level1", _ => { })
        .Add("Level2", _ => { });

    [Fact]
    public void Parse_NoArguments_OpensSceneZeroInTheDefaultWindow()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal(new DesktopOptions(), options);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Null(options.Frames);
        // With no scene asked for, resolving still succeeds and gives the first scene of the list,
        // so the host needs no special case for a missing --scene.
        Assert.Equal(0, CommandLine.ResolveScene(options.Scene, Scenes));
    }

    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        string shot = Path.Combine(Path.GetTempPath(), "shot.png");

        // The value -7 begins with a dash and is still read as the seed, while an option's name in
        // that place counts as a missing value (see the "--seed", "--fullscreen" row of the bad
        // arguments).
        var options = CommandLine.Parse(["--scene", "Level2", "--seed", "-7", "--size", "800x600", "--fullscreen",
            "--screenshot", shot, "--frames", "30", "--hold", "640.5,20", "--profile", "--physics-debug",
            "--fixed-step", "0.02", "--record", "session.replay", "--msaa", "2", "--mute", "--volume", "35"]);

        // Both output paths are expected in absolute form: the relative "session.replay" is
        // resolved against the current folder while parsing, so a later change of folder cannot
        // move the file.
        Assert.Equal(
            new DesktopOptions
            {
                Scene = "Level2",
                Seed = -7,
                Width = 800,
                Height = 600,
                Fullscreen = true,
                ScreenshotPath = Path.GetFullPath(shot),
                Frames = 30,
                FixedStep = 0.02,
                Hold = new Vector2(640.5f, 20f),
                Profile = true,
                PhysicsDebug = true,
                RecordPath = Path.GetFullPath("session.replay"),
                Msaa = 2,
                Mute = true,
                Volume = 35,
            },
            options);
    }

    [Fact]
    public void Parse_ScreenshotWithoutFrames_RunsTheDefaultFrameCount()
    {
        var options = CommandLine.Parse(["--screenshot", "shot.png"]);

        // A screenshot alone sets a frame count, so the run ends by itself; at the counted step of
        // 1/60 s, 120 frames are 2 seconds of game time.
        Assert.Equal(120, options.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
    }

    /// <summary>
    /// The step is null only for an open-ended run with no step asked. A frame count, given or
    /// implied by --screenshot, makes it 1/60 s so that results do not depend on the machine's
    /// speed, and an explicit --fixed-step wins over that and also works without a count.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData(1.0 / 60, new[] { "--frames", "10" })]
    [InlineData(1.0 / 60, new[] { "--screenshot", "shot.png" })]
    [InlineData(0.05, new[] { "--frames", "10", "--fixed-step", "0.05" })]
    [InlineData(0.05, new[] { "--fixed-step", "0.05" })]
    public void Parse_CountedRuns_StepAFixedFrameDuration(double? step, string[] args) =>
        Assert.Equal(step, CommandLine.Parse(args).FrameStep);

    /// <summary>
    /// The replay path stays as typed, unlike the screenshot and record paths, which come back
    /// absolute. A frame count is accepted beside a replay.
    /// </summary>
    [Fact]
    public void Parse_ReplayHeadless_IsRead() =>
        Assert.Equal(
            new DesktopOptions { ReplayPath = "a.replay", Headless = true, Frames = 10 },
            CommandLine.Parse(["--replay", "a.replay", "--headless", "--frames", "10"]));

    /// <summary>
    /// The frame count is required here: --headless with --autoplay alone is refused, as autoplay
    /// has no end of its own.
    /// </summary>
    [Fact]
    public void Parse_AutoplayHeadless_IsRead() =>
        Assert.Equal(
            new DesktopOptions { Autoplay = true, Headless = true, Frames = 10 },
            CommandLine.Parse(["--autoplay", "--headless", "--frames", "10"]));

    [Fact]
    public void Parse_Help_WinsOverEverythingAfterIt()
    {
        // Reading stops at the help option, so the unknown --bogus behind it is not reported;
        // placed in front of --help it would be an error.
        Assert.True(CommandLine.Parse(["--seed", "3", "--help", "--bogus"]).ShowHelp);
        Assert.True(CommandLine.Parse(["-h"]).ShowHelp);
        Assert.Contains("--screenshot <FILE>", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Arguments before the help option must read well one by one, but rules about the run as a
    /// whole are not applied: --headless alone, or --replay with --seed, would otherwise fail. What
    /// was read is dropped, so the expected value holds ShowHelp and no seed. In the first row the
    /// bad second --seed stands after -h and is not looked at.
    /// </summary>
    [Theory]
    [InlineData("--seed", "3", "-h", "--seed", "x")]
    [InlineData("--headless", "--help")]
    [InlineData("--replay", "a.replay", "--seed", "3", "--help")]
    [InlineData("--seed=4", "--help", "--help")]
    public void Parse_Help_AfterArgumentsThatReadWell_ShowsTheHelpWhateverTheRunWouldNeed(params string[] args) =>
        Assert.Equal(new DesktopOptions { ShowHelp = true }, CommandLine.Parse(args));

    [Fact]
    public void Readme_OptionsTable_HasEveryOptionTheParserKnowsAndNoOther()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // The search text includes the line feeds around the heading, so the README must keep that
        // exact title and LF line endings.
        string section = readme[readme.IndexOf("\n## Command line\n", StringComparison.Ordinal)..];
        // The section begins with the line feed of its own heading, so the search for the next
        // heading starts at index 1; from index 0 it would match at once and leave nothing.
        section = section[..section.IndexOf("\n#", 1, StringComparison.Ordinal)];
        // Only the first cell of a table row counts. An option that is merely mentioned in another
        // option's description is therefore still missing from the table.
        var documented = section.Split('\n')
            .Where(line => line.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(line => Regex.Matches(line.Split(" | ")[0], "--[a-z-]+").Select(match => match.Value))
            .ToHashSet();

        var known = CommandLine.CreateCommand().Options.Select(option => option.Name).ToHashSet();

        // Sets have no order, so both are sorted first; comparing the sequences then fails for an
        // undocumented option as well as for a documented one that the parser lacks.
        Assert.Equal(known.Order(), documented.Order());
        Assert.All(known, name => Assert.Contains(name, CommandLine.Usage, StringComparison.Ordinal));
    }

    [Fact]
    public void Usage_ListsEveryScene_ByIndexAndName()
    {
        var scenes = GameScenes.CreateBuildList();
        // The usage text may break a line between a scene's index and its name, so line endings
        // become spaces before "1 Level1" and the like are searched.
        string usage = CommandLine.Usage.ReplaceLineEndings(" ");

        for (int i = 0; i < scenes.Count; i++)
        {
            Assert.Contains($"{i} {scenes.NameOf(i)}", usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Parse_Version_AskedAloneShowsTheVersion()
    {
        Assert.Equal(new DesktopOptions { ShowVersion = true }, CommandLine.Parse(["--version"]));
        Assert.Contains("--version", CommandLine.Usage, StringComparison.Ordinal);
        // The pattern is anchored at the start only, so a suffix behind the three numbers is
        // accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", CommandLine.Version);
    }

    /// <summary>
    /// The joined form works with an equals sign and with a colon, and gives the same value as two
    /// separate arguments.
    /// </summary>
    [Theory]
    [InlineData("--seed=4")]
    [InlineData("--seed:4")]
    public void Parse_ValueJoinedToItsName_IsRead(string arg) => Assert.Equal(4, CommandLine.Parse([arg]).Seed);

    /// <summary>
    /// Both ends of the range are included. The row without arguments fixes the default at 100, and
    /// "007" shows that leading zeros are read as plain decimal.
    /// </summary>
    [Theory]
    [InlineData(0, "--volume", "0")]
    [InlineData(100, "--volume", "100")]
    [InlineData(100)]
    [InlineData(7, "--volume=007")]
    public void Parse_Volume_TakesPercentFrom0To100(int percent, params string[] args) => Assert.Equal(percent, CommandLine.Parse(args).Volume);

    /// <summary>
    /// These four counts are the whole accepted set; 1, 3, 16 and -4 are refused in the table of
    /// bad arguments.
    /// </summary>
    [Theory]
    [InlineData(0, "--msaa", "0")]
    [InlineData(2, "--msaa", "2")]
    [InlineData(4, "--msaa", "4")]
    [InlineData(8, "--msaa", "8")]
    [InlineData(8, "--msaa=8")]
    public void Parse_Msaa_TakesEachSampleCount(int samples, params string[] args) => Assert.Equal(samples, CommandLine.Parse(args).Msaa);

    [Theory]
    [InlineData("unknown argument '--bogus'", "--bogus")]
    [InlineData("unknown argument 'level1'", "level1")]
    [InlineData("unknown argument", "two\nlines")]
    [InlineData("--size takes WIDTHxHEIGHT", "--size", "12\r\nx3")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--seed needs a value", "--seed", "--fullscreen")]
    [InlineData("--seed takes a whole number", "--seed", "x1")]
    [InlineData("--seed takes a whole number", "--seed", "99999999999")]
    [InlineData("--size takes WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size takes WIDTHxHEIGHT", "--size", "-5x100")]
    [InlineData("--size sides must be 64 to 16384", "--size", "10x10")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--fixed-step takes a frame duration", "--fixed-step", "0")]
    [InlineData("--fixed-step takes a frame duration", "--fixed-step", "1.5")]
    [InlineData("--fixed-step takes a frame duration", "--fixed-step", "NaN")]
    [InlineData("--fixed-step takes a frame duration", "--fixed-step", "-0.01")]
    [InlineData("--seed cannot be used with --replay", "--replay", "a.replay", "--seed", "3")]
    [InlineData("--record cannot be used with --replay", "--record", "b.replay", "--replay", "a.replay")]
    [InlineData("--screenshot needs the window; it cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--headless needs --replay FILE or --frames N", "--headless")]
    [InlineData("--msaa needs the window; it cannot be used with --headless", "--headless", "--frames", "3", "--msaa", "4")]
    [InlineData("--headless needs --replay FILE or --frames N", "--headless", "--autoplay")]
    [InlineData("--hold cannot be used with --autoplay", "--autoplay", "--hold", "3,4")]
    [InlineData("--autoplay cannot be used with --replay", "--replay", "a.replay", "--autoplay")]
    [InlineData("--record folder", "--record", "no-such-folder/a.replay")]
    [InlineData("--hold takes a window point", "--hold", "3")]
    [InlineData("--hold takes a window point", "--hold", "NaN,4")]
    [InlineData("--hold takes a window point", "--hold", "-1,4")]
    [InlineData("the file name must end in .png", "--screenshot", "shot.bmp")]
    [InlineData("does not exist", "--screenshot", "no-such-folder/shot.png")]
    [InlineData("goes through the folder 'no-such-folder', which does not exist", "--screenshot", "no-such-folder/../shot.png")]
    [InlineData("goes through the folder 'no-such-folder', which does not exist", "--record", "no-such-folder/../a.replay")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--fullscreen is given more than once", "--fullscreen", "--fullscreen")]
    [InlineData("unknown argument 'true'", "--fullscreen", "true")]
    [InlineData("unknown argument '2'", "--seed", "1", "2")]
    [InlineData("unknown argument '@args.txt'", "@args.txt")]
    [InlineData("unknown argument '-fp'", "-fp")]
    [InlineData("unknown argument '--'", "--")]
    [InlineData("--msaa takes 0, 2, 4 or 8 samples per pixel, not '3'", "--msaa", "3")]
    [InlineData("--msaa takes 0, 2, 4 or 8 samples per pixel, not '16'", "--msaa", "16")]
    [InlineData("--msaa takes 0, 2, 4 or 8 samples per pixel, not '-4'", "--msaa", "-4")]
    [InlineData("--msaa takes 0, 2, 4 or 8 samples per pixel, not '1'", "--msaa", "1")]
    [InlineData("--msaa needs a value", "--msaa")]
    [InlineData("--volume takes a whole number of percent from 0 to 100, not '101'", "--volume", "101")]
    [InlineData("--volume takes a whole number of percent from 0 to 100, not '-1'", "--volume", "-1")]
    [InlineData("--volume takes a whole number of percent from 0 to 100, not '50.5'", "--volume", "50.5")]
    [InlineData("--volume takes a whole number of percent from 0 to 100, not 'loud'", "--volume=loud")]
    [InlineData("--volume needs a value", "--volume")]
    [InlineData("unknown argument 'yes'", "--mute", "yes")]
    [InlineData("--screenshot needs a value", "--screenshot", "--frames", "3")]
    [InlineData("--version takes no other arguments", "--version", "--seed", "1")]
    [InlineData("unknown argument '--bogus'", "--bogus", "--help")]
    [InlineData("unknown argument 'level1'", "level1", "-h")]
    [InlineData("--seed takes a whole number, not 'x'", "--seed", "x", "--help")]
    [InlineData("--seed needs a value", "--seed", "--help")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2", "--help")]
    [InlineData("--size sides must be 64 to 16384", "--size=10x10", "--help", "--bogus")]
    public void Parse_BadArguments_FailWithAOneLineReason(string reason, params string[] args)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // The host prints the reason as one line on standard error. The rows with "two\nlines" and
        // "12\r\nx3" check that an argument echoed in the message cannot break that line.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Generates arrays of up to 8 arguments and accepts two outcomes: Parse returns, or it throws
    /// a CommandLineException with a one-line message. Another exception type is not caught, so it
    /// leaves the lambda and fails the sample.
    /// </summary>
    [Fact]
    public void Parse_AnyArguments_ReadOrFailWithOneLine()
    {
        string[] names = [.. CommandLine.CreateCommand().Options.Select(option => option.Name), "-h", "--", "-", "--bogus"];
        // The values mix good and bad ones for each kind of option so that random pairs get past
        // the first check. The NUL character matters for paths: Path.GetFullPath throws an
        // ArgumentException on it, which Parse has to report as its own error.
        string[] values = ["", " ", "0", "-1", "7", "99999999999", "NaN", "0.5", "64x64", "10x10", "3,4", "shot.png", "a.replay", "x\n1", "\u0000", "@args.txt"];
        // Four sources are mixed: bare names, bare values, joined name=value pairs and free
        // strings of up to 6 characters. Purely random text would hardly ever hit a real option
        // name.
        var argument = Gen.OneOf(
            Gen.OneOf(names),
            Gen.OneOf(values),
            Gen.Select(Gen.OneOf(names), Gen.OneOf(values), (name, value) => $"{name}={value}"),
            Gen.String[0, 6]);

        argument.Array[0, 8].Sample(args =>
        {
            try
            {
                CommandLine.Parse(args);
            }
            catch (CommandLineException error)
            {
                Assert.False(string.IsNullOrWhiteSpace(error.Message));
                Assert.DoesNotContain('\n', error.Message);
            }
        });
    }

    /// <summary>
    /// Names match without regard to case, digits are taken as a build index, and null means the
    /// first scene.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("Level1", 1)]
    [InlineData("level1", 1)]
    [InlineData("LEVEL2", 2)]
    [InlineData("2", 2)]
    [InlineData("0", 0)]
    public void ResolveScene_NameOrIndex_GivesTheBuildIndex(string? scene, int expected) =>
        Assert.Equal(expected, CommandLine.ResolveScene(scene, Scenes));

    /// <summary>
    /// Index 3 is one past the last of three scenes. "+1" and "Level1\n" are near misses that a
    /// lenient number parse or a trimmed comparison would let through; the message has to stay on
    /// one line even for the name with a line break.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("level 1")]
    [InlineData("+1")]
    [InlineData("Level1\n")]
    public void ResolveScene_UnknownScene_ListsTheScenes(string scene)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.ResolveScene(scene, Scenes));

        Assert.Contains("0 Startup, 1 Level1, 2 Level2", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until a folder holds Knack.sln. Parent is null at the
        // root of the drive, which ends the loop and leads to the exception below.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Knack.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new DirectoryNotFoundException("the tests run outside the repository");
    }
}

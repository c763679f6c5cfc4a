using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Desktop.Cli;

/// <summary>Parses the desktop host's arguments and resolves the start scene against the build list.</summary>
internal static class CommandLine
{
    /// <summary>Frames run before the picture is taken when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>Arguments are taken as typed: no response files (@FILE) and no bundled short flags.</summary>
    private static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    /// <summary>The help text: every option with its value and what it does.</summary>
    public static string Usage => CreateCommand().HelpText();

    /// <summary>The build's version, as stamped into the program at build time.</summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The host's command, with the game's scenes in its help.</summary>
    public static DesktopCommand CreateCommand() => new(GameScenes.CreateBuildList());

    /// <summary>Reads the arguments.</summary>
    /// <exception cref="CommandLineException">An argument is unknown, missing its value or out of range.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var command = CreateCommand();
        var result = command.Parse(args, Configuration);
        if (result.GetResult(command.Help) is { Implicit: false })
        {
            // Help is shown in place of a run, so what comes after it is not read and the rules for
            // options that go together do not apply; each argument before it must still read well.
            string[] before = [.. result.Tokens.TakeWhile(token => !IsHelp(command, token)).Select(token => token.Value)];
            ThrowFirstError(command.Parse(before, Configuration), withRules: false);
            return new DesktopOptions { ShowHelp = true };
        }

        ThrowFirstError(result, withRules: true);
        return command.Read(result);
    }

    private static bool IsHelp(DesktopCommand command, Token token) =>
        token.Type == TokenType.Option && (token.Value == command.Help.Name || command.Help.Aliases.Contains(token.Value));

    /// <summary>
    /// Throws the first problem in the order the arguments were typed: an option's own (its value's
    /// reason, a missing value before the stray argument it leaves, or the option given twice), then
    /// unknown arguments, then, <paramref name="withRules"/>, the rules for options that cannot go
    /// together. The parser's own findings are put in the host's words here.
    /// </summary>
    private static void ThrowFirstError(ParseResult result, bool withRules)
    {
        foreach (var token in result.Tokens)
        {
            // The host takes no plain arguments, so the usual end-of-options marker has nothing to mark.
            if (token.Type == TokenType.DoubleDash)
            {
                throw new CommandLineException("unknown argument '--'");
            }

            if (token.Type != TokenType.Option || result.GetResult(token.Value) is not OptionResult option)
            {
                continue;
            }

            string name = option.Option.Name;
            if (option.IdentifierTokenCount > 1)
            {
                throw new CommandLineException($"{name} is given more than once");
            }

            if (option.Errors.FirstOrDefault() is { } error)
            {
                throw new CommandLineException(option.Tokens.Count == 0 ? $"{name} needs a value" : error.Message);
            }
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            throw new CommandLineException($"unknown argument '{result.UnmatchedTokens[0]}'");
        }

        if (withRules && result.CommandResult.Errors.FirstOrDefault() is { } rule)
        {
            throw new CommandLineException(rule.Message);
        }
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

        // Names are matched in any case: "level1" is Level1.
        for (int i = 0; i < buildList.Count; i++)
        {
            if (string.Equals(buildList.NameOf(i), scene, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < buildList.Count)
        {
            return index;
        }

        throw new CommandLineException($"no scene '{scene}' in the build list (scenes: {SceneList(buildList)})");
    }

    /// <summary>The scenes of <paramref name="buildList"/> by index and name: "0 Startup, 1 Level1, ...".</summary>
    public static string SceneList(BuildList buildList)
    {
        var names = new string[buildList.Count];
        for (int i = 0; i < buildList.Count; i++)
        {
            names[i] = $"{i} {buildList.NameOf(i)}";
        }

        return string.Join(", ", names);
    }

    /// <summary>Reads the replay file to play back, and checks that its scene is in the build list.</summary>
    /// <exception cref="CommandLineException">The file cannot be read or played.</exception>
    public static Replay LoadReplay(string path, BuildList buildList)
    {
        Replay replay;
        try
        {
            replay = Replay.Load(path);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            string reason = e is ReplayFormatException ? e.Message : $"cannot be read ({e.Message})";
            throw new CommandLineException($"{DesktopCommand.ReplayName} '{path}': {reason}");
        }

        return replay.Scene < buildList.Count
            ? replay
            : throw new CommandLineException($"{DesktopCommand.ReplayName} '{path}': it starts in scene {replay.Scene}, which this build does not have");
    }
}

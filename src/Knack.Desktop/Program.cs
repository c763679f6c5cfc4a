/*
 * Turns the command line into options, a starting scene and an optional replay, then runs them
 * headless or in a desktop host, whose result becomes the exit code.
 */
using Knack.Desktop.Cli;
using Knack.Desktop.Session;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Desktop;

internal static class Program
{
    /// <summary>Parses the command line, builds the desktop host and runs it.</summary>
    private static int Main(string[] args)
    {
        DesktopOptions options;
        int sceneIndex;
        Replay? replay;
        var buildList = GameScenes.CreateBuildList();
        try
        {
            options = CommandLine.Parse(args);
            // Help wins over version, and both return before the scene and replay are resolved, so
            // a bad scene cannot fail them.
            if (options.ShowHelp)
            {
                Console.Write(CommandLine.Usage);
                return 0;
            }

            if (options.ShowVersion)
            {
                Console.WriteLine($"Knack.Desktop {CommandLine.Version}");
                return 0;
            }

            sceneIndex = CommandLine.ResolveScene(options.Scene, buildList);
            replay = options.ReplayPath is { } path ? CommandLine.LoadReplay(path, buildList) : null;
        }
        catch (CommandLineException e)
        {
            // Only a CommandLineException ends here, with exit code 2; other exceptions leave
            // Main.
            Console.Error.WriteLine($"Knack.Desktop: {e.Message} (see --help)");
            return 2;
        }

        if (options.Headless)
        {
            return HeadlessSession.Run(options, buildList, sceneIndex, replay);
        }

        // Built only when not headless, and disposed after Run yields the exit code but before
        // Main returns it.
        using var host = new DesktopHost(options, buildList, sceneIndex, replay);
        return host.Run();
    }
}

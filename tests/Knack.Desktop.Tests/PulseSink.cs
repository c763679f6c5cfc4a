using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Knack.Desktop.Tests;

/// <summary>
/// A sound server of the tests' own: a PulseAudio daemon on a socket in a fresh folder, with one null
/// sink ("knack") whose monitor can be recorded, and one low-latency client kept connected for its
/// whole life (without one the null sink renders in 2 s blocks and a new client's sound may never be
/// taken). Clients reach it through <see cref="Environment"/>. Started once, when a sound test is
/// first looked at (so that one that cannot have it is skipped with the reason); stopped by
/// <see cref="PulseSinkFixture"/> after the sound tests, or at process exit.
/// </summary>
public sealed partial class PulseSink
{
    public const string SinkName = "knack";
    private const int SigInt = 2;
    private static readonly Lazy<PulseSink> SharedSink = new(Start);

    private readonly string folder;
    private readonly Process? daemon;
    private readonly Process? keeper;
    private bool stopped;

    private PulseSink(string folder, Process? daemon, Process? keeper, string? problem)
    {
        this.folder = folder;
        this.daemon = daemon;
        this.keeper = keeper;
        Problem = problem;
    }

    /// <summary>The sink of this test process, started on first use.</summary>
    public static PulseSink Shared => SharedSink.Value;

    /// <summary>Why no sink could be had here, or null when it runs.</summary>
    public string? Problem { get; }

    /// <summary>What a client needs in its environment to play into the sink.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_RUNTIME_PATH"] = folder,
        ["PULSE_SERVER"] = $"unix:{Path.Combine(folder, "native")}",
    };

    /// <summary>Starts recording the sink's monitor into the WAV file <paramref name="path"/>; returns once samples arrive.</summary>
    /// <exception cref="InvalidOperationException">The recorder did not start streaming within 10 s.</exception>
    public Process Record(string path)
    {
        var recorder = Launch("parec", "-d", $"{SinkName}.monitor", "--latency-msec=10", "--file-format=wav", path);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!(File.Exists(path) && new FileInfo(path).Length > 48_000))
        {
            if (DateTime.UtcNow > until || recorder.HasExited)
            {
                StopGently(recorder);
                throw new InvalidOperationException("The recorder of the sink's monitor did not start streaming.");
            }

            Thread.Sleep(20);
        }

        return recorder;
    }

    /// <summary>Ends a process of the sink's with SIGINT, which lets it finish its file (a recording) or exit at once (the daemon).</summary>
    public static void StopGently(Process process)
    {
        if (!process.HasExited)
        {
            _ = Kill(process.Id, SigInt);
            if (!process.WaitForExit(5000))
            {
                process.Kill();
            }
        }

        process.Dispose();
    }

    /// <summary>Stops the kept client and the daemon and removes the folder; once.</summary>
    public void Stop()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        if (keeper is not null)
        {
            StopGently(keeper);
        }

        if (daemon is not null)
        {
            StopGently(daemon);
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static PulseSink Start()
    {
        string folder = Directory.CreateTempSubdirectory("knack-pulse-").FullName;
        foreach (string tool in (string[])["pulseaudio", "pactl", "pacat", "parec"])
        {
            if (!OperatingSystem.IsLinux() || FindTool(tool) is null)
            {
                return new PulseSink(folder, null, null, $"no sound server: {tool} is not installed (apt-get install pulseaudio pulseaudio-utils, or run .ci/run)");
            }
        }

        string socket = Path.Combine(folder, "native");
        var daemon = LaunchIn(folder, "pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "-n",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
            $"--load=module-null-sink sink_name={SinkName} rate=48000 channels=2");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Answers(folder))
        {
            if (daemon.HasExited || DateTime.UtcNow > until)
            {
                StopGently(daemon);
                return new PulseSink(folder, null, null, "no sound server: the PulseAudio daemon of the test did not come up");
            }

            Thread.Sleep(20);
        }

        var keeper = LaunchIn(folder, "pacat", "-p", "-d", SinkName, "--latency-msec=10", "--raw", "/dev/zero");
        var sink = new PulseSink(folder, daemon, keeper, null);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => sink.Stop();
        return sink;
    }

    private Process Launch(string tool, params string[] args) => LaunchIn(folder, tool, args);

    private static Process LaunchIn(string folder, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["PULSE_RUNTIME_PATH"] = folder;
        start.Environment["PULSE_SERVER"] = $"unix:{Path.Combine(folder, "native")}";
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static bool Answers(string folder)
    {
        using var info = LaunchIn(folder, "pactl", "info");
        return info.WaitForExit(2000) && info.ExitCode == 0;
    }

    private static string? FindTool(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

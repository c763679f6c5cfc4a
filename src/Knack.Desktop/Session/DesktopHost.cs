using System.Diagnostics;
using System.Globalization;
using Knack.Autoplay;
using Knack.Desktop.Cli;
using Knack.Desktop.Platform;
using Knack.Desktop.Rendering;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;
using Raylib_cs;

namespace Knack.Desktop.Session;

/// <summary>
/// Runs the engine in a native window: real time and real input into the same frame function as the
/// headless host, drawing in the frame's draw phase, sound through the window library's audio device
/// (when there is one), M mutes, F3 physics overlay, F11 fullscreen, F12 screenshot. Esc goes to the
/// game (its pause menu); the session ends when the game asks to quit or the window is closed.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private const string Title = "Knack";
    private const int DefaultFrameRate = 60;

    private readonly DesktopOptions options;
    private readonly BuildList buildList;
    private readonly int sceneIndex;
    private readonly Replay? replay;
    private readonly FrameTimer timer;
    private readonly WindowInput input;

    /// <summary>Takes the window's game input while a replay or the autoplayer plays: only the host's own keys count then.</summary>
    private readonly InputState ignoredInput = new();
    private EngineRuntime runtime = null!;
    private SceneRenderer renderer = null!;
    private AutoPlayer? player;
    private int appliedFrameRate = int.MinValue;
    private int width;
    private int height;
    private string? pendingShot;
    private string libraryShotFolder = string.Empty;
    private int libraryShots;
    private AntiAliasing antiAliasing;
    private MultisampleTarget? multisampled;
    private string? multisampleProblem;
    private SoundDevice? sound;
    private string? soundProblem;
    private AudioModule? audio;
    private bool disposed;

    /// <summary>A host for <paramref name="options"/>; a <paramref name="replay"/> is played instead of the window's input.</summary>
    public DesktopHost(DesktopOptions options, BuildList buildList, int sceneIndex, Replay? replay = null)
    {
        this.options = options;
        this.buildList = buildList;
        this.sceneIndex = sceneIndex;
        this.replay = replay;
        timer = new FrameTimer(recording: options.Profile);
        input = new WindowInput { PointerHeldByHost = options.Hold is not null };
    }

    /// <summary>The frame timer, which records each frame when profiling.</summary>
    internal FrameTimer Timer => timer;

    /// <summary>The renderer while the window is open; null before.</summary>
    internal SceneRenderer? Renderer => renderer;

    /// <summary>The profile's line on the sound: on, or off with the reason.</summary>
    internal string AudioLine => sound is null
        ? $"audio: off ({soundProblem ?? "not opened"})"
        : $"audio: on ({(audio?.Muted == true ? "muted" : "not muted")}, volume {options.Volume} %)";

    /// <summary>The profile's line on the anti-aliasing the frames were drawn with, once the window has opened.</summary>
    internal string AntiAliasingLine => antiAliasing.Describe(multisampled?.Samples ?? 0, multisampled?.Problem ?? multisampleProblem);

    /// <summary>Opens the window and runs frames until it closes; returns the process exit code.</summary>
    public int Run()
    {
        // The font is only needed for the first picture painted, and the start-up hooks at boot: both
        // are found beside the window's opening.
        FontLoader.BeginLoading();
        BeginFindingStartupHooks(buildList);

        // The window library crashes instead of failing when X has no display to offer.
        IDisposable? knock = null;
        if (OperatingSystem.IsLinux() && DisplayProblem(out knock) is { } problem)
        {
            Console.Error.WriteLine($"Knack.Desktop: cannot open a window: {problem}");
            return 1;
        }

        WindowLibraryLog.Listen(TraceLogLevel.Warning);

        // The sounds take ~20 ms to make: made while the window opens, they hold up neither the first
        // frame nor, with no device to load them into, the first sound of play.
        _ = Task.Run(() => Sounds.All.Count);

        libraryShotFolder = Environment.CurrentDirectory;
        bool opened = OpenWindow(replay?.Width ?? options.Width, replay?.Height ?? options.Height);

        // The window holds a connection of its own now: the knock can leave without the server
        // resetting under the window.
        knock?.Dispose();
        if (!opened)
        {
            Console.Error.WriteLine(WindowLibraryLog.CannotOpenLine());
            return 1;
        }

        WindowLibraryLog.WindowOpened();
        sound = SoundDevice.Open(out soundProblem);
        sound?.Load(Sounds.All);

        try
        {
            WindowEvents.Listen();
            return RunWindow();
        }
        finally
        {
            WindowEvents.Stop();
            Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Ends the session's runtime (its scenes unload, its modules let go of their worlds and of the
    /// sound output) and then frees what the window's renderer and sound device hold. <see cref="Run"/>
    /// does this before the window closes; disposing again does nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        runtime?.Dispose();
        renderer?.Dispose();
        multisampled?.Dispose();
        sound?.Dispose();
    }

    /// <summary>
    /// Opens the window and chooses the anti-aliasing that fits its renderer, which is known only once
    /// a window is open. Multisampled frames are drawn into an off-screen target, so the window itself
    /// never takes samples and opens once.
    /// </summary>
    private bool OpenWindow(int windowWidth, int windowHeight)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(windowWidth, windowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        antiAliasing = AntiAliasing.Choose(options.Msaa, GlRenderer.Read());
        if (antiAliasing.Samples > 0)
        {
            multisampled = MultisampleTarget.Create(antiAliasing.Samples, out multisampleProblem);
        }

        return true;
    }

    /// <summary>
    /// Starts reading the game's assemblies for their start-up hooks on a thread of its own, beside the
    /// opening of the window; the boot takes what it found.
    /// </summary>
    private static void BeginFindingStartupHooks(BuildList buildList)
    {
        var search = new Thread(() =>
        {
            try
            {
                buildList.FindStartupHooks();
            }
            catch (Exception)
            {
                // The search's outcome, a fault included, is kept: the boot meets the same fault and
                // reports it on the main thread.
            }
        })
        {
            IsBackground = true,
            Name = "Start-up hooks",
        };
        search.Start();
    }

    /// <summary>Says, the moment it is on screen, how long after the start of the process the first frame came.</summary>
    private static void ReportFirstFrame()
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame on screen {since.TotalMilliseconds:F0} ms after the start"));
        Console.Out.Flush();
    }

    /// <summary>
    /// Why no window can be opened on this machine's display, or null when one can (or nothing is
    /// known); the connection that found the display's server is left open in <paramref name="knock"/>.
    /// </summary>
    private static string? DisplayProblem(out IDisposable? knock)
    {
        knock = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : null;
        }

        return XDisplay.CanReach(display, out knock) == false ? $"no display at '{display}' takes clients" : null;
    }

    private int RunWindow()
    {
        SetUpWindow();
        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        int scene = replay?.Scene ?? sceneIndex;
        BootRuntime(seed, scene);
        var recorder = options.RecordPath is null ? null : new ReplayRecorder(runtime, seed, scene);
        player = options.Autoplay ? new AutoPlayer(runtime) : null;
        if (options.Hold is { } hold)
        {
            runtime.Input.PointerDown(hold);
        }

        if (!RunFrames(recorder))
        {
            return 1;
        }

        if (options.Profile)
        {
            Console.WriteLine(timer.Report(runtime.ActiveScene?.Name ?? "?", width, height));
            Console.WriteLine($"  {AntiAliasingLine}");
            Console.WriteLine($"  {AudioLine}");
        }

        return recorder is null && replay is null ? 0 : SessionEnd.Report(runtime, recorder, options.RecordPath);
    }

    private void SetUpWindow()
    {
        // Esc belongs to the game (its pause menu), not to the window library's quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 90);
        if (replay is not null)
        {
            // The replay sets the window size the game sees; the window follows it.
            Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        }

        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
    }

    private void BootRuntime(int seed, int scene)
    {
        runtime = new EngineRuntime(buildList, DefaultModules.Create(), seed, replay?.Width ?? width, replay?.Height ?? height);
        renderer = new SceneRenderer(runtime) { ShowPhysics = options.PhysicsDebug };
        runtime.Draw = DrawPhase;
        audio = runtime.GetModule<AudioModule>();
        if (audio is not null)
        {
            audio.Muted = options.Mute;
            audio.MasterVolume = options.Volume / 100f;
            audio.Output = sound;
        }

        runtime.Boot(scene);
    }

    /// <summary>
    /// Runs frames until the window closes, the frame limit is reached or the game quits. False when
    /// the screenshot of the last frame could not be saved.
    /// </summary>
    private bool RunFrames(ReplayRecorder? recorder)
    {
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(options.FrameStep, holdsWhileAway: options.Frames is null);
        int frames = 0;
        int frameLimit = Math.Min(options.Frames ?? int.MaxValue, replay?.FrameCount ?? int.MaxValue);
        while (!Raylib.WindowShouldClose() && frames < frameLimit)
        {
            ApplyFrameRate();
            double now = clock.Elapsed.TotalSeconds;
            if (pacer.Next(now, FrameRate(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is not { } duration)
            {
                sound?.Update(audio?.OutputGain ?? 0f, hold: true);
                HoldFrame();
                continue;
            }

            duration = TakeInput(frames, duration, away: pacer.Away);
            PlayFrame(duration, recorder);
            frames++;
            bool lastFrame = frames >= frameLimit || runtime.QuitRequested;
            if (lastFrame && options.ScreenshotPath is { } path && !SaveScreenshot(path))
            {
                Raylib.EndDrawing();
                return false;
            }

            PresentFrame(frames);
            timer.EndFrame((clock.Elapsed.TotalSeconds - now) * 1000.0);

            // Preparing a new scene's pictures is loading, not play: the next frame counts as an
            // ordinary one instead of carrying the stall into game time.
            if (renderer.PreparedScene)
            {
                pacer.SkipStall(clock.Elapsed.TotalSeconds, FrameRate());
            }

            if (lastFrame)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>Reads the window and the frame's input, from a replay when one plays; returns the frame's duration.</summary>
    private double TakeInput(int frame, double duration, bool away)
    {
        ReadWindowAndInput();
        if (replay is null && player is null)
        {
            // The game sees the focus go, and pauses; a replay or the autoplayer brings its own.
            runtime.Input.FocusChanged(!away);
        }

        player?.BeforeFrame(duration);
        if (replay is not null)
        {
            replay.Feed(frame, runtime);
            duration = replay.Duration(frame);
            FollowReplayWindowSize();
        }

        return duration;
    }

    private void PlayFrame(double duration, ReplayRecorder? recorder)
    {
        // Sounds under way hold while the game is paused, as they do while the window is away.
        sound?.Update(audio?.OutputGain ?? 0f, hold: runtime.IsPaused);
        BeginFrame();
        runtime.RunFrame(duration);
        timer.BeginPresent();
        multisampled?.Resolve();
        timer.EndPresent();
        recorder?.Capture(duration);
    }

    private void PresentFrame(int frames)
    {
        if (pendingShot is { } shot)
        {
            pendingShot = null;
            SaveScreenshot(shot);
        }

        timer.BeginPresent();
        Raylib.EndDrawing();
        timer.EndPresent();
        if (frames == 1 && options.Profile)
        {
            ReportFirstFrame();
        }

        RemoveLibraryShot();
    }

    /// <summary>
    /// A frame in which the game holds its time: the window keeps showing the scene as it stands and
    /// keeps answering the system (events are polled by the end of drawing), but no game time passes.
    /// </summary>
    private void HoldFrame()
    {
        BeginFrame();
        renderer.Draw(width, height);
        multisampled?.Resolve();
        Raylib.EndDrawing();
    }

    /// <summary>Starts a frame: its drawing goes to the multisampled target when there is one, resolved into the window before screenshots and the hand-over.</summary>
    private void BeginFrame()
    {
        Raylib.BeginDrawing();
        multisampled?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawPhase()
    {
        timer.BeginSubmit();
        renderer.Draw(width, height);
        timer.EndSubmit();
    }

    private int FrameRate() => runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : DefaultFrameRate;

    /// <summary>Follows <c>Application.TargetFrameRate</c>; profiling runs uncapped to measure the work alone.</summary>
    private void ApplyFrameRate()
    {
        int rate = options.Profile ? 0 : FrameRate();
        if (rate != appliedFrameRate)
        {
            appliedFrameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
    }

    private void ReadWindowAndInput()
    {
        int newWidth = Raylib.GetScreenWidth();
        int newHeight = Raylib.GetScreenHeight();
        if (newWidth != width || newHeight != height)
        {
            width = newWidth;
            height = newHeight;
            if (replay is null)
            {
                runtime.Resize(width, height);
            }
        }

        input.Read(replay is null && player is null ? runtime.Input : ignoredInput, height);
        if (input.Presses(KeyboardKey.M) > 0 && audio is not null)
        {
            audio.Muted = !audio.Muted;
        }

        if (input.Presses(KeyboardKey.F3) > 0)
        {
            renderer.ShowPhysics = !renderer.ShowPhysics;
        }

        if (input.Presses(KeyboardKey.F11) > 0 && replay is null)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (input.Presses(KeyboardKey.F12) > 0)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"knack-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            pendingShot = Path.Combine(Environment.CurrentDirectory, name);
        }
    }

    /// <summary>A replayed resize reaches the game through the replay; the window is made to match it.</summary>
    private void FollowReplayWindowSize()
    {
        if (runtime.WindowWidth != width || runtime.WindowHeight != height)
        {
            Raylib.SetWindowSize(runtime.WindowWidth, runtime.WindowHeight);
            width = runtime.WindowWidth;
            height = runtime.WindowHeight;
        }
    }

    /// <summary>
    /// The window library saves a picture of its own on F12, screenshot000.png and on, into the folder
    /// that was current when the window opened, at the end of the frame that sees the press. The host
    /// saves its own picture of the next frame, so the library's copy is removed again.
    /// </summary>
    private void RemoveLibraryShot()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            return;
        }

        string name = string.Create(CultureInfo.InvariantCulture, $"screenshot{libraryShots:000}.png");
        libraryShots++;
        try
        {
            File.Delete(Path.Combine(libraryShotFolder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Saves what the frame drew to <paramref name="path"/>, before it is handed to the screen. The
    /// picture is encoded in memory and written here, so that a write that fails (a full disk, a
    /// device that takes nothing) is seen and reported in one line instead of passing for saved.
    /// </summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string? problem;
        try
        {
            problem = EncodePng(image) is { } png ? WriteFile(path, png) : "the picture could not be encoded";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (problem is not null)
        {
            Console.Error.WriteLine($"Knack.Desktop: could not write the screenshot '{path}' ({problem})");
            return false;
        }

        Console.WriteLine($"Saved a screenshot to {path}");
        return true;
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
        {
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (data is null)
        {
            return null;
        }

        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; returns why it failed, or null.</summary>
    private static string? WriteFile(string path, byte[] bytes)
    {
        try
        {
            File.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }
}

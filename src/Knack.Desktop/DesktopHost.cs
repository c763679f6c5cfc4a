using System.Diagnostics;
using System.Globalization;
using Knack.Engine.Core;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>
/// Runs the engine in a native window: real time and real input into the same frame function as the
/// headless host, drawing in the frame's draw phase, F3 physics overlay, F11 fullscreen, F12
/// screenshot, Esc quits.
/// </summary>
internal sealed class DesktopHost
{
    private const string Title = "Knack";
    private const int DefaultFrameRate = 60;

    private readonly DesktopOptions options;
    private readonly BuildList buildList;
    private readonly int sceneIndex;
    private readonly FrameTimer timer;
    private readonly WindowInput input;
    private EngineRuntime runtime = null!;
    private SceneRenderer renderer = null!;
    private int appliedFrameRate = int.MinValue;
    private int width;
    private int height;
    private bool quit;
    private string? pendingShot;
    private string libraryShotFolder = string.Empty;
    private int libraryShots;
    private AntiAliasing antiAliasing;

    public DesktopHost(DesktopOptions options, BuildList buildList, int sceneIndex)
    {
        this.options = options;
        this.buildList = buildList;
        this.sceneIndex = sceneIndex;
        timer = new FrameTimer(recording: options.Profile);
        input = new WindowInput { PointerHeldByHost = options.Hold is not null };
    }

    /// <summary>The renderer while the window is open; null before.</summary>
    internal SceneRenderer? Renderer => renderer;

    /// <summary>Opens the window and runs frames until it closes; returns the process exit code.</summary>
    public int Run()
    {
        // The window library crashes instead of failing when X has no display to offer.
        if (OperatingSystem.IsLinux() && DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"Knack.Desktop: cannot open a window: {problem}");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        libraryShotFolder = Environment.CurrentDirectory;
        if (!OpenWindow())
        {
            Console.Error.WriteLine("Knack.Desktop: cannot open a window on this display");
            return 1;
        }

        try
        {
            WindowEvents.Listen();
            return RunWindow();
        }
        finally
        {
            WindowEvents.Stop();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window with the anti-aliasing that fits its renderer. A window takes its samples when
    /// it opens, and the renderer is known only once one is open: when nothing was asked, the window
    /// opens without them and is opened again with them on a hardware renderer.
    /// </summary>
    private bool OpenWindow()
    {
        Raylib.SetConfigFlags(WindowFlags(options.Msaa ?? 0));
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        antiAliasing = AntiAliasing.Choose(options.Msaa, GlRenderer.Read());
        if (options.Msaa is null && antiAliasing.Samples > 0)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(WindowFlags(antiAliasing.Samples));
            Raylib.InitWindow(options.Width, options.Height, Title);
            return Raylib.IsWindowReady();
        }

        return true;
    }

    private static ConfigFlags WindowFlags(int samples) =>
        samples > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow;

    /// <summary>Why no window can be opened on this machine's display, or null when one can (or nothing is known).</summary>
    private static string? DisplayProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : null;
        }

        return XDisplay.CanReach(display) == false ? $"no display at '{display}' takes clients" : null;
    }

    private int RunWindow()
    {
        // Esc is handled here so that it quits the same way on every platform.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 90);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        runtime = new EngineRuntime(buildList, options.Seed ?? Environment.TickCount, width, height);
        renderer = new SceneRenderer(runtime) { ShowPhysics = options.PhysicsDebug };
        runtime.Draw = DrawPhase;
        runtime.Boot(sceneIndex);
        if (options.Hold is { } hold)
        {
            runtime.Input.PointerDown(hold);
        }

        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(options.FrameStep, holdsWhileAway: options.Frames is null);
        long frames = 0;
        while (!quit && !Raylib.WindowShouldClose())
        {
            ApplyFrameRate();
            double now = clock.Elapsed.TotalSeconds;
            if (pacer.Next(now, FrameRate(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is not { } duration)
            {
                HoldFrame();
                continue;
            }

            ReadWindowAndInput();
            Raylib.BeginDrawing();
            runtime.RunFrame(duration);
            frames++;
            bool lastFrame = options.Frames is { } count && frames >= count;
            if (lastFrame && options.ScreenshotPath is { } path && !SaveScreenshot(path))
            {
                Raylib.EndDrawing();
                return 1;
            }

            if (pendingShot is { } shot)
            {
                pendingShot = null;
                SaveScreenshot(shot);
            }

            timer.BeginPresent();
            Raylib.EndDrawing();
            timer.EndPresent();
            RemoveLibraryShot();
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

        if (options.Profile)
        {
            Console.WriteLine(timer.Report(runtime.ActiveScene?.Name ?? "?", width, height));
            Console.WriteLine($"  {antiAliasing.Describe()}");
        }

        return 0;
    }

    /// <summary>
    /// A frame in which the game holds its time: the window keeps showing the scene as it stands and
    /// keeps answering the system (events are polled by the end of drawing), but no game time passes.
    /// </summary>
    private void HoldFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(width, height);
        Raylib.EndDrawing();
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
            runtime.Resize(width, height);
        }

        input.Read(runtime.Input, height);
        if (input.Presses(KeyboardKey.Escape) > 0)
        {
            quit = true;
        }

        if (input.Presses(KeyboardKey.F3) > 0)
        {
            renderer.ShowPhysics = !renderer.ShowPhysics;
        }

        if (input.Presses(KeyboardKey.F11) > 0)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (input.Presses(KeyboardKey.F12) > 0)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"knack-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            pendingShot = Path.Combine(Environment.CurrentDirectory, name);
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

    /// <summary>Saves what the frame drew to <paramref name="path"/>, before it is handed to the screen.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path))
            {
                Console.WriteLine($"Saved a screenshot to {path}");
                return true;
            }

            Console.Error.WriteLine($"Knack.Desktop: could not write the screenshot '{path}'");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/*
 * Checks what pointer and keyboard input does in a real window opened inside the test process.
 * Each test builds a small scene whose camera carries a probe component, runs a DesktopHost for a
 * limited number of frames and then judges what the probe noted or what the run left behind. The
 * probes keep their notes in static members, so a test has to clear or prepare them before the
 * host starts and read them after it has ended.
 */
using System.Numerics;
using Knack.Desktop.Cli;
using Knack.Desktop.Session;
using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class DesktopInputTests(DisplayFixture display)
{
    private static readonly BuildList ProbeScene = new BuildList().Add("Probe", _ =>
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<PointerProbe>();
    });

    [DisplayFact]
    public void Hold_PressesThePointerAtTheWindowPointFromTheFirstFrameOn()
    {
        var options = new DesktopOptions { Width = 320, Height = 200, Frames = 3, Hold = new Vector2(100f, 50f) };

        var frames = Run(options);

        // The pointer counts as pressed in the first frame only and as held in all three, at the
        // same window point throughout.
        Assert.Equal(
            [(true, true, new Vector2(100f, 50f)), (false, true, new Vector2(100f, 50f)), (false, true, new Vector2(100f, 50f))],
            frames);
    }

    /// <summary>
    /// The scene names no key: KeyTapper.Prepare picks it before each run, which lets several tests
    /// share this list.
    /// </summary>
    private static readonly BuildList KeyScene = new BuildList().Add("Keys", _ =>
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<KeyTapper>();
    });

    [DisplayFact]
    public void F12_SavesOnePictureOfItsOwnAndNoOther()
    {
        _ = display.Name;
        string folder = Environment.CurrentDirectory;
        // Pictures land in the current folder, which may already hold some, so the existing names
        // are noted and only new files are judged and deleted.
        var before = new HashSet<string>(Directory.GetFiles(folder, "*.png"));
        KeyTapper.Prepare(KeyTapper.F12Symbol);

        var run = HostRun.Run(new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Frames = 8 }, KeyScene, 0));

        var written = Directory.GetFiles(folder, "*.png").Where(file => !before.Contains(file)).ToList();
        // The new files go before the first assertion, so a failing test leaves none behind. For
        // the same reason the host's outcome is kept in a variable and asserted only afterwards.
        written.ForEach(File.Delete);
        HostRun.AssertSucceeded(run);
        var names = written.Select(Path.GetFileName).ToList();
        // The pattern accepts exactly one name, so no picture and two pictures both fail.
        Assert.True(names is [{ } name] && name.StartsWith("knack-", StringComparison.Ordinal), $"F12 wrote {string.Join(", ", names)}");
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void TapsBetweenTwoFrames_EachReachTheEngineAsAPressAndThenItsRelease(int taps)
    {
        _ = display.Name;
        TapBurst.Frames.Clear();
        TapBurst.Taps = taps;
        var scenes = new BuildList().Add("Taps", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.AddComponent<TapBurst>();
        });
        // A press and its release must fall in different frames, so three taps need at least 6
        // frames; 40 leave room for that.
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Frames = 40 }, scenes, 0);

        HostRun.Succeeds(host);

        var frames = TapBurst.Frames;
        Assert.Equal(taps, frames.Count(f => f.Pressed));
        Assert.Equal(taps, frames.Count(f => f.Released));
        Assert.Equal(taps, frames.Count(f => f.KeyPressed));
        Assert.Equal(taps, frames.Count(f => f.KeyReleased));
        // A click that came and went between two frames is a press in one frame and its release in
        // the next, so the game judges the press before anything is let go.
        Assert.DoesNotContain(frames, f => f.Pressed && f.Released);
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i].Pressed)
            {
                Assert.True(i + 1 < frames.Count && frames[i + 1].Released, $"the press of frame {i} is not released in the next frame");
            }
        }
        // Each tap toggles the physics view. Three taps go on, off, on, so a lost tap would leave
        // it off.
        Assert.Equal(taps % 2 == 1, host.Renderer!.ShowPhysics);
    }

    [DisplayFact]
    public void Escape_GoesToTheGame_AndNoLongerEndsTheRun()
    {
        _ = display.Name;
        KeyTapper.Prepare(KeyTapper.EscapeSymbol);

        HostRun.Succeeds(new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Frames = 20 }, KeyScene, 0));

        // One width is noted per frame, so 20 entries show that the run used its full frame count
        // and Escape did not cut it short.
        Assert.Equal(20, KeyTapper.Widths.Count);
    }

    [DisplayFact]
    public void Escape_OpensThePauseMenu_AndItsQuitEndsTheRunAtOnce()
    {
        _ = display.Name;
        PauseProbe.Prepare();
        var scenes = new BuildList().Add("Paused", PauseProbe.Build);

        // The 600 frames are only an upper limit; the menu's quit has to end the run long before.
        HostRun.Succeeds(new DesktopHost(new DesktopOptions { Width = 480, Height = 360, Frames = 600 }, scenes, 0));

        Assert.True(PauseProbe.MenuSeenOpen, "the menu never opened");
        // The lower bound fails if the run ended before the click, the upper one if quitting took
        // more than 5 frames to act.
        Assert.InRange(PauseProbe.Frames, PauseProbe.ClickFrame, PauseProbe.ClickFrame + 5);
    }

    [DisplayFact]
    public void F11_FillsTheScreen()
    {
        _ = display.Name;
        KeyTapper.Prepare(KeyTapper.F11Symbol);

        HostRun.Succeeds(new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Frames = 20 }, KeyScene, 0));

        var widths = KeyTapper.Widths;
        Assert.Equal(320, widths[0]);
        // Guards the next check: on a screen only 320 wide, the first and last widths would agree
        // without F11 doing anything.
        Assert.True(KeyTapper.MonitorWidth > 320, $"the screen is {KeyTapper.MonitorWidth} wide");
        // Only the last width is compared, so the switch may take a few frames to show.
        Assert.Equal(KeyTapper.MonitorWidth, widths[^1]);
    }

    private List<(bool Pressed, bool Held, Vector2 Position)> Run(DesktopOptions options)
    {
        _ = display.Name;
        PointerProbe.Frames.Clear();

        HostRun.Succeeds(new DesktopHost(options, ProbeScene, 0));

        // Returns a copy, because the probe's static list is cleared by the next run.
        return [.. PointerProbe.Frames];
    }
}

/*
 * Runs the desktop host in this process and checks that game time stands still while its window
 * lacks the X input focus. Each test resets the static records, runs a scene whose FocusProbe
 * moves the focus away and back and then quits, and judges the records once the run is over. Since
 * those records are static, the tests must not overlap, which the shared display collection
 * ensures.
 */
using Knack.Desktop.Cli;
using Knack.Desktop.Session;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class FocusHoldTests(DisplayFixture display)
{
    private static readonly BuildList FocusScene = new BuildList().Add("Focus", _ =>
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<FocusProbe>();
    });

    [DisplayFact]
    public void LosingTheFocus_HoldsTheGameTimeUntilItComesBack()
    {
        // Reading the name starts the lazily created display and sets DISPLAY, which the probe's
        // own X connections rely on.
        _ = display.Name;
        FocusProbe.Prepare();
        (int ExitCode, string Errors) run;
        try
        {
            // The options set no frame limit: the probe ends the run, normally at its frame 20.
            run = HostRun.Run(new DesktopHost(new DesktopOptions { Width = 320, Height = 200 }, FocusScene, 0));
        }
        finally
        {
            // Stops the probe's background thread, which otherwise polls for ten seconds and then
            // focuses the window again.
            FocusProbe.Done = true;
            FocusProbe.Restore();
        }

        HostRun.AssertSucceeded(run);
        var frames = FocusProbe.Frames;
        int away = frames.FindIndex(f => f.Frame == FocusProbe.AwayFrame);
        Assert.True(away >= 0 && away + 1 < frames.Count, $"the run ended after {frames.Count} frames");

        // The game sees the focus go in a frame or two (the one that shows the pause menu), then no
        // frame runs for the second away, and the frame back is one ordinary frame of game time.
        int held = Enumerable.Range(away, frames.Count - away - 1)
            .FirstOrDefault(i => frames[i + 1].Wall - frames[i].Wall >= 0.9 * FocusProbe.AwayMilliseconds / 1000.0, -1);
        // With 1000 ms away, a wall-clock gap of 0.9 s counts as the hold; -1 means no gap was
        // that long.
        Assert.True(held >= 0 && held <= away + 3, $"frames ran while the window was away: {string.Join(", ", frames.Skip(away).Take(6).Select(f => $"{f.Frame} at {f.Wall:F3} s"))}");
        Assert.InRange(frames[held].GameTime - frames[away].GameTime, 0, 0.1);
        // Had the second away leaked into game time, this step would be about 1 s.
        Assert.InRange(frames[held + 1].GameTime - frames[held].GameTime, 0.001, 0.05);
    }

    [DisplayFact]
    public void LosingTheFocus_OpensThePauseMenu_WhichStaysWhenTheFocusComesBack_WithTheGameHeld()
    {
        _ = display.Name;
        FocusProbe.Prepare();
        MenuWatch.Prepare();
        var scenes = new BuildList().Add("Focus", scene =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.AddComponent<FocusProbe>();
            ShellOverlay.Add(scene, level: 0, restart: false, mute: null);
            new SceneObject("Menu Watch").AddComponent<MenuWatch>();
        });
        (int ExitCode, string Errors) run;
        try
        {
            run = HostRun.Run(new DesktopHost(new DesktopOptions { Width = 320, Height = 200 }, scenes, 0));
        }
        finally
        {
            FocusProbe.Done = true;
            FocusProbe.Restore();
        }

        HostRun.AssertSucceeded(run);
        Assert.True(MenuWatch.OpenWithFocusBack, $"the menu {(double.IsNaN(MenuWatch.OpenedAt) ? "never opened" : "was not open when the focus came back")}");
        // Compared without tolerance, so a single frame's advance fails.
        Assert.Equal(MenuWatch.OpenedAt, MenuWatch.LastGameTime);
    }
}

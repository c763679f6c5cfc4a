/*
 * Takes the X input focus away from a running host's window for a second and checks that game time
 * stood still meanwhile. FocusProbe, on the scene's camera, moves the focus and logs each frame in
 * static state, which the test reads once the run has ended. Prepare must therefore come before
 * the run.
 */
using Knack.Engine.Core;
using Knack.Engine.Rendering;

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
        _ = display.Name;
        FocusProbe.Prepare();
        (int ExitCode, string Errors) run;
        try
        {
            run = HostRun.Run(new DesktopHost(new DesktopOptions { Width = 320, Height = 200 }, FocusScene, 0));
        }
        finally
        {
            // Ends the helper thread's loop even when the run threw; left going, it would take the
            // focus and tap Esc later.
            FocusProbe.Done = true;
            FocusProbe.Restore();
        }

        HostRun.AssertSucceeded(run);
        var frames = FocusProbe.Frames;
        int away = frames.FindIndex(f => f.Frame == FocusProbe.AwayFrame);
        Assert.True(away >= 0 && away + 1 < frames.Count, $"the run ended after {frames.Count} frames");
        var (_, gameBefore, wallBefore) = frames[away];
        var (_, gameAfter, wallAfter) = frames[away + 1];

        // A second away on the wall clock, one ordinary frame of game time.
        Assert.True(wallAfter - wallBefore >= 0.9 * FocusProbe.AwayMilliseconds / 1000.0,
            $"frames ran while the window was away: {wallAfter - wallBefore:F3} s between frames {FocusProbe.AwayFrame} and {FocusProbe.AwayFrame + 1}");
        // One frame at 60 per second adds about 0.017 s; the second away would add 1.
        Assert.InRange(gameAfter - gameBefore, 0.001, 0.05);
    }
}

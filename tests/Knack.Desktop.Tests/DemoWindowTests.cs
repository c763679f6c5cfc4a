/*
 * Checks that the predicted path computed by a scene is what the window really shows. The scene
 * runs twice with the same seed, size, pointer and frame count: first in DesktopHost, which saves
 * a screenshot, then in HeadlessHost, whose objects can be inspected afterwards. The points of the
 * headless path are projected to the screen and looked up in the screenshot, so both runs have to
 * stay in step frame by frame.
 */
using System.Numerics;
using Knack.Desktop.Cli;
using Knack.Desktop.Session;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Desktop.Tests;

/// <summary>
/// Plays each demonstration scene in the real window with the pointer held on the crates, and finds
/// the predicted path drawn where the same run, played headless, puts it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoWindowTests(DisplayFixture display)
{
    private const int Width = 960;
    private const int Height = 540;
    private const int Frames = 60;

    [DisplayTheory]
    [InlineData(GameScenes.Demo3D, 0.58f, 0.35f)]
    [InlineData(GameScenes.Demo2D, 0.65f, 0.46f)]
    public void HeldPointer_DrawsTheGoldPathAndTheMarker(string scene, float holdX, float holdY)
    {
        _ = display.Name;
        // The pointer is given as fractions of the window: 0.58 and 0.35 become the point (556.8,
        // 189) at 960 by 540.
        var hold = new Vector2(holdX * Width, holdY * Height);
        string folder = Directory.CreateTempSubdirectory("knack-demo-").FullName;
        string shot = Path.Combine(folder, "demo.png");
        var options = new DesktopOptions { Width = Width, Height = Height, Seed = 5, Scene = scene, Hold = hold, Frames = Frames, ScreenshotPath = shot };

        HostRun.Succeeds(new DesktopHost(options, GameScenes.CreateBuildList(), GameScenes.CreateBuildList().IndexOf(scene)));

        var picture = Picture.Load(shot);
        Directory.Delete(folder, recursive: true);

        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 5, Width, Height).Boot(scene);
        host.PointerDown(hold);
        host.Frames(Frames, DesktopOptions.CountedFrameStep);
        var path = host.Find("Predicted Path")!.GetComponent<LineRenderer>()!;
        Assert.Equal(40, path.PositionCount);
        Assert.True(host.Find("Impact Ghost") is { ActiveSelf: true }, "the marker shows in the held frame");

        var camera = Camera.Main!;
        int gold = 0;
        for (int i = 2; i < 12; i++)
        {
            var screen = camera.WorldToScreenPoint(path.GetPosition(i), Width, Height);
            // Looks for gold in a 5 by 5 box that starts 2 pixels before the projected point on
            // both axes. A point adds at most 1, however many of its pixels match.
            gold += picture.Count(screen.X - 2f, screen.Y - 2f, 5f, 5f, c => c.R > 200 && c.G > 160 && c.B < 90) > 0 ? 1 : 0;
        }

        Assert.True(gold >= 8, $"the gold path shows at {gold} of 10 of its first points");
    }
}

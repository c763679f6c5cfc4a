using System.Numerics;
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

        Assert.Equal(
            [(true, true, new Vector2(100f, 50f)), (false, true, new Vector2(100f, 50f)), (false, true, new Vector2(100f, 50f))],
            frames);
    }

    private List<(bool Pressed, bool Held, Vector2 Position)> Run(DesktopOptions options)
    {
        _ = display.Name;
        PointerProbe.Frames.Clear();

        int exitCode = new DesktopHost(options, ProbeScene, 0).Run();

        Assert.Equal(0, exitCode);
        return [.. PointerProbe.Frames];
    }
}

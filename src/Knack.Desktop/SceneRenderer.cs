/*
 * Paints a frame back to front, so each layer covers the one before it; the host calls it from the
 * engine's draw phase and also directly for held frames, when no game time passes.
 */
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>Draws one frame of the running engine: the sky backdrop, the 3D scene through the main camera, then the UI.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly WorldRenderer world = new();
    private readonly UiRenderer ui = new();
    /// <summary>
    /// Compared by reference, so UI preparation runs once per scene change; while this and the
    /// active scene are both null, it is skipped.
    /// </summary>
    private Scene? preparedFor;

    public SceneRenderer(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    public void Draw(int width, int height)
    {
        runtime.MakeCurrent();
        if (!ReferenceEquals(preparedFor, runtime.ActiveScene))
        {
            preparedFor = runtime.ActiveScene;
            ui.Prepare(runtime);
        }

        Raylib.ClearBackground(Palette.SkyBottom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.SkyTop, Palette.SkyBottom);
        // Without a main camera or a rendering module the sky stays bare, and the UI is still
        // drawn over it.
        if (Camera.Main is { } camera && runtime.GetModule<RenderingModule>() is { } rendering)
        {
            world.Draw(rendering, camera);
        }

        if (runtime.GetModule<UiModule>() is { } uiModule)
        {
            ui.Draw(uiModule, width, height);
        }
    }

    /// <summary>
    /// The runtime is left alone because the host owns it, disposing it before this renderer and
    /// closing the window after both.
    /// </summary>
    public void Dispose()
    {
        ui.Dispose();
        world.Dispose();
    }
}

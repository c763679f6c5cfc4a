using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Raylib_cs;

namespace Knack.Desktop;

/// <summary>Draws one frame of the running engine: the sky backdrop, the 3D scene through the main camera, then the UI.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly LitShaders shaders;

    public SceneRenderer(EngineRuntime runtime)
    {
        this.runtime = runtime;
        shaders = new LitShaders();
    }

    public void Draw(int width, int height)
    {
        runtime.MakeCurrent();
        Raylib.ClearBackground(Palette.SkyBottom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.SkyTop, Palette.SkyBottom);
        if (Camera.Main is { } camera)
        {
            DrawWorld(camera);
        }
    }

    public void Dispose() => shaders.Dispose();

    private void DrawWorld(Camera camera)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var view = CameraView.ToDrawing(camera);
        Raylib.BeginMode3D(view);
        shaders.BeginFrame(view.Position);
        Raylib.EndMode3D();
    }
}

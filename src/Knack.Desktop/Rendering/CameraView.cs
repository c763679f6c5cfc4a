using Knack.Engine.Rendering;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>The drawing library's camera for an engine camera.</summary>
internal static class CameraView
{
    /// <summary>The drawing camera of <paramref name="camera"/> in a window of the given size.</summary>
    public static Camera3D ToDrawing(Camera camera, int width, int height)
    {
        var transform = camera.Transform;
        var position = SpaceConversion.ToDrawing(transform.Position);
        var forward = SpaceConversion.ToDrawing(transform.Forward);
        var up = SpaceConversion.ToDrawing(transform.Up);
        return new Camera3D(position, position + forward, up, camera.FieldOfViewFor(width, height), CameraProjection.Perspective);
    }
}

using System.Numerics;

namespace Knack.Desktop.Rendering;

/// <summary>
/// The one place that converts between the engine's spaces and the drawing library's. The engine is
/// left-handed (x right, y up, z forward) and the library right-handed: positions and directions
/// negate z, rotations negate x and y of the quaternion, matrices are mirrored on both sides. Window
/// points: the engine counts pixels from the bottom-left with y up, the library from the top-left
/// with y down.
/// </summary>
internal static class SpaceConversion
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToDrawing(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 ToEngine(Vector3 drawing) => new(drawing.X, drawing.Y, -drawing.Z);

    public static Quaternion ToDrawing(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    public static Quaternion ToEngine(Quaternion drawing) => new(-drawing.X, -drawing.Y, drawing.Z, drawing.W);

    /// <summary>
    /// An engine local-to-world matrix (row vectors) as the drawing library's model matrix for meshes
    /// whose vertices went through <see cref="ToDrawing(Vector3)"/>: mirrored on both sides, which is
    /// the same as converting its translation and rotation, then transposed to column vectors.
    /// </summary>
    public static Matrix4x4 ToDrawingModel(Matrix4x4 engineLocalToWorld) =>
        Matrix4x4.Transpose(MirrorZ * engineLocalToWorld * MirrorZ);

    /// <summary>A raw mouse position (top-left origin, y down) as an engine window point.</summary>
    public static Vector2 MouseToWindow(Vector2 mouse, int windowHeight) => new(mouse.X, windowHeight - mouse.Y);

    /// <summary>An engine window point as a drawing position for screen-space drawing.</summary>
    public static Vector2 WindowToDrawing(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>A pivot (0..1 from a rectangle's bottom-left) as pixels from the rectangle's top-left corner.</summary>
    public static Vector2 PivotToDrawing(Vector2 pivot, Vector2 size) => new(pivot.X * size.X, (1f - pivot.Y) * size.Y);

    /// <summary>A turn on screen (degrees counter-clockwise with y up) as the drawing library's (clockwise with y down).</summary>
    public static float ScreenTurnToDrawing(float degrees) => -degrees;
}

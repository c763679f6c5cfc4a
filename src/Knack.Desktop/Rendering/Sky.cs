using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// The backdrop every scene shares: a vertical gradient over the whole window, from the sky's top
/// colour at the top edge to its bottom colour at the bottom edge.
/// </summary>
internal static class Sky
{
    /// <summary>
    /// How far in front of the far end of the screen's depth range the sky is drawn behind a 3D scene:
    /// a few steps of a 24-bit depth buffer, nearer than the cleared depth and farther than anything
    /// a perspective camera shows within hundreds of kilometres.
    /// </summary>
    private const float BehindEverything = 1f / (1 << 20);

    /// <summary>The gradient over the whole window, over what is there.</summary>
    public static void Draw(int width, int height) =>
        Raylib.DrawRectangleGradientV(0, 0, width, height, Palette.SkyTop, Palette.SkyBottom);

    /// <summary>
    /// The same gradient, pixel for pixel, drawn during a 3D pass after its solid surfaces and before
    /// anything that blends over what is behind it: at the far end of the depth range, so the depth
    /// test leaves every pixel a surface already covers unshaded. The 3D pass's matrices are kept.
    /// </summary>
    public static void DrawBehind(int width, int height)
    {
        // A flush starts the next shapes at the screen-space depth the library gives 2D drawing:
        // the far end of its window projection, which the lift brings just in front of.
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Raymath.MatrixTranslate(0f, 0f, BehindEverything));
        Rlgl.DisableDepthMask();
        Draw(width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }
}

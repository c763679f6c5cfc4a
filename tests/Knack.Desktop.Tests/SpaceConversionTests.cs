/*
 * Checks that vectors, rotations, matrices and cameras converted for the drawing library give the
 * same picture as the engine. The rotation, matrix and camera tests each send one input down two
 * paths, the engine's own and the converted one, and compare where they end. For the camera,
 * BootCamera runs a small scene in a headless host of the window's size, and the shared points are
 * projected by both sides.
 */
using System.Numerics;
using Knack.Desktop.Rendering;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Raylib_cs;

namespace Knack.Desktop.Tests;

public sealed class SpaceConversionTests
{
    private static readonly Vector3[] Points =
    [
        new(0f, 1f, 2f),
        new(-1.5f, 0.2f, 4f),
        new(2f, -0.7f, 9f),
        new(0.3f, 2.5f, 1.2f),
    ];

    /// <summary>
    /// The first size has exactly the 16:9 that BootCamera sets as FitAspect. The others are
    /// narrower (1.33, 0.56 and 1.67), so both projections must also agree where the window does
    /// not fit.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 800, 600 }, { 720, 1280 }, { 333, 200 } };

    [Fact]
    public void Rotation_ConvertedQuaternion_TurnsConvertedVectorsTheSameWay()
    {
        var rotation = Rotations.FromEuler(25f, -40f, 70f);
        var v = new Vector3(0.3f, -1.2f, 2f);

        var drawn = Vector3.Transform(SpaceConversion.ToDrawing(v), SpaceConversion.ToDrawing(rotation));

        AssertClose(SpaceConversion.ToDrawing(Vector3.Transform(v, rotation)), drawn);
        // Compared exactly, without the tolerance of AssertClose: a round trip that renormalised
        // the quaternion, or returned its negation, could fail here although it turns vectors the
        // same way.
        Assert.Equal(rotation, SpaceConversion.ToEngine(SpaceConversion.ToDrawing(rotation)));
    }

    [Fact]
    public void ModelMatrix_OfAnEngineTransform_PlacesConvertedVerticesWhereTheEngineDoes()
    {
        // Row vectors apply the factors from left to right: scale, turn, then move. The scale
        // differs per axis, so a swapped order shows up in the result.
        var world = Matrix4x4.CreateScale(0.5f, 2f, 1.5f)
            * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(10f, 120f, -30f))
            * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var vertex = new Vector3(0.2f, -0.4f, 0.9f);

        // The drawing library multiplies column vectors: transpose back to use System.Numerics.
        var model = Matrix4x4.Transpose(SpaceConversion.ToDrawingModel(world));

        AssertClose(SpaceConversion.ToDrawing(Vector3.Transform(vertex, world)), Vector3.Transform(SpaceConversion.ToDrawing(vertex), model));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Camera_EngineProjection_MatchesTheDrawnPicture(int width, int height)
    {
        var camera = BootCamera(width, height);
        var view = CameraView.ToDrawing(camera, width, height);

        foreach (var point in Points)
        {
            var engine = camera.WorldToScreenPoint(point);
            var drawn = Raylib.GetWorldToScreenEx(SpaceConversion.ToDrawing(point), view, width, height);
            // The library measures y from the top and the engine from the bottom, so the drawn
            // point is flipped before comparing.
            var window = SpaceConversion.MouseToWindow(drawn, height);

            Assert.Equal(engine.X, window.X, 0.05f);
            Assert.Equal(engine.Y, window.Y, 0.05f);
        }
    }

    [Fact]
    public void MouseToWindow_FlipsYAboutTheWindowHeight()
    {
        Assert.Equal(new Vector2(10f, 700f), SpaceConversion.MouseToWindow(new Vector2(10f, 20f), 720));
        Assert.Equal(new Vector2(10f, 20f), SpaceConversion.WindowToDrawing(new Vector2(10f, 700f), 720));
        // A pivot also changes from bottom-up to top-down, and from fractions to pixels: 0.25 *
        // 100 = 25 and (1 - 0.75) * 40 = 10.
        Assert.Equal(new Vector2(25f, 10f), SpaceConversion.PivotToDrawing(new Vector2(0.25f, 0.75f), new Vector2(100f, 40f)));
    }

    private static Camera BootCamera(int width, int height)
    {
        var scenes = new BuildList().Add("View", _ =>
        {
            var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            obj.Transform.Position = new Vector3(0.4f, 1.6f, -3f);
            obj.Transform.Rotation = Rotations.FromEuler(18f, 12f, 4f);
            var camera = obj.AddComponent<Camera>();
            camera.FieldOfView = 50f;
            camera.FitAspect = 16f / 9f;
        });
        var host = new HeadlessHost(scenes, width: width, height: height).Boot();
        host.Frame();
        return host.FindFirst<Camera>()!;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

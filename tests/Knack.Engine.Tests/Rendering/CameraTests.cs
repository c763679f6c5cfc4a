/*
 * Checks how a camera maps between world and window: a point to the screen and back, a ray through
 * a pixel, and the field of view fitted to a given aspect. Window sizes are passed to each call
 * instead of being read from a window, so one camera can be tried at any shape. Screen points are
 * in pixels with Y growing upward, and their Z holds the depth in front of the camera. MakeCamera
 * supplies the camera for each test.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 800, 600 }, { 1920, 1080 }, { 720, 1280 }, { 333, 101 } };

    /// <summary>Every window size, with the field of view as set and fitted to 16:9.</summary>
    public static TheoryData<int, int, float> WindowSizesAndFits
    {
        // Yields two rows for each of the five sizes; a fit aspect of 0 stands for no fitting.
        get
        {
            var data = new TheoryData<int, int, float>();
            foreach (var size in WindowSizes)
            {
                data.Add((int)size[0], (int)size[1], 0f);
                data.Add((int)size[0], (int)size[1], 16f / 9f);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizesAndFits))]
    public void WorldToScreen_ThenScreenToWorld_ReturnsThePoint(int width, int height, float fitAspect)
    {
        var camera = MakeCamera(new Vector3(-13f, 6.5f, -2f), Rotations.FromEuler(20f, 40f, 5f), 55f);
        camera.FitAspect = fitAspect;
        Vector3[] points = [new(0, 1, 8), new(-5.2f, 1.1f, 0), new(2f, -1f, 3f), new(-14f, 6f, 4f)];

        foreach (var world in points)
        {
            var screen = camera.WorldToScreenPoint(world, width, height);
            // The depth in screen.Z is what makes the way back possible, since a pixel alone gives
            // only a direction.
            var back = camera.ScreenToWorldPoint(screen, width, height);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void WorldToScreen_PutsTheViewCentreMidWindow_AndUpIsUp(int width, int height)
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, 60f);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10), width, height);
        // A point straight ahead lands on half the window size, which is not a whole number for
        // 333 by 101 (166.5 and 50.5).
        Assert.Equal(width / 2f, centre.X, 2);
        Assert.Equal(height / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);

        // At the top edge of the view the half-angle of the vertical field of view is reached.
        float top = 10f * MathF.Tan(Rotations.ToRadians(30f));
        Assert.Equal(height, camera.WorldToScreenPoint(new Vector3(0, top, 10), width, height).Y, 1);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 10), width, height).X > width / 2f);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void ScreenPointToRay_PassesThroughTheProjectedPoint(int width, int height)
    {
        var camera = MakeCamera(new Vector3(1f, 2f, -6f), Rotations.FromEuler(10f, -15f, 0f), 60f);
        var world = new Vector3(0.5f, 1.2f, 2f);

        var screen = camera.WorldToScreenPoint(world, width, height);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), width, height);

        var toPoint = world - ray.Origin;
        // Taking away the part of toPoint along the ray leaves its distance from the ray at right
        // angles. This holds only if Direction has unit length.
        var offRay = toPoint - (Vector3.Dot(toPoint, ray.Direction) * ray.Direction);
        Assert.True(offRay.Length() < 1e-3f, $"the ray misses by {offRay.Length()} m");
    }

    [Theory]
    [InlineData(3840, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(900, 2100)]
    [InlineData(101, 333)]
    public void FitAspect_NarrowerWindows_KeepTheSidesInView_WiderOnesTheTopAndBottom(int width, int height)
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, 50f);
        camera.FitAspect = 16f / 9f;
        // Half extents of the fitted 16:9 view at depth 10: about 4.66 high and 8.29 wide for 50
        // degrees. Together they give its upper right corner.
        float halfHeight = 10f * MathF.Tan(Rotations.ToRadians(25f));
        float halfWidth = halfHeight * 16f / 9f;

        var corner = camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, 10f), width, height);

        // Compares width / height with 16 / 9 in whole numbers, free of rounding: 1920 by 1080
        // gives 17280 on both sides and so counts as wide.
        if (width * 9 >= height * 16)
        {
            Assert.Equal(50f, camera.FieldOfViewFor(width, height));
            Assert.Equal(height, corner.Y, 1);
        }
        else
        {
            // The point at the right edge of the wide view stays on the right edge; more shows above and below.
            Assert.Equal(width, corner.X, 1);
            // For 1080 by 1920 the corner lies 540 * 9 / 16 = 303.75 pixels above the middle, at
            // 1263.75, well below the top edge.
            Assert.InRange(corner.Y, height / 2f, height - 1f);
            Assert.True(camera.FieldOfViewFor(width, height) > 50f);
        }
    }

    [Fact]
    public void FitAspect_Unset_KeepsTheVerticalFieldOfViewAtEveryShape()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, 50f);

        // Both windows are far narrower than 16:9, the shapes at which a fitted camera would widen
        // its view.
        Assert.Equal(50f, camera.FieldOfViewFor(720, 1280));
        Assert.Equal(50f, camera.FieldOfViewFor(100, 2000));
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        TestGame.Boot(TestGame.Empty);
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}

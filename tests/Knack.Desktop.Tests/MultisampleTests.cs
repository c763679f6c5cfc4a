using System.Numerics;
using System.Text.RegularExpressions;
using Knack.Desktop.Cli;
using Knack.Desktop.Rendering;
using Knack.Desktop.Session;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GamePalette = Knack.Shell.Palette;
using Material = Knack.Engine.Rendering.Material;

namespace Knack.Desktop.Tests;

/// <summary>
/// Draws a square turned by 20 degrees against the sky, with and without samples, in a window that is
/// resized to a tall and to a wide shape before its picture is taken, and reads how its edges blend.
/// An edge pixel drawn with N samples takes k/N of the square's colour: the blends seen tell how many
/// samples each pixel really had.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MultisampleTests(DisplayFixture display)
{
    private const int ShotFrame = 12;

    [DisplayTheory]
    [InlineData(2, 270, 480)]
    [InlineData(8, 270, 480)]
    [InlineData(2, 640, 360)]
    [InlineData(8, 640, 360)]
    public void TurnedSquare_AfterAResize_HasBlendedEdgesWithSamples_InSteps_OfTheSamplesReported(int asked, int width, int height)
    {
        _ = display.Name;

        var (sharp, _) = Draw(0, width, height);
        var (smooth, line) = Draw(asked, width, height);

        var used = Regex.Match(line, @"^anti-aliasing: (\d+)x MSAA");
        Assert.True(used.Success, $"no samples were used for the {asked}x asked: {line}");
        int samples = int.Parse(used.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(samples == asked || line.Contains($"for the {asked}x asked", StringComparison.Ordinal), line);

        var sharpEdges = EdgeBlends.Read(sharp);
        var smoothEdges = EdgeBlends.Read(smooth);
        Assert.True(smoothEdges.SquareRows > height / 4, $"the square covers only {smoothEdges.SquareRows} rows");
        Assert.True(smoothEdges.Blended >= smoothEdges.SquareRows, $"{smoothEdges.Blended} blended pixels over {smoothEdges.SquareRows} rows with {samples}x");
        Assert.True(sharpEdges.Blended * 20 < smoothEdges.Blended, $"{sharpEdges.Blended} blended pixels without samples, {smoothEdges.Blended} with {samples}x");

        // Every blend is a whole number of samples, and a long edge shows each of the N-1 steps.
        var steps = smoothEdges.Steps(samples);
        Assert.True(steps.OffStep * 10 < smoothEdges.Blended, $"{steps.OffStep} of {smoothEdges.Blended} blends fall between the steps of {samples} samples");
        Assert.Equal(samples - 1, steps.Seen);
    }

    [DisplayFact]
    public void Target_OfNoSize_DrawsStraightIntoTheWindow_AndOneTheRendererRefuses_GivesUpForGood()
    {
        _ = display.Name;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(64, 48, "Knack target");
        try
        {
            using var target = MultisampleTarget.Create(4, out string? problem);
            Assert.True(target is not null, problem);

            // A minimised window has no pixels: the frame goes to the window, nothing is allocated.
            Assert.Equal(Color.Red, Frame(target, 0, 0, Color.Red));
            Assert.Equal((0, null), (target.Samples, target.Problem));

            Assert.Equal(Color.Blue, Frame(target, 64, 48, Color.Blue));
            Assert.InRange(target.Samples, 2, target.MaxSamples);

            // Wider than any renderer stores: the target gives up, and frames are drawn as without it.
            Assert.Equal(Color.Green, Frame(target, 1 << 20, 48, Color.Green));
            Assert.Equal(0, target.Samples);
            Assert.Contains("no 4x buffers of 1048576x48", target.Problem, StringComparison.Ordinal);
            Assert.Equal(Color.Yellow, Frame(target, 64, 48, Color.Yellow));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Clears a frame through <paramref name="target"/> and reads the window's middle pixel back before it is shown.</summary>
    private static Color Frame(MultisampleTarget target, int width, int height, Color clear)
    {
        Raylib.BeginDrawing();
        target.Begin(width, height);
        Raylib.ClearBackground(clear);
        target.Resolve();
        var image = Raylib.LoadImageFromScreen();
        var seen = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return seen;
    }

    private static (Picture Picture, string Line) Draw(int samples, int width, int height)
    {
        string folder = Directory.CreateTempSubdirectory("knack-msaa-").FullName;
        string shot = Path.Combine(folder, "square.png");
        try
        {
            WindowResizer.Size = (width, height);
            var options = new DesktopOptions { Width = 320, Height = 200, Msaa = samples, ScreenshotPath = shot, Frames = ShotFrame };
            var host = new DesktopHost(options, new BuildList().Add("Square", BuildSquare), 0);

            HostRun.Succeeds(host);

            var picture = Picture.Load(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            return (picture, host.AntiAliasingLine);
        }
        finally
        {
            WindowResizer.Size = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void BuildSquare(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<WindowResizer>();

        var square = new SceneObject("Square");
        square.Transform.Rotation = Rotations.FromEuler(0f, 0f, 20f);
        square.Transform.LocalScale = new Vector3(1.6f, 1.6f, 0.2f);
        var renderer = square.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Box;
        renderer.SharedMaterials = [new Material("Square", GamePalette.CupRed)];
    }
}

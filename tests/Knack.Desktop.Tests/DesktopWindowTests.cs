using Raylib_cs;

namespace Knack.Desktop.Tests;

public sealed class DesktopWindowTests
{
    [DisplayFact]
    public void Screenshot_OfAScene_IsARealPictureOfTheAskedSize()
    {
        string folder = Directory.CreateTempSubdirectory("knack-shot-").FullName;
        string shot = Path.Combine(folder, "scene.png");
        try
        {
            using var display = VirtualDisplay.Acquire();

            var (exitCode, output, error) = DesktopProcess.Run(display.Name,
                "--scene", "1", "--seed", "1", "--size", "640x360", "--screenshot", shot, "--frames", "90");

            Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            Assert.Contains(shot, output, StringComparison.Ordinal);
            Assert.Equal([shot], Directory.GetFiles(folder));
            var (width, height, colours) = ReadPicture(shot);
            Assert.Equal((640, 360), (width, height));
            Assert.True(colours >= 32, $"the picture has only {colours} distinct colours");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--size", "12")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--frames")]
    public void BadArguments_ExitWithCodeTwoAndOneLine(params string[] args)
    {
        var (exitCode, output, error) = DesktopProcess.Run(null, args);

        Assert.Equal(2, exitCode);
        Assert.Empty(output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("Knack.Desktop: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void NoDisplay_FailsWithAReasonInsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (exitCode, _, error) = DesktopProcess.Run(null, "--frames", "1");

        Assert.Equal(1, exitCode);
        Assert.Contains("no display", error, StringComparison.Ordinal);
    }

    private static unsafe (int Width, int Height, int Colours) ReadPicture(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            for (int i = 0; i < image.Width * image.Height; i++)
            {
                var c = pixels[i];
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }

            Raylib.UnloadImageColors(pixels);
            return (image.Width, image.Height, distinct.Count);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

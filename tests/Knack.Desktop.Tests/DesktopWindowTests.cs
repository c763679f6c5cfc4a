namespace Knack.Desktop.Tests;

[Collection(ChildProcessCollection.Name)]
public sealed class DesktopWindowTests(DisplayFixture display)
{
    [DisplayFact]
    public void Screenshot_OfAGameScene_IsARealPictureOfTheAskedSize()
    {
        string folder = Directory.CreateTempSubdirectory("knack-shot-").FullName;
        string shot = Path.Combine(folder, "scene.png");
        try
        {
            var (exitCode, output, error) = DesktopProcess.Run(display.Name,
                "--scene", "1", "--seed", "1", "--size", "640x360", "--screenshot", shot, "--frames", "90");

            Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            Assert.Contains(shot, output, StringComparison.Ordinal);
            Assert.Equal([shot], Directory.GetFiles(folder));
            var picture = Picture.Load(shot);
            Assert.Equal((640, 360), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() >= 32, $"the picture has only {picture.DistinctColours()} distinct colours");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Profile_OnTheVirtualScreensSoftwareRenderer_ReportsAntiAliasingOffByDefault_AndAsAsked()
    {
        var (exitCode, output, error) = DesktopProcess.Run(display.Name, "--scene", "1", "--size", "320x180", "--frames", "20", "--profile");
        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Contains("anti-aliasing: off (off by default on the software renderer '", output, StringComparison.Ordinal);

        (exitCode, output, error) = DesktopProcess.Run(display.Name, "--scene", "1", "--size", "320x180", "--frames", "20", "--profile", "--msaa", "4");
        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Contains("anti-aliasing: 4x MSAA (asked on the command line", output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Screenshot_TakenTwice_IsTheSamePictureWhateverTheFramesCost()
    {
        // The gauge's needle swings from 2 s on: a frame that advanced by its real duration would
        // leave it at another angle in each run.
        string folder = Directory.CreateTempSubdirectory("knack-shot-").FullName;
        try
        {
            string[] shots = [Path.Combine(folder, "first.png"), Path.Combine(folder, "second.png")];
            foreach (string shot in shots)
            {
                var (exitCode, _, error) = DesktopProcess.Run(display.Name,
                    "--scene", "1", "--seed", "5", "--size", "320x180", "--screenshot", shot, "--frames", "150");
                Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            }

            Assert.Equal(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[1]));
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

    [Theory]
    [InlineData(null, "no display (neither DISPLAY")]
    [InlineData(":4711", "no display at ':4711'")]
    public void NoDisplay_FailsWithAReasonInsteadOfCrashing(string? displayName, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (exitCode, _, error) = DesktopProcess.Run(displayName, "--frames", "1");

        Assert.Equal(1, exitCode);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}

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

    [Fact]
    public void Help_PrintsTheOptionsAndExitsWithCodeZero()
    {
        var (exitCode, output, error) = DesktopProcess.Run(null, "--help");

        Assert.Equal(0, exitCode);
        Assert.Empty(error);
        foreach (string option in new[] { "--scene", "--seed", "--screenshot", "--frames", "--profile", "--help" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [DisplayFact]
    public void Profile_PrintsTheDrawingCostOfTheSceneOnExit()
    {
        var (exitCode, output, error) = DesktopProcess.Run(display.Name,
            "--scene", "Level1", "--seed", "1", "--size", "320x180", "--frames", "40", "--profile");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Matches(@"frame timer: scene Level1, 320x180, \d+ frames", output);
        Assert.Matches(@"draw +mean \d+\.\d\d ms, p95 \d+\.\d\d ms \(\d+ % of the 16\.7 ms budget\)", output);
        Assert.Matches(@"frame +mean \d+\.\d\d ms, p95 \d+\.\d\d ms", output);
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

    [LinuxTheory]
    [InlineData(null, "no display (neither DISPLAY")]
    [InlineData(":4711", "no display at ':4711'")]
    public void NoDisplay_FailsWithAReasonInsteadOfCrashing(string? displayName, string reason)
    {
        var (exitCode, _, error) = DesktopProcess.Run(displayName, "--frames", "1");

        Assert.Equal(1, exitCode);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}

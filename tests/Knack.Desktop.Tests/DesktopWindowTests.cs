
/*
 * Runs the built host as users do and judges it by exit code, printed text and saved pictures. The
 * codes fall into three groups: 0 for a finished run, 1 for a run that could not open its window
 * or write its picture, and 2 for arguments that cannot be used. A failure has to be a single line
 * on standard error, which rules out a stack trace. Tests that save pictures each make a temporary
 * folder and delete it in a finally block, so a failed assertion leaves nothing behind.
 */
namespace Knack.Desktop.Tests;

/// <summary>The desktop host started as a child process: its pictures, its profile, its command line and its failures.</summary>
public sealed class DesktopWindowTests(OwnDisplayFixture display) : IClassFixture<OwnDisplayFixture>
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
            // The picture must be the only file in the folder, so a temporary file left beside it
            // fails the test.
            Assert.Equal([shot], Directory.GetFiles(folder));
            var picture = Picture.Load(shot);
            Assert.Equal((640, 360), (picture.Width, picture.Height));
            // A blank or single-coloured frame would have the right size too; asking for 32
            // distinct colours shows that a scene was drawn.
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
        // The expected text stops at the opening quote because the renderer's name follows and
        // differs between machines. The test needs a display that draws in software, since the
        // default is off for that reason.
        Assert.Contains("anti-aliasing: off (off by default on the software renderer '", output, StringComparison.Ordinal);

        (exitCode, output, error) = DesktopProcess.Run(display.Name, "--scene", "1", "--size", "320x180", "--frames", "20", "--profile", "--msaa", "4");
        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Contains("anti-aliasing: 4x MSAA (asked on the command line", output, StringComparison.Ordinal);
    }

    [DisplayTheory]
    [InlineData("2")]
    [InlineData("8")]
    public void Msaa_OtherThanFour_DrawsWithSamples_AndTheProfileSaysHowMany(string asked)
    {
        string folder = Directory.CreateTempSubdirectory("knack-shot-").FullName;
        string shot = Path.Combine(folder, "scene.png");
        try
        {
            var (exitCode, output, error) = DesktopProcess.Run(display.Name,
                "--scene", "1", "--seed", "1", "--size", "480x270", "--frames", "30", "--profile", "--msaa", asked, "--screenshot", shot);

            Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            // The renderer may not offer the count asked for, so the line has two forms. Group 1
            // is the count used and group 4 the count asked, present only when they differ: "4x
            // MSAA, the renderer's most, for the 8x asked" gives 4 and 8.
            var line = System.Text.RegularExpressions.Regex.Match(output, @"anti-aliasing: (\d+)x MSAA(, the renderer's (most|nearest), for the (\d+)x asked)? \(asked on the command line");
            Assert.True(line.Success, $"no line on the samples drawn with: {output}");
            string used = line.Groups[1].Value;
            // Either the count asked was used, or the line admits the difference by naming it. A
            // silent fallback to another count fails.
            Assert.True(used == asked || line.Groups[4].Value == asked, line.Value);
            Assert.True(Picture.Load(shot).DistinctColours() >= 32, "the picture is blank");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Msaa_OnARendererWithoutMultisampling_DrawsWithoutIt_AndTheProfileSaysWhy()
    {
        // Mesa's simplest software renderer stores one sample per pixel.
        var softpipe = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["GALLIUM_DRIVER"] = "softpipe" };
        string folder = Directory.CreateTempSubdirectory("knack-shot-").FullName;
        string shot = Path.Combine(folder, "scene.png");
        try
        {
            // The two variables reach only this child process, so other tests keep their usual
            // renderer.
            var (exitCode, output, error) = DesktopProcess.RunWith(softpipe, display.Name,
                "--scene", "1", "--seed", "1", "--size", "320x180", "--frames", "10", "--profile", "--msaa", "8", "--screenshot", shot);

            Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            Assert.Contains("anti-aliasing: off, for the 8x asked: the renderer stores no multisampled pixels", output, StringComparison.Ordinal);
            // Shows that the chosen driver was really in use; without it, the line above could not
            // be put down to a renderer that lacks multisampling.
            Assert.Contains("renderer 'softpipe'", output, StringComparison.Ordinal);
            Assert.True(Picture.Load(shot).DistinctColours() >= 32, "the picture is blank");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Screenshot_ThatCannotBeWritten_FailsWithOneLineAndExitCode1()
    {
        // A device that takes no bytes: opening it works, every write fails for want of space.
        string folder = Directory.CreateTempSubdirectory("knack-shot-").FullName;
        string shot = Path.Combine(folder, "full.png");
        // The link has a name ending in .png, so the path passes the argument check and the
        // failure comes only when the picture is written. Deleting the folder later removes the
        // link and not the device.
        File.CreateSymbolicLink(shot, "/dev/full");
        try
        {
            var (exitCode, output, error) = DesktopProcess.Run(display.Name,
                "--scene", "1", "--seed", "1", "--size", "320x180", "--screenshot", shot, "--frames", "5");

            Assert.Equal(1, exitCode);
            // The success message must not appear, so it may only be printed once the write has
            // worked.
            Assert.DoesNotContain("Saved", output, StringComparison.Ordinal);
            string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines is [{ } line] && line.Contains($"could not write the screenshot '{shot}'", StringComparison.Ordinal), $"standard error: {error}");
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
                // At the counted step of 1/60 s, 150 frames reach 2.5 s, half a second into the
                // needle's swing. A shorter run would compare two pictures of a needle at rest and
                // prove little.
                var (exitCode, _, error) = DesktopProcess.Run(display.Name,
                    "--scene", "1", "--seed", "5", "--size", "320x180", "--screenshot", shot, "--frames", "150");
                Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
            }

            // The files are compared byte by byte, so both the drawing and the PNG encoding have
            // to repeat exactly.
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
        // No display is given, so the help has to be printed without opening a window.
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
        // Timings change from run to run, so these patterns check the form of the lines and not
        // the numbers. The 16.7 ms budget is one frame at 60 frames per second.
        Assert.Matches(@"frame timer: scene Level1, 320x180, \d+ frames", output);
        Assert.Matches(@"draw +mean \d+\.\d\d ms, p95 \d+\.\d\d ms \(\d+ % of the 16\.7 ms budget\)", output);
        Assert.Matches(@"frame +mean \d+\.\d\d ms, p95 \d+\.\d\d ms", output);
    }

    [Theory]
    [InlineData("--size", "12")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--frames")]
    [InlineData("--bogus", "--help")]
    [InlineData("--seed", "x", "--help")]
    public void BadArguments_ExitWithCodeTwoAndOneLine(params string[] args)
    {
        // Running without a display shows the order of checks: arguments and the scene name are
        // judged first, as a missing display would otherwise end the run with code 1.
        var (exitCode, output, error) = DesktopProcess.Run(null, args);

        Assert.Equal(2, exitCode);
        Assert.Empty(output);
        // TrimEnd removes the final line break, which would otherwise add an empty second entry to
        // the split.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("Knack.Desktop: ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The two rows cover DISPLAY being absent and DISPLAY naming a server that does not answer;
    /// each gets a reason of its own, so a user can tell the cases apart.
    /// </summary>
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

    [LinuxFact]
    public void DisplayThatRefusesTheWindow_FailsWithTheLibrarysReasonInsteadOfCrashing()
    {
        using var server = RefusingDisplay.Start();

        var (exitCode, _, error) = DesktopProcess.Run($":{server.Number}", "--frames", "1");

        Assert.True(exitCode == 1, $"exit code {exitCode}: {error}");
        Assert.Single(error.TrimEnd().Split('\n'));
        // This reason differs from the "no display at" one: the host got as far as opening the
        // window, and the window library's own error is passed on within the single line.
        Assert.Contains($"cannot open a window on this display (GLFW: Error: 65550 Description: X11: Failed to open display :{server.Number})", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A server with no other client resets when its last client leaves, dropping a window that
    /// connects meanwhile; one started with -terminate ends instead, so a host that lets its own
    /// check of the display leave before the window connects fails on it every time.
    /// </summary>
    [XvfbFact]
    public void LoneServerThatEndsWithItsLastClient_StillTakesTheWindow()
    {
        // This server belongs to the test alone, because it ends as soon as its last client leaves
        // and would take the shared display down with it.
        using var server = VirtualDisplay.Start("-terminate");

        var (exitCode, _, error) = DesktopProcess.Run(server.Name, "--frames", "2");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
    }

    [DisplayFact]
    public void DisplayThatCannotMakeTheWindowsContext_FailsWithTheLibrarysReasonInsteadOfCrashing()
    {
        // The software renderer capped below the GL level the window library asks for: the display
        // takes the connection but makes no context for the window.
        var capped = new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" };

        // The display is the one other tests open windows on; only the variable set for this child
        // makes the context fail.
        var (exitCode, _, error) = DesktopProcess.RunWith(capped, display.Name, "--frames", "1");

        Assert.True(exitCode == 1, $"exit code {exitCode}: {error}");
        Assert.Single(error.TrimEnd().Split('\n'));
        // The text ends inside the library's message, without the closing bracket, so details that
        // follow may vary.
        Assert.Contains("cannot open a window on this display (GLFW: Error: 65543 Description: GLX: Failed to create context", error, StringComparison.Ordinal);
    }
}


namespace Knack.Desktop.Tests;

/// <summary>The autoplayer in the window, started as a child process, and its recording replayed headless.</summary>
public sealed class AutoplayProcessTests(OwnDisplayFixture display) : IClassFixture<OwnDisplayFixture>
{
    [DisplayFact]
    public void Autoplay_InTheWindow_PlaysAndItsRecordingReplaysHeadlessToTheSameState()
    {
        string folder = Directory.CreateTempSubdirectory("knack-autoplay-").FullName;
        string file = Path.Combine(folder, "autoplay.replay");
        try
        {
            // Past the start-up scene and through level 1's gauge.
            string played = DesktopProcess.StateHash(DesktopProcess.Run(display.Name,
                "--autoplay", "--seed", "8", "--size", "320x180", "--frames", "400", "--record", file));

            Assert.Contains(" down 323", File.ReadAllText(file), StringComparison.Ordinal);
            Assert.Equal(played, DesktopProcess.StateHash(DesktopProcess.Run(null, "--replay", file, "--headless")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

}

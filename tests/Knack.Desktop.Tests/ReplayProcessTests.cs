
/*
 * Runs the game as a child process and judges it by its state hash, exit code and output. A
 * recording made in the window must end in the same state when replayed headless and in the
 * window, and files that cannot be played must be refused with one line. Files live in temporary
 * places that are removed even when a check fails.
 */
namespace Knack.Desktop.Tests;

/// <summary>Replays, recorded in the window and played back in it and headless, started as child processes.</summary>
public sealed class ReplayProcessTests(OwnDisplayFixture display) : IClassFixture<OwnDisplayFixture>
{
    [DisplayFact]
    public void Replay_RecordedInTheWindow_GivesTheSameStateHashHeadlessAndInTheWindow()
    {
        string folder = Directory.CreateTempSubdirectory("knack-replay-").FullName;
        string file = Path.Combine(folder, "level2.replay");
        try
        {
            // Level 2 with the guide held: its swing and the physics of the props run through the recording.
            string recorded = DesktopProcess.StateHash(DesktopProcess.Run(display.Name,
                "--scene", "2", "--seed", "4", "--size", "320x180", "--hold", "100,50", "--frames", "200", "--record", file));
            Assert.True(File.Exists(file));

            // No seed, scene or size is passed: the replay file has to supply them.
            Assert.Equal(recorded, DesktopProcess.StateHash(DesktopProcess.Run(null, "--replay", file, "--headless")));
            Assert.Equal(recorded, DesktopProcess.StateHash(DesktopProcess.Run(display.Name, "--replay", file)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }


    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("knack-replay 9\nseed 1\n", "format version 9")]
    [InlineData("knack-replay 1\nseed 1\nscene 0\nwindow 320 180\nf 0.016\nf 0.0", "cut short")]
    [InlineData("knack-replay 1\nseed 1\nscene 0\nwindow 320 180\nf 0.016 move 1\nend 1\n", "line 5: a move needs")]
    [InlineData("knack-replay 1\nseed 1\nscene 99\nwindow 320 180\nend 0\n", "scene 99, which this build does not have")]
    public void Replay_AFileThatCannotBePlayed_ExitsWithCodeTwoAndOneLine(string text, string reason)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            var (exitCode, output, error) = DesktopProcess.Run(null, "--replay", file, "--headless");

            Assert.Equal(2, exitCode);
            Assert.Empty(output);
            // TrimEnd drops the final line break, which would otherwise count as a second line.
            // Empty output would pass here too, but fails the check for the reason below.
            Assert.Single(error.TrimEnd().Split('\n'));
            Assert.Contains(reason, error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

}

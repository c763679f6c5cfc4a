/*
 * Replays a scene with a fixed seed and scripted pointer and compares the state hashes that
 * ReplayProgram yields, one line per frame. One test starts three processes of this assembly and
 * reads their printed lines; the other steps two replays in turn within this process. Both end in
 * AssertSame, which reports the first frame that differs.
 */
using System.Diagnostics;

namespace Knack.Game.Tests.Determinism;

/// <summary>
/// One seed and one input script give the same game: in every process, and in two hosts that run
/// side by side in one process (the premise of predicting with twin worlds).
/// </summary>
public class DeterminismTests
{
    /// <summary>
    /// Seeds both the host and the pointer script.
    /// </summary>
    private const int Seed = 7;
    /// <summary>
    /// 15 s of play at 60 frames a second, or 18 rounds of the 50-frame pointer pattern.
    /// </summary>
    private const int Frames = 900;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SameSeedAndInput_GiveTheSameStateInThreeProcesses(int scene)
    {
        // ToArray starts all three processes before any is waited for, so they run side by side.
        var runs = Enumerable.Range(0, 3).Select(_ => StartReplay(scene)).ToArray();
        var outputs = runs.Select(Finish).ToArray();

        // Only the first output is checked against the frame count; AssertSame then holds the
        // others to the same length.
        Assert.Equal(Frames, outputs[0].Length);
        for (int i = 1; i < outputs.Length; i++)
        {
            AssertSame(outputs[0], outputs[i], $"process 1 and process {i + 1} of scene {scene}");
        }
    }

    /// <summary>
    /// Level 4 keeps class-level state that two hosts in one process would share, so only the other
    /// levels can run as twins here.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TwinHostsInOneProcess_StayEqualFrameByFrame(int scene)
    {
        // Replay is lazy: its host boots at the first MoveNext, and disposing the enumerator
        // disposes the host.
        using var first = ReplayProgram.Replay(scene, Seed, Frames).GetEnumerator();
        using var second = ReplayProgram.Replay(scene, Seed, Frames).GetEnumerator();
        var a = new List<string>();
        var b = new List<string>();
        // Each pass runs one frame in the first host and then one in the second, so state leaking
        // between them would show as a difference.
        while (first.MoveNext() && second.MoveNext())
        {
            a.Add(first.Current);
            b.Add(second.Current);
        }

        AssertSame([.. a], [.. b], $"two hosts of scene {scene}");
    }

    private static void AssertSame(string[] expected, string[] actual, string what)
    {
        // Compares the shared frames before the lengths, so a failure names the frame where the
        // runs part.
        int count = Math.Min(expected.Length, actual.Length);
        for (int frame = 0; frame < count; frame++)
        {
            Assert.True(expected[frame] == actual[frame], $"{what} part at frame {frame}: '{expected[frame]}' against '{actual[frame]}'.");
        }

        Assert.Equal(expected.Length, actual.Length);
    }

    private static Process StartReplay(int scene)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test assembly has its own Main, so dotnet can run it as a program. The arguments
        // must follow in the order Main parses them: scene, seed, frames.
        start.ArgumentList.Add(typeof(ReplayProgram).Assembly.Location);
        start.ArgumentList.Add(scene.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("The replay process did not start.");
    }

    private static string[] Finish(Process process)
    {
        using (process)
        {
            // Both pipes are read while the process runs; if one filled up unread, the process
            // would block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("A replay process ran for over two minutes.");
            }

            Assert.True(process.ExitCode == 0, $"The replay process failed ({process.ExitCode}): {error.Result}");
            // Dropping empty entries removes the piece after the last line break, which would
            // otherwise count as an extra frame.
            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }
}

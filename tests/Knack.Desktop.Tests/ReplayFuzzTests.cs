/*
 * Records one scripted session of level 2 in a headless host and puts its text to two uses. One
 * test plays the text back and expects the state hash the recording ended with. The other mangles
 * it with a seeded generator, reads every result, checks the refusal message and the memory used,
 * and plays a sample of the replays that could be read. Recording and playing both clear the
 * levels' static values before booting a host, because those outlive a host and would leak from
 * one run into the next.
 */
using System.Numerics;
using System.Text;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Levels.Level4;
using Knack.Shell;
using Xunit.Abstractions;

namespace Knack.Desktop.Tests;

/// <summary>
/// A replay file is outside input: the reader takes a real recording mangled in every way a file can
/// be (cut, flipped bytes, swapped, doubled or dropped lines, huge numbers, NaN durations, unknown
/// events, a very long line) and gives either a replay that plays or one short line saying why not,
/// never another exception, and never memory out of proportion to the file.
/// </summary>
[Collection(LevelStaticsCollection.Name)]
public sealed class ReplayFuzzTests(ITestOutputHelper output)
{
    private const int Mutations = 10_000;

    /// <summary>
    /// Recorded on first use and shared by both tests: xUnit creates a new instance of the class
    /// for each test, so an instance field would play the 400 frames again.
    /// </summary>
    private static readonly Lazy<(string Text, string Hash)> Recording = new(Record);

    [Fact]
    public void Recording_OfPauseRestartAndResume_ReplaysToTheSameState()
    {
        var (text, hash) = Recording.Value;
        // Shows that the loss of focus reached the file; without it the hashes could agree on a
        // recording that never covered it.
        Assert.Contains(" focus 0", text, StringComparison.Ordinal);

        Assert.Equal(hash, Play(Replay.Read(new StringReader(text)), int.MaxValue));
    }

    [Fact]
    public void Reader_GivenTenThousandMutationsOfARealRecording_PlaysOrRefusesWithOneLine()
    {
        string text = Recording.Value.Text;
        // The fixed seed makes a failing mutation number repeatable. Adding, removing or
        // reordering a random draw in the mutation code changes the mutations that follow.
        var random = new Random(30);
        int refused = 0, played = 0;
        for (int i = 0; i < Mutations; i++)
        {
            var (mutated, how) = Mutate(text, random);
            // Read after the mutation is built, so that its own copies of the text do not count
            // against the reader.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Replay? replay = null;
            try
            {
                replay = Replay.Read(new StringReader(mutated));
            }
            catch (ReplayFormatException e)
            {
                refused++;
                // A failure thrown here leaves the method: the general catch below covers the try
                // block, not its sibling catch.
                Assert.True(!e.Message.Contains('\n') && !e.Message.Contains('\r') && e.Message.Length < 200,
                    $"mutation {i} ({how}) was refused with more than one short line: {e.Message}");
            }
            catch (Exception e)
            {
                Assert.Fail($"mutation {i} ({how}) threw {e.GetType().Name}: {e.Message}");
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit is 64 bytes a character plus a fixed 100,000: a text of 10,000 characters
            // may cost just under 740,000 bytes.
            Assert.True(allocated < (64L * mutated.Length) + 100_000, $"mutation {i} ({how}) allocated {allocated} B for {mutated.Length} characters");

            // A sample of what was read plays its first frames without a fault.
            if (replay is not null && replay.Scene < GameScenes.CreateBuildList().Count && played++ % 50 == 0)
            {
                // The hash is ignored; a fault shows as an exception, which fails the test. The
                // counter moves only for replays whose scene passes the check, so the 1st, 51st,
                // 101st of those are played.
                Play(replay, 20);
            }
        }

        output.WriteLine($"{Mutations} mutations: {refused} refused with one line, {Mutations - refused} read as replays (every 50th of them played for 20 frames)");
        // Keeps the mutations meaningful: with fewer than 2,500 refusals they would hardly damage
        // the file, and with more than 9,950 almost nothing would be read as a replay.
        Assert.InRange(refused, Mutations / 4, Mutations - 50);
    }

    /// <summary>Level 2 with a hold, a pause opened by Esc and left with RESUME, a restart with R, and the focus going and the menu closed with Esc.</summary>
    private static (string Text, string Hash) Record()
    {
        ResetClassLevelValues();
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 4).Boot(LevelFlow.Level2);
        // The seed and scene given here go into the replay and are what the playback boots with,
        // so they have to match the host above.
        var recorder = new ReplayRecorder(host.Runtime, 4, 2);
        var input = host.Runtime.Input;
        for (int frame = 0; frame < 400; frame++)
        {
            switch (frame)
            {
                case 20:
                    host.PointerDown(new Vector2(600f, 400f));
                    break;
                // Frame 120 is the restart with R; 40 and 170 are Esc. The first Esc comes while
                // the pointer is still held, from frame 20 to 60, so the hold runs into the pause.
                case 40 or 120 or 170:
                    host.KeyDown(frame == 120 ? KeyCode.R : KeyCode.Escape);
                    break;
                case 41 or 121 or 171:
                    host.KeyUp(frame == 121 ? KeyCode.R : KeyCode.Escape);
                    break;
                case 60:
                    host.PointerUp(new Vector2(600f, 400f));
                    break;
                case 70:
                    host.PointerDown(Centre(host, "Resume Button"));
                    break;
                case 72:
                    host.PointerUp(Centre(host, "Resume Button"));
                    break;
                case 150:
                    input.FocusChanged(false);
                    break;
                case 160:
                    input.FocusChanged(true);
                    break;
            }

            host.Frame();
            // Captured after the frame has run, with a duration that has to equal the step the
            // host took, or the playback would drift from the recording.
            recorder.Capture(1.0 / 60.0);
        }

        var text = new StringWriter();
        recorder.Replay.Write(text);
        return (text.ToString(), StateHash.Format(StateHash.Of(host.Runtime)));
    }

    private static string Play(Replay replay, int frames)
    {
        ResetClassLevelValues();
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), replay.Seed, replay.Width, replay.Height).Boot(replay.Scene);
        for (int frame = 0; frame < Math.Min(frames, replay.FrameCount); frame++)
        {
            // The events go in before the frame runs, as in the recording, so that the frame sees
            // them.
            replay.Feed(frame, host.Runtime);
            host.Frame(replay.Duration(frame));
        }

        return StateHash.Format(StateHash.Of(host.Runtime));
    }

    /// <summary>
    /// Throws unless exactly one element has the name, so the button must exist in the frame that
    /// asks. The rectangle is worked out for a window of 1280 by 720.
    /// </summary>
    private static Vector2 Centre(HeadlessHost host, string name) =>
        host.FindAll<UIElement>().Single(e => e.SceneObject.Name == name).GetPixelRect(1280, 720).Center;

    private static void ResetClassLevelValues()
    {
        Level4Manager.CupCounter = 0;
        Level4Manager.unit = null;
        CupPickup.unit = null;
    }

    /// <summary>
    /// Includes the first values past either end of a 32-bit integer, 2 to the power 128, a double
    /// too small for full precision, and unusual spellings of small numbers.
    /// </summary>
    private static readonly string[] Huge = ["99999999999999999999", "2147483648", "-2147483649", "1e308", "-1e308", "1e-320", "340282366920938463463374607431768211456", "0x10", "+7", "-0"];
    private static readonly string[] Strange = ["NaN", "Infinity", "-Infinity", "-1", "1,5", "∞", ""];
    private static readonly string[] Unknown = ["jump 3", "focus 2", "focus", "move 1", "size 0 0", "down 512", "up -1", "down", "wheel 1 2"];

    private static (string Text, string How) Mutate(string text, Random random)
    {
        var lines = new List<string>(text.Split('\n'));
        int line = random.Next(lines.Count);
        switch (random.Next(9))
        {
            case 0:
                // Cuts at 0 to length - 1, so at least one character goes and the text may end up
                // empty.
                return (text[..random.Next(text.Length)], "cut");
            case 1:
                var bytes = Encoding.UTF8.GetBytes(text);
                int flips = 1 + random.Next(4);
                for (int f = 0; f < flips; f++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                // A flip can break a UTF-8 sequence; decoding then puts in replacement characters
                // instead of throwing.
                return (Encoding.UTF8.GetString(bytes), "flipped bytes");
            case 2:
                int other = random.Next(lines.Count);
                (lines[line], lines[other]) = (lines[other], lines[line]);
                return (string.Join('\n', lines), $"lines {line} and {other} swapped");
            case 3:
                lines[line] = ReplaceWord(lines[line], random, Huge[random.Next(Huge.Length)], numbersOnly: true);
                return (string.Join('\n', lines), $"a huge number on line {line}");
            case 4:
                string strange = Strange[random.Next(Strange.Length)];
                if (lines[line].StartsWith("f ", StringComparison.Ordinal))
                {
                    // Finds the space after the duration, so the events stay: "f 0.016 move 1 2"
                    // becomes "f NaN move 1 2". With no events the result is -1 and the line ends
                    // at the new duration.
                    int rest = lines[line].IndexOf(' ', 2);
                    lines[line] = "f " + strange + (rest >= 0 ? lines[line][rest..] : string.Empty);
                }
                else
                {
                    lines[line] = ReplaceWord(lines[line], random, strange, numbersOnly: false);
                }

                return (string.Join('\n', lines), $"a strange duration or value on line {line}");
            case 5:
                lines[line] += " " + Unknown[random.Next(Unknown.Length)];
                return (string.Join('\n', lines), $"an odd event on line {line}");
            case 6:
                lines.Insert(line, lines[random.Next(lines.Count)]);
                return (string.Join('\n', lines), $"a line doubled at {line}");
            case 7:
                lines.RemoveAt(line);
                return (string.Join('\n', lines), $"line {line} dropped");
            default:
                // Each event adds 9 characters, so 5,000 to 24,999 of them make a line of about
                // 45,000 to 225,000.
                lines[line] = "f 0.016" + string.Concat(Enumerable.Repeat(" move 1 2", 5000 + random.Next(20_000)));
                return (string.Join('\n', lines), $"a very long line at {line}");
        }
    }

    private static string ReplaceWord(string line, Random random, string with, bool numbersOnly)
    {
        string[] words = line.Split(' ');
        // With numbersOnly, "f 0.016 move 1 2" offers words 1, 3 and 4; without it, keywords can
        // be replaced too. A line with no digit is returned unchanged.
        var candidates = Enumerable.Range(0, words.Length).Where(i => !numbersOnly || words[i].Any(char.IsDigit)).ToList();
        if (candidates.Count == 0)
        {
            return line;
        }

        words[candidates[random.Next(candidates.Count)]] = with;
        return string.Join(' ', words);
    }
}

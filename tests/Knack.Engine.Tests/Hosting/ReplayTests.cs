/*
 * Checks that a recorded session survives being written as text and played back, and that
 * unreadable replay files are refused with a precise message. The round trip drives one runtime
 * with scripted random input, captures each frame, then feeds the parsed replay to a second
 * runtime and compares descriptions frame by frame. Follower turns input, time and random numbers
 * into a position, so a difference in any of them can reach the state hash. The format tests build
 * on a shared valid header and read from strings or from a reader that never ends.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Engine.Tests.Hosting;

public sealed class ReplayTests
{
    private const string Header = "knack-replay 1\nseed 7\nscene 0\nwindow 640 360\n";

    [Fact]
    public void RecordedSession_PlayedIntoAFreshRuntime_SeesTheSameInputFrameByFrameAndEndsInTheSameState()
    {
        var live = Boot(seed: 11);
        // The recorder is created before any input is fed and gets the same seed as the runtime,
        // since playback boots from the seed stored in the replay.
        var recorder = new ReplayRecorder(live, seed: 11, scene: 0);
        // A fixed seed makes the script repeatable, so a failing frame number can be reproduced.
        var random = new Random(3);
        var seen = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            Script(live, random);
            // About one frame in ten lasts exactly 0; the others last less than 0.1.
            double duration = random.Next(10) == 0 ? 0 : random.NextDouble() * 0.1;
            live.RunFrame(duration);
            // Captured after the frame has run, with the same duration that the runtime was given.
            recorder.Capture(duration);
            seen.Add(Describe(live));
        }

        // Going through text also tests the number formatting: durations and coordinates must come
        // back exact enough to give equal hashes.
        var text = new StringWriter();
        recorder.Replay.Write(text);
        var replay = Replay.Read(new StringReader(text.ToString()));
        var played = Boot(replay.Seed, replay.Width, replay.Height);
        for (int frame = 0; frame < replay.FrameCount; frame++)
        {
            // Input goes in before the frame runs, as in the live loop. Swapping these two calls
            // would shift the input by one frame.
            replay.Feed(frame, played);
            played.RunFrame(replay.Duration(frame));
            // Comparing inside the loop names the first frame that differs, which a check of the
            // final state alone could not do.
            Assert.True(seen[frame] == Describe(played), $"frame {frame}: recorded {seen[frame]}, played {Describe(played)}");
        }

        Assert.Equal(StateHash.Of(live), StateHash.Of(played));
        var follower = played.LoadedScenes[0].RootObjects[0].Transform;
        // Adding 1 to the bits of a float gives its nearest neighbour, for example 1 becomes about
        // 1.0000001. The hash must notice even this, or the equality above would prove little.
        follower.LocalPosition = new Vector3(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(follower.LocalPosition.X) + 1), follower.LocalPosition.Y, 0);
        Assert.NotEqual(StateHash.Of(live), StateHash.Of(played));
    }

    /// <summary>
    /// Expected texts are fragments of the message. Some cases pin down less obvious rules: a last
    /// frame line without a line end still counts as a frame, both "\r\n" and a lone "\r" end a
    /// line, and control characters are shown as '?'.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("PNG\u0001\u0002\n", "not a replay file")]
    [InlineData("knack-replay 2\nseed 7\n", "format version 2; this build plays version 1")]
    [InlineData("knack-replay x\n", "line 1: 'x' is not a format version")]
    [InlineData("knack-replay 1\nseed 7\n", "cut short before its 'scene' line")]
    [InlineData("knack-replay 1\nseed 7\nscene -1\nwindow 640 360\nend 0\n", "line 3: expected a whole number from 0")]
    [InlineData("knack-replay 1\nseed 7\nscene 0\nwindow 0 360\nend 0\n", "line 4: expected a whole number from 1 to 16384")]
    [InlineData(Header + "f 0.016\nf 0.016 move 3 4\n", "cut short: it ends after 2 frames without its end line")]
    [InlineData(Header + "f 0.016\nf 0.01", "cut short: it ends after 2 frames")]
    [InlineData(Header + "f 0.016\nend 3\n", "line 6: the end line says 3 frames, the file holds 1")]
    [InlineData(Header + "end 0\nf 0.016\n", "line 6: text after the end line")]
    [InlineData(Header + "f abc\nend 1\n", "line 5: 'abc' is not a frame duration")]
    [InlineData(Header + "f NaN\nend 1\n", "line 5: 'NaN' is not a frame duration")]
    [InlineData(Header + "f -0.5\nend 1\n", "line 5: '-0.5' is not a frame duration")]
    [InlineData(Header + "f 0.1 move 1\nend 1\n", "line 5: a move needs two finite window coordinates")]
    [InlineData(Header + "f 0.1 move 1 Infinity\nend 1\n", "line 5: a move needs two finite")]
    [InlineData(Header + "f 0.1 down 512\nend 1\n", "line 5: expected a whole number from 0 to 511 after 'down'")]
    [InlineData(Header + "f 0.1 up\nend 1\n", "line 5: expected a whole number from 0 to 511 after 'up'")]
    [InlineData(Header + "f 0.1 jump 3\nend 1\n", "line 5: unknown event 'jump'")]
    [InlineData(Header + "f 0.1 focus 2\nend 1\n", "line 5: expected a whole number from 0 to 1 after 'focus'")]
    [InlineData(Header + "f 0.1 \u0007\u0000x\nend 1\n", "line 5: unknown event '??x'")]
    [InlineData(Header + "\nend 0\n", "line 5: an empty line")]
    [InlineData(Header + "f 0.1\r\nf 0.1\rend 3\n", "line 7: the end line says 3 frames, the file holds 2")]
    [InlineData(Header + "g 0.1\nend 1\n", "line 5: expected a frame line")]
    public void Read_AFileThatCannotBePlayed_FailsWithOneLineNamingTheProblem(string text, string reason)
    {
        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(new StringReader(text)));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Read_AFileWithoutLineEnds_IsRefusedWithoutReadingItWhole()
    {
        var endless = new EndlessReader(Header + "f 0.1");

        var error = Assert.Throws<ReplayFormatException>(() => Replay.Read(endless));

        Assert.Equal("line 5: longer than 65536 characters", error.Message);
        // The upper bound leaves about 4,400 characters for the header and some reading ahead,
        // while proving that reading stops soon after the limit.
        Assert.InRange(endless.Taken, 65536, 70_000);
    }

    [Fact]
    public void Read_TheSmallestReplay_HoldsItsHeaderAndNoFrames()
    {
        // The end line has no line break after it and must still be accepted.
        var replay = Replay.Read(new StringReader(Header + "end 0"));

        Assert.Equal((7, 0, 640, 360, 0), (replay.Seed, replay.Scene, replay.Width, replay.Height, replay.FrameCount));
    }

    private static EngineRuntime Boot(int seed, int width = 640, int height = 360)
    {
        var list = new BuildList().Add("Follow", scene => new SceneObject("Follower").AddComponent<Follower>());
        var runtime = new EngineRuntime(list, seed, width, height);
        runtime.Boot();
        return runtime;
    }

    /// <summary>Raw events as a host may feed them: presses and releases alone and together in one frame, keys, moves, resizes.</summary>
    private static void Script(EngineRuntime runtime, Random random)
    {
        var input = runtime.Input;
        // Points run from -50 to just under 700 and 400, so some lie outside the starting 640 by
        // 360 window. The added fractions keep coordinates from being whole numbers.
        var point = new Vector2(random.Next(-50, 700), random.Next(-50, 400)) + new Vector2(0.25f, 0.5f);
        // Values 9 and 10 both fall to the default, which makes a plain move twice as likely as
        // any other case.
        switch (random.Next(11))
        {
            case 0:
                input.PointerDown(point);
                break;
            case 1:
                input.PointerUp(point);
                break;
            case 2:
                input.PointerDown(point);
                input.PointerUp(point);
                break;
            case 3:
                input.PointerUp(point);
                input.PointerDown(point);
                break;
            case 4:
                // Three events in one frame end with the key down, while the next case ends with
                // it up. Playback must keep their order and not just the final state.
                input.KeyDown(KeyCode.R);
                input.KeyUp(KeyCode.R);
                input.KeyDown(KeyCode.R);
                break;
            case 5:
                input.KeyUp(KeyCode.R);
                input.KeyDown(KeyCode.R);
                input.KeyUp(KeyCode.R);
                break;
            case 6:
                input.KeyUp(KeyCode.R);
                break;
            case 7:
                runtime.Resize(random.Next(100, 900), random.Next(100, 900));
                break;
            case 8:
                // The focus goes, comes back, or both between two frames, in either order.
                bool first = random.Next(2) == 0;
                input.FocusChanged(first);
                if (random.Next(2) == 0)
                {
                    input.FocusChanged(!first);
                }

                break;
            default:
                input.PointerMove(point);
                break;
        }
    }

    private static string Describe(EngineRuntime runtime)
    {
        var input = runtime.Input;
        // The hash is part of the text, so a frame with equal input but a different object state
        // also counts as different.
        return $"pointer {input.PointerPressed}/{input.PointerHeld}/{input.PointerReleased} at {input.PointerPosition}, "
            + $"R {input.KeyPressed(KeyCode.R)}/{input.KeyHeld(KeyCode.R)}/{input.KeyReleased(KeyCode.R)}, "
            + $"focus {input.HasFocus}/{input.FocusLost}/{input.FocusGained}, "
            + $"window {runtime.WindowWidth}x{runtime.WindowHeight}, hash {StateHash.Format(StateHash.Of(runtime))}";
    }

    /// <summary>Follows the held pointer and jumps to a random spot on each press: its pose depends on every input and on the seed.</summary>
    private sealed class Follower : Behaviour
    {
        protected internal override void OnUpdate()
        {
            if (Input.PointerPressed)
            {
                // Each press draws two random numbers, so one missed or extra press changes the
                // later positions as well.
                Transform.LocalPosition = new Vector3(Rng.Range(-5f, 5f), Rng.Range(-5f, 5f), 0);
            }

            if (Input.PointerHeld || Input.KeyHeld(KeyCode.R))
            {
                // Both axes are divided by the width: at width 640, the point (320, 160) becomes
                // (0.5, 0.25). A resize therefore changes the target too.
                var target = new Vector3(Input.PointerPosition / Screen.Width, 0);
                // Covers the share DeltaTime of the remaining distance: from 0 towards 0.5 with
                // 0.1, the step is 0.05.
                Transform.LocalPosition += (target - Transform.LocalPosition) * Time.DeltaTime;
            }
        }
    }

    /// <summary>Text that goes on for ever after its start, as a device or a broken file can.</summary>
    private sealed class EndlessReader(string start) : TextReader
    {
        public long Taken { get; private set; }

        /// <summary>
        /// Looks without advancing; only Read counts a character. The cast is sound because it is
        /// reached only while Taken is below the length of the start text.
        /// </summary>
        public override int Peek() => Taken < start.Length ? start[(int)Taken] : '7';

        public override int Read()
        {
            int c = Peek();
            Taken++;
            return c;
        }
    }
}

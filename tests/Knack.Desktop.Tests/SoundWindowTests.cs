using Knack.Engine.Core;
using Knack.Engine.Hosting;

namespace Knack.Desktop.Tests;

/// <summary>
/// The game heard for real: level 1 in the window, playing into the tests' own null sink, whose
/// monitor is recorded while a tap lands in the gauge's green window; and the game without any device.
/// </summary>
public sealed class SoundWindowTests(OwnDisplayFixture display, PulseSinkFixture sink)
    : IClassFixture<OwnDisplayFixture>, IClassFixture<PulseSinkFixture>, IDisposable
{
    private const int Width = 960;
    private const int Height = 540;

    /// <summary>
    /// The frame whose swing puts the needle in the middle of the green window once the gauge shows (it
    /// comes up at 2 s, and a tap before then does nothing): 2.5 s of 1/60 s frames.
    /// </summary>
    private const int GreenFrame = 150;

    private readonly string folder = Directory.CreateTempSubdirectory("knack-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SoundFact]
    public void Level1_TapInTheGreen_IsSilentBeforeAndCarriesTheKickWithin100Milliseconds_AndMutedIsSilent()
    {
        _ = display.Name;
        string replay = Path.Combine(folder, "tap.replay");
        TapReplay(pressFrame: GreenFrame, frames: GreenFrame + 70).Save(replay);
        string wav = Path.Combine(folder, "level1.wav");

        var recorder = sink.Sink.Record(wav);
        (int ExitCode, string Output, string Error) muted, run;
        try
        {
            // The same tap muted first: the recording stays silent through it.
            muted = DesktopProcess.RunWith(sink.Sink.Environment, display.Name, "--replay", replay, "--mute");
            run = DesktopProcess.RunWith(sink.Sink.Environment, display.Name, "--replay", replay);

            // What the device still held when the game ended reaches the monitor a moment later.
            Thread.Sleep(300);
        }
        finally
        {
            PulseSink.StopGently(recorder);
        }

        Assert.True(muted.ExitCode == 0 && run.ExitCode == 0, $"exit codes {muted.ExitCode}, {run.ExitCode}: {muted.Error}{run.Error}");
        var sound = WaveRecording.Load(wav);
        int first = sound.FirstAbove(0.01f);
        Assert.True(first > 0, $"the recording of {sound.Seconds:F1} s holds no sound of the game");

        // The needle ticks as it turns at the end of its arc when the gauge comes up at 2 s, half a
        // second before the tap: the tap is the next sound after that tick (give or take the device's
        // buffering of each).
        int tap = first;
        if (sound.LowPeak(first, first + (sound.Rate / 10), 150f) <= 0.1f)
        {
            tap = sound.FirstAbove(0.01f, first + (sound.Rate * 4 / 10));
            double gap = (double)(tap - first) / sound.Rate;
            Assert.True(tap > 0 && Math.Abs(gap - 0.5) < 0.1, $"the sound after the gauge's tick comes {gap:F3} s after it, not with the tap 0.5 s later");
        }

        double tapAt = (double)tap / sound.Rate;

        // The recording ran through the muted game, then while the window opened again and the play
        // before the tap went by.
        Assert.True(tapAt > 1.5, $"the first sound comes {tapAt:F2} s into the recording, before the unmuted tap could have been");
        float before = sound.Peak(0, first - (sound.Rate / 200));
        Assert.True(before < 0.002f, $"the recording before the unmuted game's first sound (the muted game included) peaks at {before:F4}, not silent");

        // The kick is the only low sound of the tap: the tap's own click, the confetti's pop and the
        // gauge's tick all lie far above 150 Hz.
        float kick = sound.LowPeak(tap, tap + (sound.Rate / 10), 150f);
        Assert.True(kick > 0.1f, $"no kick within 100 ms of the tap at {tapAt:F2} s (low band peaks at {kick:F3})");
        float peak = sound.Peak(0, sound.Samples.Length);
        Assert.True(peak < 0.99f, $"the sound clips (peak {peak:F3})");
    }

    [DisplayFact]
    public void NoPlaybackDevice_PlaysOnSilentAndSaysAudioOff()
    {
        var noDevice = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = $"unix:{Path.Combine(folder, "no-server")}",
            ["ALSA_CONFIG_PATH"] = Path.Combine(folder, "no-alsa.conf"),
        };
        var (exitCode, output, error) = DesktopProcess.RunWith(noDevice, display.Name, "--scene", "Level1", "--frames", "20", "--profile");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Contains("audio: off (no playback device", output, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", output, StringComparison.Ordinal);
    }

    /// <summary>Level 1 from its first frame, 1/60 s a frame, with one tap in the window's middle: down in <paramref name="pressFrame"/>, up two frames later.</summary>
    private static Replay TapReplay(int pressFrame, int frames)
    {
        var replay = new Replay(seed: 3, scene: 1, Width, Height);
        for (int frame = 1; frame <= frames; frame++)
        {
            ReplayEvent[] events = frame == pressFrame
                ? [ReplayEvent.Move(Width / 2f, Height / 2f), ReplayEvent.Down(KeyCode.Mouse0)]
                : frame == pressFrame + 2 ? [ReplayEvent.Up(KeyCode.Mouse0)] : [];
            replay.AddFrame(1.0 / 60.0, events);
        }

        return replay;
    }
}

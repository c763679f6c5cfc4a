/*
 * Exercises the audio module without a sound device: a headless host advances game time, clips are
 * played through AudioSource, and the tests read the module's play log, voice count and gain.
 * Where the output matters, an OutputLog is attached after boot and before the first play, so that
 * it sees each start and stop. Voices end by game time, which is why tests run frames between
 * plays. The last tests cover the synth and the clip constructor, which need no host.
 */
using System.Numerics;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>A clip of <paramref name="seconds"/> of a quiet tone.</summary>
    private static AudioClip Clip(string name, double seconds = 0.5, int maxVoices = 4)
    {
        // The default half second makes 24,000 samples. The length matters more than the tone, as
        // it decides how long a voice stays taken.
        var samples = new float[(int)(seconds * 48_000)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        }

        return new AudioClip(name, samples, 48_000, maxVoices);
    }

    private static AudioModule Audio(HeadlessHost host) => host.Runtime.GetModule<AudioModule>()!;

    [Fact]
    public void PlayClip_IsRecordedWithClipObjectAndFrame_AndHandedToTheOutput()
    {
        using var host = TestGame.Boot(scene => _ = new SceneObject("Bell"));
        var output = new OutputLog();
        Audio(host).Output = output;
        var clip = Clip("ding");
        host.Frames(3);
        var bell = host.Find("Bell")!;

        Assert.True(AudioSource.PlayClip(clip, bell, volume: 0.5f, pitch: 2f));

        var played = Assert.Single(Audio(host).Played);
        Assert.Same(clip, played.Clip);
        Assert.Same(bell, played.Source);
        Assert.Equal("Bell", played.SourceName);
        Assert.Equal(3, played.Frame);
        Assert.Equal((0.5f, 2f), (played.Volume, played.Pitch));
        // The output receives an entry equal to the logged one, so log and sound cannot disagree
        // about volume, pitch or voice.
        Assert.Equal([played], output.Started);
    }

    [Fact]
    public void Play_FromAnInactiveObjectOrAHiddenScene_IsRefused()
    {
        using var host = TestGame.Boot(scene => _ = new SceneObject("Hidden"));
        host.Frame();
        var inactive = host.Find("Hidden")!;
        inactive.SetActive(false);
        var clip = Clip("ding");
        var hidden = SceneManager.CreateScene("Prediction", ScenePhysicsMode.None);
        var inHidden = new SceneObject("Copy");
        SceneManager.MoveObjectToScene(inHidden, hidden);

        Assert.False(AudioSource.PlayClip(clip, inactive));
        Assert.False(AudioSource.PlayClip(clip, inHidden));
        // A play without a source object has nothing that could be inactive or hidden, so it is
        // accepted. The single log entry then shows that the two refused plays left no record.
        Assert.True(AudioSource.PlayClip(clip));
        Assert.Single(Audio(host).Played);
    }

    [Fact]
    public void Voices_AClipSoundsOnAtMostItsVoiceCount_UntilItHasPlayedThrough()
    {
        using var host = TestGame.Boot(TestGame.Empty);
        host.Frame();
        var clip = Clip("impact", seconds: 0.2, maxVoices: 2);

        // All three plays fall in one frame, so no voice can run out between them, and the third
        // finds both voices of the clip taken. A refused play returns false and does not count as
        // active.
        bool[] started = [AudioSource.PlayClip(clip), AudioSource.PlayClip(clip), AudioSource.PlayClip(clip)];
        Assert.Equal([true, true, false], started);
        Assert.Equal(2, Audio(host).ActiveVoices);

        // At pitch 2 a 0.2 s clip is through in 0.1 s.
        host.RunFor(0.2);
        Assert.Equal(0, Audio(host).ActiveVoices);
        Assert.True(AudioSource.PlayClip(clip, pitch: 2f));
        host.RunFor(0.1);
        Assert.Equal(0, Audio(host).ActiveVoices);
    }

    [Fact]
    public void Source_LoopStopsWithItsObject_WhileAOneShotPlaysOn()
    {
        var output = new OutputLog();
        using var host = TestGame.Boot(scene =>
        {
            var source = new SceneObject("Engine").AddComponent<AudioSource>();
            source.Loop = true;
        });
        Audio(host).Output = output;
        host.Frame();
        var source = host.FindFirst<AudioSource>()!;
        source.Clip = Clip("hum", seconds: 0.1);
        var click = Clip("click", seconds: 0.3);

        // The loop starts before the one-shot, so Started[0] below is the loop's entry.
        Assert.True(source.Play());
        Assert.True(source.PlayOneShot(click));
        host.RunFor(1.0);
        Assert.True(source.IsPlaying, "a loop keeps playing past its clip's end");

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // The 0.3 s click ran out by itself during the second that was played, yet only the loop's
        // voice is listed: the output is told to stop a sound that is cut off, not one that has
        // played through.
        var stopped = Assert.Single(output.Stopped);
        Assert.Equal(output.Started[0].Voice, stopped);
        Assert.True(output.Started[0].Loop);
    }

    [Fact]
    public void OneShot_StartedInTheFrameThatLoadsTheNextScene_IsRecordedAndLetsTheSceneGo()
    {
        var clip = Clip("click");
        using var host = TestGame.Boot(scene => _ = new SceneObject("Button"), TestGame.Empty);
        host.Frame();
        var button = host.Find("Button")!;
        AudioSource.PlayClip(clip, button);
        // The play and the scene change are requested between the same two frames; the next frame
        // carries out the load, with the click barely begun.
        SceneManager.LoadScene(1);
        host.Frame();

        var played = Assert.Single(Audio(host).Played);
        // The entry no longer holds the button, so the log does not keep an unloaded scene's
        // objects alive. The name was stored separately and survives for reading the log.
        Assert.Null(played.Source);
        Assert.Equal("Button", played.SourceName);
        Assert.Equal(1, Audio(host).ActiveVoices);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 0.5f)]
    [InlineData(-20f, -1f)]
    public void Spatial_PansBySidewaysDistanceFromTheListener(float x, float pan)
    {
        using var host = TestGame.Boot(scene =>
        {
            var ears = new SceneObject("Ears");
            ears.Transform.Position = new Vector3(10f, 2f, -5f);
            ears.AddComponent<AudioListener>();
            var source = new SceneObject("Source").AddComponent<AudioSource>();
            // Height and depth differ from the listener's in each case, yet an x offset of 0 must
            // give pan 0: only the sideways distance counts. The cases fit offset / 8 held to -1
            // to 1: 4 / 8 = 0.5, and -20 / 8 = -2.5 becomes -1.
            source.Transform.Position = new Vector3(10f + x, 7f, 30f);
            source.Spatial = true;
        });
        host.Frame();
        var source = host.FindFirst<AudioSource>()!;
        source.Clip = Clip("ding");

        source.Play();

        Assert.Equal(pan, Audio(host).Played[0].Pan, 5);
    }

    [Fact]
    public void MutedAndVolume_LeaveTheGameAlone_AndGiveTheOutputItsGain()
    {
        using var host = TestGame.Boot(TestGame.Empty);
        var audio = Audio(host);
        audio.MasterVolume = 0.4f;
        Assert.Equal(0.4f, audio.OutputGain);
        audio.Muted = true;
        Assert.Equal(0f, audio.OutputGain);
        Assert.True(AudioSource.PlayClip(Clip("ding")), "a muted game still plays and records");
        audio.MasterVolume = float.NaN;
        audio.Muted = false;
        // Muting is off again here, so the zero comes from the volume that is not a number. A
        // volume of 3 is held to 1 in the same way, which keeps the gain between 0 and 1.
        Assert.Equal(0f, audio.OutputGain);
        audio.MasterVolume = 3f;
        Assert.Equal(1f, audio.OutputGain);
    }

    [Fact]
    public void PlayLog_KeepsTheLatestPlays_AndCountsEveryOne()
    {
        using var host = TestGame.Boot(TestGame.Empty);
        // Each clip lasts 1 ms and comes round again after three frames of 10 ms, so its one voice
        // is free by then and no play is refused.
        var clips = Enumerable.Range(0, 3).Select(i => Clip($"c{i}", seconds: 0.001, maxVoices: 1)).ToArray();
        int plays = AudioModule.LogCapacity + 5;
        for (int i = 0; i < plays; i++)
        {
            host.Frame(0.01);
            AudioSource.PlayClip(clips[i % 3]);
        }

        var log = Audio(host).Played;
        Assert.Equal(plays, log.Total);
        Assert.Equal(AudioModule.LogCapacity, log.Count);
        // The frame runs before the play, so play i carries frame i + 1. With five plays more than
        // the log holds, frames 1 to 5 have dropped out and 6 is the oldest left.
        Assert.Equal(6, log[0].Frame);
        Assert.Equal(plays, log[^1].Frame);
    }

    /// <summary>
    /// Both ends, 0 and 1, are refused. NaN needs its own case because comparisons with it are
    /// false, so a check for values too low or too high would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(float.NaN)]
    public void Synth_RefusesAPeakAtOrAboveFullScale(float peak) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Synth(0.1f).Tone(0f, 0.1f, 440f, 440f, Waveform.Sine, 1f, new Envelope(0f, 0f)).ToClip("x", peak));

    [Fact]
    public void Synth_ScalesToItsPeak_AndStartsAndEndsInSilence()
    {
        var clip = new Synth(0.2f)
            .Tone(0f, 0.2f, 440f, 220f, Waveform.Square, 3f, new Envelope(0f, 0f))
            .Noise(0.05f, 0.1f, 2000f, 500f, bandPass: true, 5f, new Envelope(0f, 0.02f))
            .ToClip("loud", peak: 0.5f);
        var s = clip.Samples;

        // The peak is that of the finished mix of tone and noise, so the scaling has to follow the
        // adding of the layers.
        Assert.Equal(0.5f, s.ToArray().Max(Math.Abs), 4);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);

        // A square wave switched on at full level would jump by its whole height: the fade keeps the
        // first and last milliseconds to small steps.
        for (int i = 1; i < 48; i++)
        {
            // Steps are checked from both ends at once: ^i counts back from the last sample, which
            // is ^1. At a peak of 0.5, an unfaded start would step by far more than 0.05.
            Assert.True(Math.Abs(s[i] - s[i - 1]) < 0.05f && Math.Abs(s[^i] - s[^(i + 1)]) < 0.05f, $"a jump at sample {i} from an end");
        }
    }

    [Fact]
    public void Clip_RefusesSamplesThatAreNotNumbers()
    {
        // Assert.Throws wants the exact type, so the more specific ArgumentOutOfRangeException
        // would fail the first two checks and is required by the third.
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", [0f, float.NaN], 48_000));
        Assert.Throws<ArgumentException>(() => new AudioClip("empty", [], 48_000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("none", [0f], 48_000, maxVoices: 0));
    }

    /// <summary>
    /// Stands in for a sound device and keeps the calls in order. A stop carries just the voice
    /// number, which is matched to the Voice of a started entry.
    /// </summary>
    private sealed class OutputLog : IAudioOutput
    {
        public List<PlayedSound> Started { get; } = [];

        public List<int> Stopped { get; } = [];

        public void Start(in PlayedSound sound) => Started.Add(sound);

        public void Stop(int voice) => Stopped.Add(voice);
    }
}

using Knack.Engine.Audio;
using Raylib_cs;

namespace Knack.Desktop.Platform;

/// <summary>
/// The window library's audio device as the engine's sound output: one per process, opened after
/// the window. Each clip is loaded once, as 16-bit samples, with as many copies as it may have voices
/// sounding at once; a play takes a copy that is free (or the one started longest ago). The master gain
/// follows the game's mute and volume; while the game holds its time every sound is paused, and it
/// resumes where it was.
/// </summary>
internal sealed unsafe class SoundDevice : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Pool> pools = new(ReferenceEqualityComparer.Instance);
    private readonly Sound[] voices = new Sound[AudioModule.VoiceCount];
    private readonly bool[] voiceUsed = new bool[AudioModule.VoiceCount];
    private readonly bool[] voiceLoops = new bool[AudioModule.VoiceCount];
    private float gain = -1f;
    private bool held;

    private SoundDevice()
    {
    }

    /// <summary>
    /// Opens the default playback device; null, with the reason in <paramref name="problem"/>, when
    /// there is none (no sound server, no card, or it refused): the game then runs silent.
    /// </summary>
    public static SoundDevice? Open(out string? problem)
    {
        // A missing device is no fault of the game's: neither the library's warning about it nor
        // ALSA's lines about each card it did not find are shown.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            problem = "no playback device: no sound server or sound card answered";
            return null;
        }

        problem = null;
        return new SoundDevice();
    }

    /// <summary>Loads <paramref name="clips"/> into the device now, so that no first play waits for it.</summary>
    public void Load(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            PoolOf(clip);
        }
    }

    /// <inheritdoc/>
    public void Start(in PlayedSound sound)
    {
        var pool = PoolOf(sound.Clip);
        if (pool.Copies.Length == 0)
        {
            return;
        }

        // The voice's earlier sound has ended (the module reuses a voice only then), and its copy
        // may already play another voice's sound: it is not stopped here.
        var copy = pool.Take();
        Raylib.SetSoundVolume(copy, sound.Volume);
        Raylib.SetSoundPitch(copy, sound.Pitch);
        Raylib.SetSoundPan(copy, LibraryPan(sound.Pan));
        Raylib.PlaySound(copy);
        if (held)
        {
            Raylib.PauseSound(copy);
        }

        voices[sound.Voice] = copy;
        voiceUsed[sound.Voice] = true;
        voiceLoops[sound.Voice] = sound.Loop;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if ((uint)voice < (uint)voices.Length && voiceUsed[voice])
        {
            Raylib.StopSound(voices[voice]);
            voiceUsed[voice] = false;
        }
    }

    /// <summary>
    /// The window library's pan of an engine pan (-1 left, 0 centre, 1 right): the library's runs from 1,
    /// all in the left channel, through 0.5 in the middle, to 0, all in the right.
    /// </summary>
    internal static float LibraryPan(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) / 2f;

    /// <summary>Once a frame: the master gain (0 while muted), holding or resuming with the game, and loops that came to their end.</summary>
    public void Update(float outputGain, bool hold)
    {
        if (outputGain != gain)
        {
            gain = outputGain;
            Raylib.SetMasterVolume(outputGain);
        }

        if (hold != held)
        {
            held = hold;
            for (int i = 0; i < voices.Length; i++)
            {
                if (!voiceUsed[i])
                {
                    continue;
                }

                if (hold)
                {
                    Raylib.PauseSound(voices[i]);
                }
                else
                {
                    Raylib.ResumeSound(voices[i]);
                }
            }
        }

        if (held)
        {
            return;
        }

        for (int i = 0; i < voices.Length; i++)
        {
            if (voiceUsed[i] && voiceLoops[i] && !Raylib.IsSoundPlaying(voices[i]))
            {
                Raylib.PlaySound(voices[i]);
            }
        }
    }

    /// <summary>Unloads every clip and closes the device.</summary>
    public void Dispose()
    {
        foreach (var pool in pools.Values)
        {
            pool.Unload();
        }

        pools.Clear();
        Array.Clear(voiceUsed);
        Raylib.CloseAudioDevice();
    }

    private Pool PoolOf(AudioClip clip)
    {
        if (!pools.TryGetValue(clip, out var pool))
        {
            pool = Pool.Load(clip);
            pools.Add(clip, pool);
        }

        return pool;
    }

    /// <summary>A clip in the device: its sound and the copies that share its samples, one per voice it may have.</summary>
    private sealed class Pool(Sound[] copies)
    {
        private int next;

        public Sound[] Copies { get; } = copies;

        public static Pool Load(AudioClip clip)
        {
            var pcm = new short[clip.SampleCount];
            var samples = clip.Samples;
            for (int i = 0; i < pcm.Length; i++)
            {
                pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
            }

            Sound sound;
            fixed (short* data = pcm)
            {
                // The library copies the samples.
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            if (!Raylib.IsSoundValid(sound))
            {
                return new Pool([]);
            }

            var copies = new Sound[clip.MaxVoices];
            copies[0] = sound;
            for (int i = 1; i < copies.Length; i++)
            {
                copies[i] = Raylib.LoadSoundAlias(sound);
            }

            return new Pool(copies);
        }

        /// <summary>A copy that is not sounding, or else the one started longest ago.</summary>
        public Sound Take()
        {
            for (int i = 0; i < Copies.Length; i++)
            {
                int k = (next + i) % Copies.Length;
                if (!Raylib.IsSoundPlaying(Copies[k]))
                {
                    next = (k + 1) % Copies.Length;
                    return Copies[k];
                }
            }

            var oldest = Copies[next];
            next = (next + 1) % Copies.Length;
            return oldest;
        }

        public void Unload()
        {
            for (int i = Copies.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(Copies[i]);
            }

            if (Copies.Length > 0)
            {
                Raylib.UnloadSound(Copies[0]);
            }
        }
    }
}

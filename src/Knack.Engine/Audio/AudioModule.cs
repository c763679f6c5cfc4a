using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Audio;

/// <summary>
/// The runtime's sound: it starts the plays that sources ask for on one of <see cref="VoiceCount"/>
/// voices, records each in <see cref="Played"/> (clip, object, frame) and hands it to the host's
/// <see cref="Output"/>, if any. The game's state never depends on it: a play draws no random number and
/// changes no object, so a game runs and replays the same with sound or without.
/// <para>
/// A play is refused, and not recorded, when its object is not active in a drawn scene (a hidden
/// prediction world stays silent, as a hidden gauge does), when its clip already sounds on
/// <see cref="AudioClip.MaxVoices"/> voices, or when every voice is busy. A voice is busy until its
/// clip has played through in game time at its pitch; a loop keeps its voice until its source stops.
/// </para>
/// </summary>
public sealed class AudioModule : EngineModule
{
    /// <summary>How many plays can sound at once.</summary>
    public const int VoiceCount = 32;

    /// <summary>How many plays <see cref="Played"/> keeps.</summary>
    public const int LogCapacity = 1024;

    /// <summary>Sideways distance from the listener, in metres, at which a spatial sound is fully on one side.</summary>
    public const float PanDistance = 8f;

    private readonly Voice[] voices = new Voice[VoiceCount];
    private readonly List<AudioListener> listeners = [];
    private float masterVolume = 1f;

    /// <summary>Silences the output while set; plays are still started and recorded, so unmuting brings back what still sounds.</summary>
    public bool Muted { get; set; }

    /// <summary>Loudness of everything, 0 (silent) to 1 (as made); a value outside is clamped, NaN counts as 0.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>What the output's master gain should be now: 0 while <see cref="Muted"/>, else <see cref="MasterVolume"/>.</summary>
    public float OutputGain => Muted ? 0f : masterVolume;

    /// <summary>The host's device, or null (headless: plays are only recorded).</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>The latest plays, oldest first.</summary>
    public PlayLog Played { get; } = new(LogCapacity);

    /// <summary>The listener that spatial sounds are panned around: the last one enabled that is still enabled, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>How many voices sound now (at the current game time).</summary>
    public int ActiveVoices
    {
        get
        {
            double now = Runtime.Clock.GameTime;
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan())
            {
                n += v.IsBusy(now) ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The module of the running engine, or null when its host left it out.</summary>
    internal static AudioModule? Current => EngineRuntime.Current.GetModule<AudioModule>();

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>Starts a play; returns its voice, or -1 when it was refused.</summary>
    internal int Play(AudioClip clip, SceneObject? from, AudioSource? owner, float volume, float pitch, bool loop, bool spatial)
    {
        if (from is not null && !(from.IsLiveAndActive && from.Scene is { IsDrawn: true }))
        {
            return -1;
        }

        double now = Runtime.Clock.GameTime;
        int free = -1;
        int sameClip = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.IsBusy(now))
            {
                v = default;
                free = free < 0 ? i : free;
            }
            else if (ReferenceEquals(v.Clip, clip))
            {
                sameClip++;
            }
        }

        if (free < 0 || sameClip >= clip.MaxVoices)
        {
            return -1;
        }

        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 4f) : 1f;
        float vol = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        voices[free] = new Voice(clip, owner, loop ? double.PositiveInfinity : now + (clip.Length / p));
        var sound = new PlayedSound(clip, from, from?.Name, Runtime.Clock.FrameCount, now, vol, p, spatial && from is not null ? PanOf(from) : 0f, loop, free);
        Played.Add(sound);
        Output?.Start(sound);
        return free;
    }

    /// <summary>Stops the voices that <paramref name="owner"/>'s own clip plays on (its loops and its <see cref="AudioSource.Play"/>).</summary>
    internal void StopOwned(AudioSource owner)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (ReferenceEquals(voices[i].Owner, owner))
            {
                voices[i] = default;
                Output?.Stop(i);
            }
        }
    }

    internal bool IsPlaying(AudioSource owner)
    {
        double now = Runtime.Clock.GameTime;
        foreach (ref readonly var v in voices.AsSpan())
        {
            if (ReferenceEquals(v.Owner, owner) && v.IsBusy(now))
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc/>
    protected internal override void OnSceneUnloaded(Scene scene) => Played.ForgetSourcesGone();

    /// <inheritdoc/>
    protected internal override void OnRuntimeDisposed()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is not null)
            {
                voices[i] = default;
                Output?.Stop(i);
            }
        }

        listeners.Clear();
        Output = null;
    }

    private float PanOf(SceneObject from)
    {
        if (Listener is not { } listener)
        {
            return 0f;
        }

        var ears = listener.Transform;
        float side = Vector3.Dot(from.Transform.Position - ears.Position, ears.Right);
        return float.IsFinite(side) ? Math.Clamp(side / PanDistance, -1f, 1f) : 0f;
    }

    /// <summary>A voice: the clip it plays, the source whose own clip it is (null for a one-shot), and when it ends in game time.</summary>
    private readonly record struct Voice(AudioClip? Clip, AudioSource? Owner, double End)
    {
        public bool IsBusy(double now) => Clip is not null && now < End - SequenceScheduler.Tolerance;
    }
}

using Knack.Engine.Core;

namespace Knack.Engine.Audio;

/// <summary>
/// Plays sounds from its object. <see cref="Play"/> plays the source's own <see cref="Clip"/> (once, or
/// over and over with <see cref="Loop"/>), restarting it if it still sounds; <see cref="PlayOneShot"/>
/// plays any clip once beside whatever else sounds. A play starts in the frame it is asked for and is
/// recorded there (<see cref="AudioModule.Played"/>).
/// <para>
/// A source on an object that is not active in a drawn scene plays nothing. Disabling the source,
/// deactivating or destroying its object stops its own clip (a loop ends there); one-shots always play
/// to their end, so a click that loads the next scene is still heard.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SceneField]
    private AudioClip? clip;

    [SceneField]
    private float volume = 1f;

    [SceneField]
    private float pitch = 1f;

    [SceneField]
    private bool loop;

    [SceneField]
    private bool spatial;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Loudness of the source's plays, 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 as made, 0.5 an octave down and twice as long; 0.1 to 4 (clamped).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 4f);
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until <see cref="Stop"/> (or the source goes away).</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Whether the source is panned by where it lies beside the <see cref="AudioListener"/>; otherwise it sounds in the centre.</summary>
    public bool Spatial
    {
        get => spatial;
        set => spatial = value;
    }

    /// <summary>Whether the source's own clip sounds now (one-shots not counted).</summary>
    public bool IsPlaying => Exists && AudioModule.Current?.IsPlaying(this) == true;

    /// <summary>
    /// Plays <paramref name="clip"/> once from <paramref name="from"/> (or from nowhere in particular):
    /// for sounds of objects that carry no source. Does nothing when the host has no sound module.
    /// </summary>
    /// <param name="clip">The clip to play.</param>
    /// <param name="from">The object it sounds from; nothing plays while it is not active in a drawn scene.</param>
    /// <param name="volume">Loudness, 0 to 1.</param>
    /// <param name="pitch">Playback speed, 1 as made.</param>
    /// <param name="spatial">Pan it by where <paramref name="from"/> lies beside the listener.</param>
    /// <returns>Whether the play started.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="clip"/> is null.</exception>
    public static bool PlayClip(AudioClip clip, SceneObject? from = null, float volume = 1f, float pitch = 1f, bool spatial = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return AudioModule.Current?.Play(clip, from, null, volume, pitch, loop: false, spatial) >= 0;
    }

    /// <summary>Plays <see cref="Clip"/> from the start, stopping it first if it still sounds; nothing without a clip.</summary>
    /// <returns>Whether the play started.</returns>
    public bool Play()
    {
        if (clip is null || !IsActiveAndEnabled || AudioModule.Current is not { } module)
        {
            return false;
        }

        module.StopOwned(this);
        return module.Play(clip, SceneObject, this, volume, pitch, loop, spatial) >= 0;
    }

    /// <summary>Plays <paramref name="oneShot"/> once beside whatever else sounds, at the source's volume times <paramref name="volumeScale"/>.</summary>
    /// <param name="oneShot">The clip to play.</param>
    /// <param name="volumeScale">Loudness relative to <see cref="Volume"/>, 0 to 1.</param>
    /// <returns>Whether the play started.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="oneShot"/> is null.</exception>
    public bool PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        return IsActiveAndEnabled
            && AudioModule.Current?.Play(oneShot, SceneObject, null, volume * volumeScale, pitch, loop: false, spatial) >= 0;
    }

    /// <summary>Stops the source's own clip; one-shots play on.</summary>
    public void Stop() => AudioModule.Current?.StopOwned(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();
}

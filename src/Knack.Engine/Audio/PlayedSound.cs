using Knack.Engine.Core;

namespace Knack.Engine.Audio;

/// <summary>One play the game asked for and the module started: what, from where, when and how loud.</summary>
/// <param name="Clip">The clip played.</param>
/// <param name="Source">The scene object it sounded from while that object's scene is loaded; null for a sound from nowhere in particular, and once the scene has gone (so the log keeps no finished scene alive).</param>
/// <param name="SourceName">The name of the object it sounded from, or null.</param>
/// <param name="Frame">The frame it started in (<see cref="Time.FrameCount"/>).</param>
/// <param name="GameTime">Game time it started at, in seconds since start-up.</param>
/// <param name="Volume">Its own loudness, 0 to 1, before the master volume.</param>
/// <param name="Pitch">Playback speed: 1 plays the clip as made, 2 an octave up and twice as fast.</param>
/// <param name="Pan">Where it sits between the speakers: -1 left, 0 centre, 1 right.</param>
/// <param name="Loop">Whether it repeats until its source stops it.</param>
/// <param name="Voice">The voice it took, 0 to <see cref="AudioModule.VoiceCount"/> - 1.</param>
public readonly record struct PlayedSound(
    AudioClip Clip,
    SceneObject? Source,
    string? SourceName,
    long Frame,
    double GameTime,
    float Volume,
    float Pitch,
    float Pan,
    bool Loop,
    int Voice);

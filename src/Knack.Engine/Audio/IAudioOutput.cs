namespace Knack.Engine.Audio;

/// <summary>
/// Where a host's sound goes: the desktop host's device. The module tells it each start and stop as it
/// happens, on the main thread; the headless host has none, and the module only records.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="sound"/> on its voice; whatever that voice played before has ended.</summary>
    /// <param name="sound">What to play, on which voice, how loud, at which pitch and pan.</param>
    void Start(in PlayedSound sound);

    /// <summary>Stops whatever <paramref name="voice"/> plays (a loop whose source stopped it).</summary>
    /// <param name="voice">The voice, 0 to <see cref="AudioModule.VoiceCount"/> - 1.</param>
    void Stop(int voice);
}

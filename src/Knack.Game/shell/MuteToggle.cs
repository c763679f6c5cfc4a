using Knack.Engine.Audio;
using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>The game's sound switch as the pause menu works it: read whether the sound is off, and turn it off or on.</summary>
public sealed class MuteToggle(Func<bool> isMuted, Action<bool> setMuted)
{
    private readonly Func<bool> isMuted = isMuted ?? throw new ArgumentNullException(nameof(isMuted));
    private readonly Action<bool> setMuted = setMuted ?? throw new ArgumentNullException(nameof(setMuted));

    /// <summary>Whether the sound is off.</summary>
    public bool Muted
    {
        get => isMuted();
        set => setMuted(value);
    }

    /// <summary>
    /// The running game's sound switch, or null while the game has no sound (the pause menu then has
    /// no SOUND button). Called while a scene is built, with its engine current.
    /// </summary>
    public static MuteToggle? ForRunningGame() =>
        EngineRuntime.Current.GetModule<AudioModule>() is { } audio
            ? new MuteToggle(() => audio.Muted, muted => audio.Muted = muted)
            : null;
}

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
    /// The running game's sound switch. Called while a scene is built, with its engine current. A game
    /// run without an audio module still gets a switch (it sets nothing), so that the pause menu, and
    /// with it the game's state, is the same whether or not sound can play.
    /// </summary>
    public static MuteToggle ForRunningGame()
    {
        if (EngineRuntime.Current.GetModule<AudioModule>() is { } audio)
        {
            return new MuteToggle(() => audio.Muted, muted => audio.Muted = muted);
        }

        bool muted = false;
        return new MuteToggle(() => muted, value => muted = value);
    }
}

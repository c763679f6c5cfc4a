using Knack.Engine.Core;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// The pause menu of every scene: Esc or P opens it over the frozen game, and so does the window
/// losing the focus; Esc or P again, or RESUME, closes it and the game goes on where it stood.
/// RESTART LEVEL loads the scene afresh, SOUND ON/OFF works the game's sound switch (the button
/// is there only when the game has one), QUIT ends the game.
/// </summary>
[RunsWhilePaused]
public sealed class PauseMenu : Behaviour
{
    /// <summary>The overlay: backdrop, panel and buttons; shown while the game is paused.</summary>
    internal SceneObject overlay = null!;

    /// <summary>The SOUND ON/OFF button, or null when the game has no sound switch.</summary>
    internal SceneObject? soundButton;

    [SceneField]
    internal Sprite soundOnPicture = null!;

    [SceneField]
    internal Sprite soundOffPicture = null!;

    /// <summary>The sound switch the SOUND button works; null hides the button.</summary>
    internal MuteToggle? Mute { get; set; }

    /// <summary>Whether the menu is open (and the game paused by it).</summary>
    public bool IsOpen => overlay.ActiveSelf;

    /// <summary>Opens the menu and pauses the game from the next frame on.</summary>
    public void Open()
    {
        overlay.SetActive(true);
        ShowSound();
        Application.Pause();
    }

    /// <summary>Closes the menu; the game runs again from the next frame on. Bound to RESUME.</summary>
    public void Resume()
    {
        overlay.SetActive(false);
        Application.Resume();
    }

    /// <summary>Loads the scene afresh, which ends the pause. Bound to RESTART LEVEL.</summary>
    public void RestartLevel() => LevelFlow.RestartScene();

    /// <summary>Turns the sound off or on. Bound to SOUND ON/OFF.</summary>
    public void ToggleSound()
    {
        if (Mute is { } mute)
        {
            mute.Muted = !mute.Muted;
            ShowSound();
        }
    }

    /// <summary>Ends the game. Bound to QUIT.</summary>
    public void Quit() => Application.Quit();

    protected override void OnStart()
    {
        soundButton?.SetActive(Mute is not null);
        ShowSound();
    }

    protected override void OnUpdate()
    {
        if (Input.KeyPressed(KeyCode.Escape) || Input.KeyPressed(KeyCode.P))
        {
            if (IsOpen)
            {
                Resume();
            }
            else
            {
                Open();
            }
        }
        else if (Input.FocusLost && !IsOpen)
        {
            Open();
        }
    }

    private void ShowSound()
    {
        if (soundButton is not null && Mute is { } mute)
        {
            soundButton.GetComponent<UIImage>()!.Sprite = mute.Muted ? soundOffPicture : soundOnPicture;
        }
    }
}

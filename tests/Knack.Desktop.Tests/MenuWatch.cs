using Knack.Engine.Core;
using Knack.Shell;

namespace Knack.Desktop.Tests;

/// <summary>
/// Watches the pause menu of its scene in every frame, paused ones included: when the menu opened and
/// at what game time, and whether the window had the focus back while it stood open. Once it has, or
/// after ten seconds of frames, it asks the game to quit.
/// </summary>
[RunsWhilePaused]
public sealed class MenuWatch : Behaviour
{
    private const int GiveUpFrames = 600;

    private int frames;

    /// <summary>Game time at the first frame that showed the menu open; NaN while it never did.</summary>
    public static double OpenedAt { get; private set; } = double.NaN;

    /// <summary>Game time in the last frame seen.</summary>
    public static double LastGameTime { get; private set; }

    /// <summary>The menu stood open with the window focused again.</summary>
    public static bool OpenWithFocusBack { get; private set; }

    public static void Prepare()
    {
        OpenedAt = double.NaN;
        LastGameTime = 0;
        OpenWithFocusBack = false;
    }

    protected override void OnUpdate()
    {
        frames++;
        LastGameTime = Time.GameTime;
        bool open = SceneObject.Find("Pause Menu")!.GetComponent<PauseMenu>()!.IsOpen;
        if (open && double.IsNaN(OpenedAt))
        {
            OpenedAt = Time.GameTime;
        }

        OpenWithFocusBack |= open && Input.HasFocus && frames > FocusProbe.AwayFrame + 1;
        if (OpenWithFocusBack || frames > GiveUpFrames)
        {
            FocusProbe.Done = true;
            Application.Quit();
        }
    }
}

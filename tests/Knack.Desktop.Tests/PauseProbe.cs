using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Ui;
using Knack.Shell;
using Raylib_cs;

namespace Knack.Desktop.Tests;

/// <summary>
/// Plays the pause menu through the X server the way a player does: taps Esc, and once the menu
/// shows, moves the pointer over QUIT and clicks it. Records whether the menu was open and the frame of
/// the click.
/// </summary>
[RunsWhilePaused]
public sealed class PauseProbe : Behaviour
{
    private const ulong EscapeSymbol = 0xFF1B;
    private const uint LeftButton = 1;

    public static bool MenuSeenOpen { get; private set; }

    public static int Frames { get; private set; }

    public static int ClickFrame { get; private set; }

    private static int movedAt;

    public static void Prepare()
    {
        MenuSeenOpen = false;
        Frames = 0;
        ClickFrame = -1;
        movedAt = 0;
    }

    protected override void OnUpdate()
    {
        Frames++;
        var menu = SceneObject.Find("Pause Menu")!.GetComponent<PauseMenu>()!;
        if (Frames == 1)
        {
            // Keys go to the window under the pointer when no window manager hands out the focus.
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 4);
        }
        else if (Frames is 3 or 4)
        {
            XTestEvents.Send(display => XTestEvents.Key(display, EscapeSymbol, press: Frames == 3));
        }
        else if (menu.IsOpen && !MenuSeenOpen)
        {
            // The pointer is moved over QUIT in this frame and clicked a few frames later, once the
            // window has seen it move there.
            MenuSeenOpen = true;
            movedAt = Frames;
            var quit = SceneObject.Find("Quit Button")!.GetComponent<UIElement>()!.GetPixelRect(Screen.Width, Screen.Height).Center;
            var window = Raylib.GetWindowPosition();
            XTestEvents.Send(display => XTestEvents.Motion(display, (int)window.X + (int)quit.X, (int)window.Y + Screen.Height - (int)quit.Y));
        }
        else if (MenuSeenOpen && ClickFrame < 0 && Frames >= movedAt + 3)
        {
            ClickFrame = Frames;
            XTestEvents.Send(display =>
            {
                XTestEvents.Button(display, LeftButton, press: true);
                XTestEvents.Button(display, LeftButton, press: false);
            });
        }
    }

    /// <summary>A scene with the pause menu over an empty view and this probe, which runs while paused too.</summary>
    public static void Build(Scene scene)
    {
        SceneProps.MainCamera(Vector3.Zero, Vector3.Zero);
        ShellOverlay.Add(scene, level: 0, restart: false, mute: null);
        new SceneObject("Pause Probe").AddComponent<PauseProbe>();
    }
}

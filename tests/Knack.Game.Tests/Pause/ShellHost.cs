using System.Numerics;
using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Levels.Level4;
using Knack.Shell;

namespace Knack.Game.Tests.Pause;

/// <summary>The real game in the headless host, with the shell's controls at hand: keys, taps on named buttons, what the scene shows.</summary>
internal static class ShellHost
{
    public static HeadlessHost Boot(string scene, int seed = 5, int width = 1280, int height = 720)
    {
        // Class-level values outlive a scene and so a host: start as a fresh game does.
        Level4Manager.CupCounter = 0;
        Level4Manager.unit = null;
        CupPickup.unit = null;
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed, width, height);
        return int.TryParse(scene, out int index) ? host.Boot(index) : host.Boot(scene);
    }

    /// <summary>Presses and releases a key before the next frame.</summary>
    public static void Tap(this HeadlessHost host, int key)
    {
        host.KeyDown(key);
        host.KeyUp(key);
    }

    /// <summary>The centre of a UI element of the active scene, shown or not, in the host's window.</summary>
    public static Vector2 CentreOf(this HeadlessHost host, string name)
    {
        var element = host.FindAll<UIElement>().Single(e => e.SceneObject.Name == name);
        return element.GetPixelRect(host.Runtime.WindowWidth, host.Runtime.WindowHeight).Center;
    }

    /// <summary>Clicks a UI element: a press in one frame and the release in the next, as a player's click.</summary>
    public static void Click(this HeadlessHost host, string name)
    {
        var at = host.CentreOf(name);
        host.PointerDown(at);
        host.Frame();
        host.PointerUp(at);
        host.Frame();
    }

    public static PauseMenu Menu(this HeadlessHost host) => host.FindFirst<PauseMenu>()!;

    public static bool Shows(this HeadlessHost host, string name) =>
        host.FindAll<UIElement>().Any(e => e.SceneObject.Name == name && e.SceneObject.ActiveInHierarchy);
}

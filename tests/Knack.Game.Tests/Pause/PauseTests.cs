using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Shell;

namespace Knack.Game.Tests.Pause;

public sealed class PauseTests
{
    private static readonly Vector2 Pointer = new(640f, 420f);

    /// <summary>
    /// A scene, what the player does in it (pointer events by played frame), and the frame at which
    /// the game is paused: each one with its clocks busy then, sequences waiting, bodies moving,
    /// tweens or animators running, or the pointer held through the pause.
    /// </summary>
    public static TheoryData<string, string, int> Scenarios => new()
    {
        { "Level1", "press 130, release 136", 150 },   // a shove in flight, banner and restart sequences waiting
        { "Level2", "press 20, release 60", 100 },     // the failure flight's tween
        { "Level2", "press 20", 70 },                  // the guide held through the pause
        { "3", string.Empty, 120 },                    // the opening's camera glide
        { "3", "press 230, release 233", 250 },        // a hand's flip animation
        { "Level4", "press 300, release 302", 330 },   // the cup on its way to the hand
        { "Demo3D", "press 10, release 40", 55 },      // a ball in flight
        { "Demo2D", "press 10, release 40", 55 },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Pause_HoldsEveryClock_AndResumesToTheStateOfAnUnpausedTwin(string scene, string script, int pauseAt)
    {
        // One after the other: level 4 keeps its live controller in a class-level value, so two
        // hosts of it must not play side by side.
        var events = Script(script);
        var paused = Run(scene, events, pauseAt, pause: true);
        var twin = Run(scene, events, pauseAt, pause: false);

        Assert.Equal(twin, paused);
    }

    /// <summary>The state hashes of the 120 frames after the pause's place, having paused there or not.</summary>
    private static List<ulong> Run(string scene, Dictionary<int, string> events, int pauseAt, bool pause)
    {
        using var host = ShellHost.Boot(scene);
        for (int frame = 0; frame < pauseAt; frame++)
        {
            Play(host, events, frame);
        }

        if (pause)
        {
            host.Tap(KeyCode.Escape);
        }

        Play(host, events, pauseAt);
        if (pause)
        {
            Hold(host);
        }

        var hashes = new List<ulong>();
        for (int frame = pauseAt + 1; frame < pauseAt + 120; frame++)
        {
            Play(host, events, frame);
            hashes.Add(StateHash.Of(host.Runtime));
        }

        return hashes;
    }

    /// <summary>Ninety paused frames of any length with taps under the menu, then Esc: nothing but the menu may change meanwhile.</summary>
    private static void Hold(HeadlessHost host)
    {
        Assert.True(host.Menu().IsOpen);
        Assert.True(host.Runtime.IsPaused);
        var clock = host.Runtime.Clock;
        (double time, long frames) = (clock.GameTime, clock.FrameCount);
        ulong atPause = StateHash.Of(host.Runtime);
        var random = new Random(17);
        bool held = host.Runtime.Input.PointerHeld;
        for (int i = 0; i < 90; i++)
        {
            // Taps under the menu (the level, its restart button) and frames of any length change nothing.
            if (i % 10 == 3 && !held)
            {
                var under = i % 20 == 3 ? host.CentreOf("Restart Button") : new Vector2(300f, 500f);
                host.PointerDown(under);
                host.PointerUp(under);
            }

            host.Frame(random.Next(3) switch { 0 => 0, 1 => 5, _ => random.NextDouble() * 0.1 });
            Assert.Equal((time, frames), (clock.GameTime, clock.FrameCount));
        }

        Assert.Equal(atPause, StateHash.Of(host.Runtime));
        host.PointerMove(Pointer);
        host.Tap(KeyCode.Escape);
        host.Frame();
        Assert.False(host.Menu().IsOpen);
    }

    [Fact]
    public void Menu_OpensWithEscOrPOrTheFocusGoing_AndClosesWithEscPOrResume()
    {
        using var host = ShellHost.Boot("Level1");
        host.Frames(10);
        var menu = host.Menu();
        Assert.False(host.Shows("Pause Panel"));

        foreach (Action open in new Action[] { () => host.Tap(KeyCode.Escape), () => host.Tap(KeyCode.P), () => host.Runtime.Input.FocusChanged(false) })
        {
            open();
            host.Frame();
            Assert.True(menu.IsOpen);
            Assert.True(host.Shows("Pause Panel") && host.Shows("Resume Button") && host.Shows("Quit Button"));
            host.Runtime.Input.FocusChanged(true);
            host.Frames(3);
            Assert.True(menu.IsOpen, "the menu stays until the player resumes");
            host.Tap(KeyCode.P);
            host.Frame();
            Assert.False(menu.IsOpen);
            Assert.False(host.Runtime.IsPaused);
        }

        host.Tap(KeyCode.Escape);
        host.Frame();
        host.Click("Resume Button");
        Assert.False(menu.IsOpen);
        Assert.False(host.Runtime.IsPaused);
    }

    [Fact]
    public void Menu_RestartLevel_LoadsTheSceneAfresh_NotPaused_AndQuitAsksTheHostToEnd()
    {
        using var host = ShellHost.Boot("Level2");
        host.Frames(30);
        var scene = host.ActiveScene;
        host.Tap(KeyCode.Escape);
        host.Frame();

        host.Click("Restart Level Button");

        Assert.NotSame(scene, host.ActiveScene);
        Assert.Equal(2, host.ActiveScene.BuildIndex);
        Assert.False(host.Runtime.IsPaused);
        Assert.False(host.Menu().IsOpen);

        host.Tap(KeyCode.Escape);
        host.Frame();
        host.Click("Quit Button");
        Assert.True(host.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("Startup", false)]
    [InlineData("Level1", true)]
    [InlineData("Demo2D", true)]
    public void Menu_OffersRestartWhereTheSceneCanRestart_AndSoundWhereTheGameHasASoundSwitch(string scene, bool restart)
    {
        using var host = ShellHost.Boot(scene);
        host.Tap(KeyCode.Escape);
        host.Frame();

        Assert.Equal(restart, host.Shows("Restart Level Button"));
        Assert.Equal(MuteToggle.ForRunningGame() is not null, host.Shows("Sound Button"));
    }

    [Fact]
    public void SoundButton_GivenASwitch_ShowsItsStateAndTurnsIt()
    {
        bool muted = false;
        var list = new BuildList().Add("Plain", scene =>
        {
            SceneProps.MainCamera(Vector3.Zero, Vector3.Zero);
            ShellOverlay.Add(scene, level: 0, restart: false, new MuteToggle(() => muted, m => muted = m));
        });
        using var host = new HeadlessHost(list).Boot();
        host.Frame();
        host.Tap(KeyCode.Escape);
        host.Frame();
        var button = host.FindAll<Knack.Engine.Ui.UIImage>().Single(i => i.SceneObject.Name == "Sound Button");
        Assert.Contains("SOUND ON", button.Sprite!.Name, StringComparison.Ordinal);

        host.Click("Sound Button");

        Assert.True(muted);
        Assert.Contains("SOUND OFF", button.Sprite!.Name, StringComparison.Ordinal);
        Assert.True(host.Menu().IsOpen);
    }

    [Fact]
    public void Pause_OfTheStartupScene_HoldsTheLoadOfLevel1UntilResumed()
    {
        using var host = ShellHost.Boot("Startup");
        host.Tap(KeyCode.Escape);
        host.Frame();
        host.Frames(30);
        Assert.Equal(0, host.ActiveScene.BuildIndex);

        host.Tap(KeyCode.Escape);
        host.Frames(3);
        Assert.Equal(1, host.ActiveScene.BuildIndex);
    }

    private static void Play(HeadlessHost host, Dictionary<int, string> events, int frame)
    {
        if (events.TryGetValue(frame, out string? what))
        {
            if (what == "press")
            {
                host.PointerDown(Pointer);
            }
            else
            {
                host.PointerUp(Pointer);
            }
        }

        host.Frame();
    }

    private static Dictionary<int, string> Script(string script)
    {
        var events = new Dictionary<int, string>();
        foreach (string part in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] words = part.Split(' ');
            events[int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)] = words[0];
        }

        return events;
    }
}

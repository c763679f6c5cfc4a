using System.Globalization;
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Levels.Level4;
using Knack.Shell;
using Xunit.Abstractions;

namespace Knack.Game.Tests.Robustness;

/// <summary>
/// Every scene of the build list under seeded random input: presses, holds, drags and releases
/// anywhere in and around the window, taps on whatever button shows, press and release in one frame,
/// the reload key, now and then the pause keys (Esc, P) and the focus going, and frame durations from
/// 0 to 0.1 s with now and then exactly 0, 1e-6 or 5 s. The game's own buttons and reloads carry play
/// on into other scenes; the restart button and R are taken more rarely than the other buttons, so
/// that play gets somewhere between restarts. After every frame no transform may hold a NaN or an
/// infinity, and only one build-list scene may be loaded beside the prediction scenes; a pause the
/// player opens is closed again by its own taps and keys, so most of the run is played, not paused.
/// The scenes of the level chain play here; each demonstration, which play never leaves, plays in a
/// class of its own (<see cref="Demo3DRandomPlayTests"/>, <see cref="Demo2DRandomPlayTests"/>) beside
/// the other tests.
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    /// <summary>Frames a scene in CI; KNACK_RANDOM_PLAY_FRAMES sets another count (10^6 for a long local run).</summary>
    private const int DefaultFrames = 20_000;

    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>The scenes of the level chain: every scene of the build list before the demonstrations.</summary>
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < GameScenes.CreateBuildList().IndexOf(GameScenes.Demo3D); i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RandomPlay_FromEveryScene_KeepsTheGameSound(int sceneIndex)
    {
        // Class-level values outlive a scene and so a host: start as a fresh game does.
        Level4Manager.CupCounter = 0;
        Level4Manager.unit = null;
        CupPickup.unit = null;
        Play(sceneIndex, output);
    }

    /// <summary>Random play from the scene at <paramref name="sceneIndex"/>; fails with the seed and the frame of the first fault.</summary>
    internal static void Play(int sceneIndex, ITestOutputHelper output)
    {
        int frames = Setting("KNACK_RANDOM_PLAY_FRAMES", DefaultFrames);
        int seed = Setting("KNACK_RANDOM_PLAY_SEED", 1000 + sceneIndex);
        using var host = new HeadlessHost(GameScenes.CreateBuildList(), seed, Width, Height).Boot(sceneIndex);
        var player = new RandomPlayer(host, new Random(seed));
        var scenesSeen = new SortedSet<string>(StringComparer.Ordinal);
        int loads = 0;
        int pausedFrames = 0;
        var lastScene = host.ActiveScene;
        for (int frame = 1; frame <= frames; frame++)
        {
            string? problem;
            try
            {
                player.Frame();
                problem = Problem(host);
            }
            catch (Exception e)
            {
                problem = e.ToString();
            }

            if (problem is not null)
            {
                Assert.Fail($"Random play from scene {sceneIndex} failed at frame {frame} (seed {seed}; "
                    + $"KNACK_RANDOM_PLAY_SEED={seed} replays it): {problem}");
            }

            pausedFrames += host.Runtime.IsPaused ? 1 : 0;
            if (!ReferenceEquals(host.ActiveScene, lastScene))
            {
                lastScene = host.ActiveScene;
                scenesSeen.Add(lastScene.Name);
                loads++;
            }
        }

        output.WriteLine($"{frames} frames from scene {sceneIndex} (seed {seed}): {loads} scene loads, into {string.Join(", ", scenesSeen)}; {pausedFrames} frames paused, {player.Pauses} pauses asked for");
        Assert.True(player.Pauses > 0 || frames < DefaultFrames, "the player never asked for a pause");
        Assert.True(pausedFrames < frames / 4, $"{pausedFrames} of {frames} frames were paused: a pause froze the run");
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : fallback;

    /// <summary>What is wrong with the state after a frame, or null.</summary>
    private static string? Problem(HeadlessHost host)
    {
        int buildListScenes = 0;
        foreach (var scene in host.Runtime.LoadedScenes)
        {
            if (!scene.IsRuntimeScene)
            {
                buildListScenes++;
            }
            else if (scene.Name is not ("Prediction 2D" or "Prediction 3D"))
            {
                return $"a run-time scene '{scene.Name}' is loaded";
            }

            foreach (var root in scene.RootObjects)
            {
                if (NotFinite(root.Transform) is { } bad)
                {
                    return $"'{bad.SceneObject.Name}' in '{scene.Name}' has the pose {bad.LocalPosition} {bad.LocalRotation} {bad.LocalScale}";
                }
            }
        }

        return buildListScenes == 1 ? null : $"{buildListScenes} build-list scenes are loaded";
    }

    private static Transform? NotFinite(Transform transform)
    {
        var p = transform.LocalPosition;
        var r = transform.LocalRotation;
        var s = transform.LocalScale;
        if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)
            && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)))
        {
            return transform;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (NotFinite(transform.GetChild(i)) is { } bad)
            {
                return bad;
            }
        }

        return null;
    }

    /// <summary>One seeded player: picks each frame's input and duration.</summary>
    private sealed class RandomPlayer(HeadlessHost host, Random random)
    {
        private readonly List<UIButton> buttons = [];
        private readonly List<Collider> colliders = [];
        private bool held;

        /// <summary>Pause keys pressed and focus losses given.</summary>
        public int Pauses { get; private set; }

        public void Frame()
        {
            // Holds last about a second on average, long enough for the game's held states (a cup
            // in hand, the guide arc) to come and go.
            int action = random.Next(100);
            switch (action)
            {
                case < 2 when held:
                    Release(RandomPoint());
                    break;
                case < 40 when held:
                    host.PointerMove(RandomPoint());
                    break;
                case < 45 when held:
                    break;
                case < 4:
                    Press(RandomPoint());
                    break;
                case < 6:
                    PressAnObject();
                    break;
                case < 8:
                    // Press and release in one frame: a tap.
                    var tap = RandomPoint();
                    host.PointerDown(tap);
                    host.PointerUp(tap);
                    held = false;
                    break;
                case < 10:
                    TapAButton();
                    break;
                case < 11:
                    Release(RandomPoint());
                    break;
                case < 12:
                    Rarely();
                    break;
                default:
                    break;
            }

            host.Frame(Duration());
        }

        /// <summary>One frame in a hundred: a restart (R or the round button), a pause key or the focus going, or nothing.</summary>
        private void Rarely()
        {
            switch (random.Next(10))
            {
                case 0:
                    Key(KeyCode.R);
                    break;
                case 1:
                    TapAButton(restart: true);
                    break;
                case 2:
                    Key(random.Next(2) == 0 ? KeyCode.Escape : KeyCode.P);
                    Pauses++;
                    break;
                case 3:
                    host.Runtime.Input.FocusChanged(false);
                    host.Runtime.Input.FocusChanged(true);
                    Pauses++;
                    break;
                default:
                    break;
            }
        }

        private void Key(int code)
        {
            host.KeyDown(code);
            host.KeyUp(code);
        }

        private double Duration() => random.Next(500) switch
        {
            0 => 0,
            1 => 1e-6,
            2 => 5,
            _ => random.NextDouble() * 0.1,
        };

        /// <summary>Mostly inside the window, sometimes outside it on any side.</summary>
        private Vector2 RandomPoint() => new(
            (float)((random.NextDouble() * 1.4) - 0.2) * Width,
            (float)((random.NextDouble() * 1.4) - 0.2) * Height);

        private void Press(Vector2 point)
        {
            host.PointerDown(point);
            held = true;
        }

        private void Release(Vector2 point)
        {
            host.PointerUp(point);
            held = false;
        }

        /// <summary>Presses where a collider's object shows on screen: a grip, a cup, a prop.</summary>
        private void PressAnObject()
        {
            colliders.Clear();
            foreach (var collider in host.FindAll<Collider>())
            {
                if (collider.SceneObject.ActiveInHierarchy && !collider.SceneObject.Scene!.IsRuntimeScene)
                {
                    colliders.Add(collider);
                }
            }

            if (colliders.Count > 0 && Camera.Main is { } camera)
            {
                var screen = camera.WorldToScreenPoint(colliders[random.Next(colliders.Count)].Transform.Position);
                Press(new Vector2(screen.X, screen.Y));
            }
        }

        /// <summary>Taps one of the buttons showing: the restart button when <paramref name="restart"/>, any other otherwise.</summary>
        private void TapAButton(bool restart = false)
        {
            buttons.Clear();
            foreach (var button in host.FindAll<UIButton>())
            {
                if (button.IsActiveAndEnabled && button.Interactable && (button.SceneObject.Name == "Restart Button") == restart)
                {
                    buttons.Add(button);
                }
            }

            if (buttons.Count > 0)
            {
                var centre = buttons[random.Next(buttons.Count)].Element.GetPixelRect(Width, Height).Center;
                host.PointerDown(centre);
                host.PointerUp(centre);
                held = false;
            }
        }
    }
}

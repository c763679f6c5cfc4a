/*
 * Checks when a level lets the player restart, and that a restart leaves nothing of the old play
 * behind. Each test boots a headless host through ShellHost, runs it to a moment of game time,
 * then acts through a key or the pointer. A restart is recognised by the active scene object being
 * a different one. The equality test turns a restarted host and a freshly booted one into lists of
 * text lines with Snapshot and compares them through AssertSame, right after the restart and again
 * after 90 frames.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;

namespace Knack.Game.Tests.Pause;

public sealed class RestartControlTests
{
    /// <summary>A scene, a game time, whether the restart button shows then and whether R restarts.</summary>
    public static TheoryData<string, double, bool> Moments => new()
    {
        { "Level1", 1.0, false },  // the gauge panel is not up yet
        { "Level1", 2.2, true },
        { "Level2", 0.1, true },   // no opening
        { "3", 2.0, false },       // the opening's views
        { "3", 4.0, true },
        { "Level4", 3.0, false },
        { "Level4", 5.0, true },
        { "Demo3D", 0.1, true },
        { "Demo2D", 0.1, true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void RestartButton_ShowsOnlyBetweenTheOpeningAndTheOutcome_AndRestartsWithR(string scene, double at, bool offered)
    {
        using var host = ShellHost.Boot(scene);
        host.RunFor(at);
        var loaded = host.ActiveScene;

        Assert.Equal(offered, host.Shows("Restart Button"));
        host.Tap(KeyCode.R);
        host.Frame();
        // A reload keeps the build index, so only the identity of the scene object tells whether R
        // restarted it. When the button is not offered, the same object must still be active.
        Assert.Equal(offered, !ReferenceEquals(loaded, host.ActiveScene));
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    public void RestartButton_GoesOnceTheReleaseDecidesTheAttempt(string scene)
    {
        using var host = ShellHost.Boot(scene);
        host.RunFor(2.2);
        host.PointerDown(new Vector2(300f, 500f));
        host.Frame();
        // The button must survive the press, because the attempt is decided by the release in the
        // next frame.
        Assert.True(host.Shows("Restart Button"), "a press alone decides nothing yet");
        host.PointerUp(new Vector2(300f, 500f));
        host.Frame();

        Assert.False(host.Shows("Restart Button"));
    }

    [Theory]
    [InlineData("Level1", 2.2)]
    [InlineData("Level2", 0.5)]
    [InlineData("3", 4.0)]
    [InlineData("Level4", 5.0)]
    [InlineData("Demo3D", 0.5)]
    [InlineData("Demo2D", 0.5)]
    public void Restart_EqualsAFreshLoadOfTheScene(string scene, double at)
    {
        using var played = ShellHost.Boot(scene, seed: 8);
        played.RunFor(at);
        played.Click("Restart Button");
        // The click left the pointer on the button's centre, an input the fresh host never had, so
        // it is moved away before the 90 compared frames.
        played.PointerMove(Vector2.Zero);
        // Boot resets Level 4's class-level values, which both hosts share, so the fresh host is
        // booted only after the played one has been restarted.
        using var fresh = ShellHost.Boot(scene, seed: 8);

        Assert.Equal(played.ActiveScene.BuildIndex, fresh.ActiveScene.BuildIndex);
        AssertSame(Snapshot(fresh), Snapshot(played));
        for (int i = 0; i < 90; i++)
        {
            played.Frame();
            fresh.Frame();
        }

        AssertSame(Snapshot(fresh), Snapshot(played));
    }

    private static void AssertSame(List<string> fresh, List<string> played)
    {
        Assert.Equal(fresh.Count, played.Count);
        // Lines are paired by position, so the order of objects counts too. At most five
        // differences are reported, to keep a failure readable.
        var differ = Enumerable.Range(0, fresh.Count).Where(i => fresh[i] != played[i]).Select(i => $"fresh {fresh[i]}, restarted {played[i]}").Take(5).ToList();
        Assert.Empty(differ);
    }

    /// <summary>Every object of the active scene with its active flag and local pose, and every body's velocities.</summary>
    private static List<string> Snapshot(HeadlessHost host)
    {
        var lines = new List<string>();
        foreach (var root in host.ActiveScene.RootObjects)
        {
            Add(lines, root.Transform, string.Empty);
        }

        foreach (var body in host.FindAll<RigidBody>())
        {
            lines.Add($"{body.SceneObject.Name} v {body.Velocity} w {body.AngularVelocity}");
        }

        return lines;
    }

    private static void Add(List<string> lines, Transform t, string path)
    {
        // The string is a copy for this call, so siblings do not see each other's names: a child B
        // of A gives "/A/B".
        path += "/" + t.SceneObject.Name;
        lines.Add($"{path} {t.SceneObject.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        for (int i = 0; i < t.ChildCount; i++)
        {
            Add(lines, t.GetChild(i), path);
        }
    }
}

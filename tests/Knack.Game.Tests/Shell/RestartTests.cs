/*
 * Runs LevelFlow.Restart on a minimal level and checks what it shows and which scene it loads,
 * without any real gameplay. The constructor boots a two-scene build list and runs one frame, then
 * each test starts the sequence on the fake level found there and steps the host's clock. The
 * outcome is read from the fake's Confetti and NextLevelButton objects and from the host's active
 * scene.
 */
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Game.Tests.Fixtures;
using Knack.Shell;

namespace Knack.Game.Tests.Shell;

public sealed class RestartTests
{
    private readonly HeadlessHost host;
    private readonly FakeLevel level;

    public RestartTests()
    {
        var list = new BuildList()
            .Add("Level1", BuildFakeLevel)
            .Add("Level2", BuildFakeLevel);
        host = new HeadlessHost(list).Boot();
        host.Frame();
        level = host.FindFirst<FakeLevel>()!;
    }

    /// <summary>
    /// The flag is read at 0.5 s and again at 2.5 s. Set at 0.2 s, both reads find it; set at 1.0
    /// s, the confetti read misses it but the button read finds it; never set, both miss it and the
    /// level reloads.
    /// </summary>
    public static TheoryData<double, double?, bool, bool> Cases => new()
    {
        // frame, success set at (s after the start, or never), confetti at 0.5 s, button at 2.5 s
        { 1.0 / 60.0, null, false, false },
        { 1.0 / 60.0, 0.2, true, true },
        { 1.0 / 30.0, 0.2, true, true },
        { 1.0 / 60.0, 1.0, false, true }, // the flag is read at each step, not at the start
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Restart_Level1_ReadsTheFlagAtEachStep(double frame, double? successAt, bool confetti, bool button)
    {
        var scene = host.ActiveScene;
        double start = host.GameTime;
        level.StartSequence(LevelFlow.Restart(level, RestartTiming.Level1));

        bool confettiSeen = false, buttonSeen = false;
        double? buttonAt = null;
        FrameLoop.UntilTime(() => host.GameTime, start + 2.5, () =>
        {
            // The flag is set before the frame runs, so a step due in that frame already sees it.
            // The small tolerance keeps a summed clock that falls just short of the moment from
            // delaying it by a frame.
            if (successAt is { } s && host.GameTime >= start + s - 1e-6)
            {
                level.Succeeded = true;
            }

            host.Frame(frame);
            if (host.GameTime < start + 0.5 - 1e-6)
            {
                Assert.False(level.Confetti.ActiveSelf);
            }

            // Once the scene has been replaced, level still points at the old scene's object, so
            // its state counts only while the first scene is active.
            confettiSeen |= ReferenceEquals(host.ActiveScene, scene) && level.Confetti.ActiveSelf;
            if (ReferenceEquals(host.ActiveScene, scene) && level.NextLevelButton.ActiveSelf && !buttonSeen)
            {
                buttonSeen = true;
                buttonAt = host.GameTime - start;
            }
        });

        Assert.Equal(confetti, confettiSeen);
        Assert.Equal(button, buttonSeen);
        if (button)
        {
            // 2.5 s is a whole number of frames at both rates, 150 at 60 and 75 at 30, so the
            // button is due on the last frame with no lag to allow for.
            Assert.Equal(2.5, buttonAt!.Value, 1e-5);
            Assert.Same(scene, host.ActiveScene);
        }
        else
        {
            // A failed attempt reloads its level by name at 2.5 s.
            Assert.NotSame(scene, host.ActiveScene);
            Assert.Equal("Level1", host.ActiveScene.Name);
        }
    }

    [Fact]
    public void Restart_Level2_WaitsOneThenTwoSecondsAndReloadsLevel2()
    {
        level.StartSequence(LevelFlow.Restart(level, RestartTiming.Level2));
        // The waits add up to 1 + 2 = 3 s. The run stops a sixtieth of a second short, where
        // Level1 at index 0 must still be active, and the next frame completes the wait.
        host.RunFor(3 - (1.0 / 60.0));
        Assert.Equal(0, host.ActiveScene.BuildIndex);

        host.Frame();

        Assert.Equal("Level2", host.ActiveScene.Name);
    }

    private static void BuildFakeLevel(Scene scene)
    {
        // Both objects start inactive, so finding one active proves that the sequence switched it
        // on.
        var confetti = new SceneObject("Confetti");
        confetti.SetActive(false);
        var button = new SceneObject("Button");
        button.SetActive(false);
        var level = new SceneObject("Level").AddComponent<FakeLevel>();
        level.confetti = confetti;
        level.button = button;
    }

    private sealed class FakeLevel : Behaviour, IRestartableLevel
    {
        internal SceneObject confetti = null!;

        internal SceneObject button = null!;

        public bool Succeeded { get; set; }

        public SceneObject Confetti => confetti;

        public SceneObject NextLevelButton => button;
    }
}

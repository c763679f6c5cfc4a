/*
 * Plays one whole run from the start-up scene to the summary and checks the attempts, misses and
 * play time that RunRecord holds. The test causes its own misses and restarts, then PlayUntil
 * hands each level to the autoplayer until a condition holds. The steps build on each other: every
 * tap, key and click before the win adds to the counts asserted at the end. A separate theory
 * checks how a play time is written.
 */
using System.Numerics;
using Knack.Autoplay;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level1;
using Knack.Levels.Level3;
using Knack.Shell;

namespace Knack.Game.Tests.Pause;

public sealed class RunSummaryTests
{
    private static readonly Vector2 Aside = new(200f, 500f);

    [Fact]
    public void Summary_CountsAScriptedRunsAttemptsAndMissesExactly_AndNextLevelStartsAFreshRun()
    {
        using var host = ShellHost.Boot("Startup", seed: 21);
        var player = new AutoPlayer(host.Runtime);
        host.Frames(3);
        Assert.Equal(1, host.ActiveScene.BuildIndex);
        // The run's clock is expected to start one frame back, at the end of the second of the
        // three frames above.
        double runStart = host.GameTime - (host.Runtime.Clock.DeltaTime * 1);

        // Level 1: a tap with the needle far from the green misses and the level reloads; then R
        // restarts it; then it is won.
        var level1 = host.FindFirst<Level1Manager>()!;
        // The panel must be up before the angle counts, and more than 35 degrees to either side
        // makes the coming tap a sure miss.
        FrameLoop.Until(() => level1.gauge.IndicatorPanel.ActiveSelf && MathF.Abs(level1.gauge.ArrowAngle) > 35f, () => host.Frame(), "the needle to swing far out");
        TapAside(host);
        AwaitLoad(host, 1);
        host.RunFor(2.2);
        host.Tap(KeyCode.R);
        AwaitLoad(host, 1);
        PlayUntil(host, player, () => host.ActiveScene.BuildIndex == 2);

        // Level 2: the round button restarts it; then it is won.
        host.RunFor(0.5);
        host.Click("Restart Button");
        Assert.Equal(2, host.ActiveScene.BuildIndex);
        PlayUntil(host, player, () => host.ActiveScene.BuildIndex == 3);

        // Level 3: a tap with the needle far from the green misses and the hand tries again in place.
        var level3 = host.FindFirst<Level3Manager>()!;
        FrameLoop.Until(() => level3.gauge.isArrowMoving && MathF.Abs(level3.gauge.ArrowAngle) > 35f, () => host.Frame(), "the needle to swing far out");
        TapAside(host);
        host.RunFor(4.5);
        PlayUntil(host, player, () => host.ActiveScene.BuildIndex == 4);

        // Level 4: won at the first go.
        PlayUntil(host, player, () => host.Shows("Run Summary"));
        double won = host.GameTime;
        Assert.True(RunRecord.Current.IsFinished);
        var record = RunRecord.Current;
        // Level 1 counts its first load, the reload after the miss and the restart with R, so 3
        // attempts but only 1 miss. Level 2's restart adds an attempt without a miss, and Level
        // 3's retry in place adds both.
        Assert.Equal((3, 1), (record.Attempts(1), record.Misses(1)));
        Assert.Equal((2, 0), (record.Attempts(2), record.Misses(2)));
        Assert.Equal((2, 1), (record.Attempts(3), record.Misses(3)));
        Assert.Equal((1, 0), (record.Attempts(4), record.Misses(4)));
        Assert.Equal(won - runStart, record.PlaySeconds, 6);
        host.Frames(60);
        // Compared with the same moment of winning although 60 more frames have run: a finished
        // run's time stands still.
        Assert.Equal(won - runStart, record.PlaySeconds, 6);

        host.Click("Next Level Button");
        Assert.Equal(1, host.ActiveScene.BuildIndex);
        // The record fetched before the click is read again, so the new run has to clear that same
        // object. Level 1 already counts 1 because its scene has just loaded.
        Assert.Equal((1, 0, 0), (record.Attempts(1), record.Misses(1), record.Attempts(4)));
        Assert.False(record.IsFinished);
    }

    /// <summary>
    /// Part seconds are cut, not rounded, so 59.99 gives 0:59. Hours appear only when needed: 3725
    /// is 3600 + 2 * 60 + 5, hence 1:02:05. NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3725, "1:02:05")]
    [InlineData(double.NaN, "0:00")]
    public void PlayTime_ReadsAsMinutesAndSeconds(double seconds, string shown) =>
        Assert.Equal(shown, MenuSprites.PlayTime(seconds));

    private static void TapAside(HeadlessHost host)
    {
        host.PointerDown(Aside);
        host.Frame();
        host.PointerUp(Aside);
        host.Frame();
    }

    private static void AwaitLoad(HeadlessHost host, int index)
    {
        // Taken before any frame runs, since a reload to the same index shows only as a new scene
        // object. Call this before the load has happened, or the wait never sees a change.
        var scene = host.ActiveScene;
        FrameLoop.Until(() => !ReferenceEquals(scene, host.ActiveScene), () => host.Frame(), "the level to reload");
        Assert.Equal(index, host.ActiveScene.BuildIndex);
    }

    private static void PlayUntil(HeadlessHost host, AutoPlayer player, Func<bool> done) =>
        FrameLoop.Until(done, () =>
        {
            player.BeforeFrame(1.0 / 60.0);
            host.Frame();
        }, $"the autoplayer to get on ({player.Doing})");
}

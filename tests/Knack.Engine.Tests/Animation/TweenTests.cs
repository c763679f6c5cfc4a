/*
 * Checks position and rotation tweens by stepping a headless host frame by frame and reading the
 * pose back from the transform. Boot supplies a host with one object placed at Start. StartOnce
 * launches a tween from inside a frame, for the tests where the starting frame matters; the others
 * start theirs between frames. Elapsed time is game time, so results follow from the frame lengths
 * the tests pass in.
 */
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Tests.Fixtures;
using Knack.Engine.Tests.Ui;

namespace Knack.Engine.Tests.Animation;

public class TweenTests
{
    private static readonly Vector3 Start = new(-1.3f, 0.77f, 0.1f);
    private static readonly Vector3 Target = new(2.31f, 4.017f, -0.3f);

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(0.07)]
    public void MoveTo_StartsInItsOwnFrame_EasesOut_AndLandsExactlyAtItsEnd(double frame)
    {
        var (host, box) = Boot();
        Tween? tween = null;
        StartOnce(box, () => tween = box.Transform.MoveTo(Target, 0.5f));

        // The probe starts the tween during this frame, so no tween time has passed yet and the
        // box must still be at Start.
        host.Frame(frame);
        Assert.Equal(Start, box.Transform.Position);

        var samples = new List<(double Elapsed, Vector3 Position)>();
        for (int frames = 0; tween!.IsActive; frames++)
        {
            Assert.True(frames < 1000, "The half-second tween was still running after 1000 frames.");
            host.Frame(frame);
            samples.Add((host.GameTime - tween.Start, box.Transform.Position));
        }

        Assert.Equal(Target, box.Transform.Position);
        Assert.True(tween.IsComplete);
        var (lastElapsed, _) = samples[^1];
        // Landing falls on the first frame at or past 0.5 s: with 0.07 s frames, seven give 0.49
        // and the eighth lands at 0.56, under the limit of 0.57. The 1e-5 absorbs rounding when
        // the frames add up to 0.5.
        Assert.True(lastElapsed >= 0.5 - 1e-5 && lastElapsed < 0.5 + frame, $"landed after {lastElapsed} s");
        // The landing sample is left out because its time may lie past the end, where the formula
        // turns back: t = 1.12 would give 0.986 instead of 1.
        foreach (var (elapsed, position) in samples.Take(samples.Count - 1))
        {
            // Ease-out quadratic: 1 - (1 - t)^2 of the way at the fraction t of the duration.
            double t = elapsed / 0.5;
            float expected = (float)(1 - ((1 - t) * (1 - t)));
            float fraction = (position.X - Start.X) / (Target.X - Start.X);
            Assert.Equal(expected, fraction, 3);
        }
    }

    [Fact]
    public void RotateTo_TurnsTheShorterWay()
    {
        var (host, box) = Boot();
        box.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        StartOnce(box, () => box.Transform.RotateTo(new Vector3(0f, 10f, 0f), 0.5f, Ease.Linear));

        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            seen.Add(box.Transform.EulerAngles.Y);
        }

        // From 350 to 10 the short way is 20 degrees through 0, so any yaw between 10.1 and 349.9
        // means the turn went the long way round.
        Assert.All(seen, y => Assert.True(y >= 349.9f || y <= 10.1f, $"passed through {y} degrees"));
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 10f, 0f), box.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void Tween_OfAnObjectThatGoesAway_IsDroppedSilently()
    {
        var (host, box) = Boot();
        var module = host.Runtime.GetModule<TweenModule>()!;
        var tween = box.Transform.MoveTo(Target, 1f);
        host.Frames(5);

        SceneObject.Destroy(box.SceneObject);
        host.Frames(2);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, module.Count);
    }

    [Fact]
    public void Kill_LeavesTheObjectWhereTheTweenHadTakenIt()
    {
        var (host, box) = Boot();
        var tween = box.Transform.MoveTo(Target, 1f);
        host.Frames(10);
        var reached = box.Transform.Position;

        tween.Kill();
        host.Frames(10);

        Assert.Equal(reached, box.Transform.Position);
        // Without this check, a tween that never moved the box would pass as well.
        Assert.NotEqual(Start, reached);
    }

    [Fact]
    public void Completion_CanStartTheNextTween()
    {
        var (host, box) = Boot();
        var landed = new List<string>();
        var move = box.Transform.MoveTo(Target, 0.2f);
        move.Completed = () =>
        {
            landed.Add("move");
            box.Transform.RotateTo(new Vector3(0f, 0f, 90f), 0.2f).Completed = () => landed.Add("rotate");
        };

        // The two tweens need 0.4 s together, which leaves 0.1 s for frames spent on starting and
        // handing over.
        host.RunFor(0.5);

        Assert.Equal(["move", "rotate"], landed);
        Assert.Equal(Target, box.Transform.Position);
    }

    private static void StartOnce(Component target, Action start)
    {
        // Captured by the probe, which runs again in later frames and must not start a second
        // tween.
        bool started = false;
        target.SceneObject.AddComponent<FrameProbe>().Probe = () =>
        {
            if (!started)
            {
                started = true;
                start();
            }
        };
    }

    private static (HeadlessHost Host, Component Box) Boot()
    {
        var host = TestGame.Boot(_ => new SceneObject("MatchBox").Transform.Position = Start);
        return (host, host.Find("MatchBox")!.Transform);
    }
}

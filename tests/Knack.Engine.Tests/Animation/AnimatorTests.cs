/*
 * Drives an Animator frame by frame in a headless host and checks its states, its parameters and
 * the poses it writes. Boot builds the shared setup: a hand with a bottle as its child, and a
 * controller whose integer animInt selects a state. Tests set that integer, let the host run so
 * the change takes effect, then read the state name, the time or the transforms. The last two
 * tests need no host and sample clip curves directly.
 */
using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Tests.Fixtures;

namespace Knack.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The hand's starting position, and also the first and last key of the failing clip, so a hand
    /// away from it is in the middle of a failed flip.
    /// </summary>
    private static readonly Vector3 Home = new(-5.7f, 1.55f, 0f);

    /// <summary>
    /// No transition tests for 3, so that value is stored but leaves the animator in Rest.
    /// </summary>
    [Theory]
    [InlineData(1, "FailFlip1")]
    [InlineData(2, "FailFlip2")]
    [InlineData(4, "Flip")]
    [InlineData(3, "Rest")]
    public void SetInteger_MovesToTheMatchingStateAtTheNextUpdate(int value, string state)
    {
        var (host, animator) = Boot();
        host.Frame();

        animator.SetInteger("animInt", value);
        // Setting the value only stores it; the transition is taken during the next frame.
        Assert.Equal("Rest", animator.CurrentStateName);
        host.Frame();

        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(value, animator.GetInteger("animInt"));
    }

    [Fact]
    public void Flip_PlaysItsClipAndHoldsTheLastPose()
    {
        var (host, animator) = Boot();
        var bottle = animator.Transform.Find("Bottle")!;
        animator.SetInteger("animInt", 4);
        host.Frame();

        // Euler keys turn a full 360 degrees about x: half way is upside down.
        host.RunFor(0.5);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitY, bottle.LocalRotation).Y, 3);
        // The clip lasts 1 s, so 0.5 means the frame that entered Flip added no time. It also
        // shows that the any-state transition does not restart Flip while animInt stays 4.
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        // Now 1.5 s in, past the clip's end: the last key, 360 degrees, is the identity rotation
        // again, and no transition matches a value of 4 to leave Flip.
        host.RunFor(1.0);
        Assert.True(Rotations.Angle(Quaternion.Identity, bottle.LocalRotation) < 0.1f);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), bottle.LocalPosition);
        Assert.Equal("Flip", animator.CurrentStateName);
    }

    [Fact]
    public void DisabledAnimator_HoldsItsPose_AndResumesWhereItWas()
    {
        var (host, animator) = Boot();
        var bottle = animator.Transform.Find("Bottle")!;
        animator.SetInteger("animInt", 4);
        host.Frame();
        host.RunFor(0.25);
        var held = bottle.LocalRotation;
        float time = animator.StateTime;

        animator.Enabled = false;
        // A value set while the animator is disabled is kept and acts in the first frame after it
        // is enabled.
        animator.SetInteger("animInt", 1);
        host.RunFor(0.5);
        Assert.Equal(held, bottle.LocalRotation);
        Assert.Equal(time, animator.StateTime);
        Assert.Equal("Flip", animator.CurrentStateName);

        animator.Enabled = true;
        host.Frame();
        Assert.Equal("FailFlip1", animator.CurrentStateName);
    }

    [Fact]
    public void Deactivation_KeepsStateTimeAndParameters()
    {
        var (host, animator) = Boot();
        animator.SetInteger("animInt", 2);
        host.Frames(10);
        float time = animator.StateTime;

        animator.SceneObject.SetActive(false);
        host.Frames(10);
        animator.SceneObject.SetActive(true);

        // Compared before another frame runs, so this sees what survived deactivation and not what
        // an update rebuilt.
        Assert.Equal(("FailFlip2", 2, time), (animator.CurrentStateName, animator.GetInteger("animInt"), animator.StateTime));
        host.Frame();
        Assert.True(animator.StateTime > time);
    }

    [Fact]
    public void Rebind_RestoresTheDefaultStateValuesAndPoseAtOnce()
    {
        var (host, animator) = Boot();
        var bottle = animator.Transform.Find("Bottle")!;
        animator.SetInteger("animInt", 1);
        host.RunFor(0.3);
        // At 0.3 s the failing clip has lifted the hand by about 0.18, so the return to Home below
        // is a real change.
        Assert.NotEqual(Home, animator.Transform.LocalPosition);

        // With the animator disabled and no frame run afterwards, only Rebind itself can have
        // restored the pose.
        animator.Enabled = false;
        animator.Rebind();

        Assert.Equal(("Rest", 0), (animator.CurrentStateName, animator.GetInteger("animInt")));
        Assert.Equal(Home, animator.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, bottle.LocalRotation);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), bottle.LocalPosition);
    }

    [Fact]
    public void ExitTimeTransition_ReturnsToRestAfterAFailedFlip()
    {
        var (host, animator) = Boot();
        animator.SetInteger("animInt", 1);
        host.Frame();
        // With 0 the any-state transition no longer matches and the way back to Rest does, but
        // that one also waits for its exit time: still failing at 0.5 s, back in Rest at 1.1 s.
        animator.SetInteger("animInt", 0);

        host.RunFor(0.5);
        Assert.Equal("FailFlip1", animator.CurrentStateName);
        host.RunFor(0.6);
        Assert.Equal("Rest", animator.CurrentStateName);
    }

    [Fact]
    public void ABottleLetGo_IsNoLongerAnimated()
    {
        var (host, animator) = Boot();
        var bottle = animator.Transform.Find("Bottle")!;
        animator.SetInteger("animInt", 4);
        host.RunFor(0.2);

        bottle.SetParent(null);
        // Taken after the bottle is detached. Flip still has about 0.8 s to play, so a bottle that
        // was still animated would turn away from this pose.
        var pose = (bottle.Position, bottle.Rotation);
        host.RunFor(0.2);

        Assert.Equal(pose, (bottle.Position, bottle.Rotation));
    }

    [Fact]
    public void Copy_HasItsOwnStateAndParameters()
    {
        var (host, animator) = Boot();
        animator.SetInteger("animInt", 4);
        host.Frame();

        var copy = SceneObject.Instantiate(animator.SceneObject).GetComponent<Animator>()!;

        // The original is in Flip with 4, yet the copy starts from the defaults; only the
        // controller is shared.
        Assert.Equal(("Rest", 0), (copy.CurrentStateName, copy.GetInteger("animInt")));
        Assert.Same(animator.Controller, copy.Controller);
    }

    [Fact]
    public void Parameters_ThatTheControllerLacks_AreReportedClearly()
    {
        var (_, animator) = Boot();

        // Parameter names are case-sensitive: this one differs from animInt only in its small i.
        var error = Assert.Throws<ArgumentException>(() => animator.SetInteger("animint", 1));
        Assert.Contains("animint", error.Message);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Bare").AddComponent<Animator>().GetInteger("animInt"));
    }

    [Fact]
    public void Clip_Sampling_InterpolatesLinearly_LoopsOrHolds_AndOrdersKeys()
    {
        // The position keys are given latest first, so the samples below hold only if the builder
        // sorts them by time.
        var clip = AnimationClip.Create("Bob")
            .Position(1f, new Vector3(0, 2, 0))
            .Position(0f, Vector3.Zero)
            .Path("Legs/Leg1").Scale(0f, Vector3.One).Scale(2f, new Vector3(3f))
            .Looping()
            .Build();

        var root = clip.Curves[0];
        // The length is the latest key of any curve, here the scale key at 2 s, not the root's
        // last key at 1 s.
        Assert.Equal(2f, clip.Length);
        Assert.Equal(new Vector3(0, 0.5f, 0), root.SamplePosition(0.25f));
        // Past its own last key the root curve holds that value, even though the clip loops.
        Assert.Equal(new Vector3(0, 2, 0), root.SamplePosition(1.5f));
        // A looping clip of 2 s maps 3 s to 1 s, half way from scale 1 to 3.
        Assert.Equal(new Vector3(2f), clip.Curves[1].SampleScale(clip.TimeAt(3f)));
        Assert.Equal(0.5f, clip.TimeAt(2.5f));
        Assert.False(root.HasRotation);
        // Euler and quaternion keys on the same path are refused when the clip is built.
        Assert.Throws<ArgumentException>(() => AnimationClip.Create("Both").Euler(0, Vector3.Zero).Rotation(1, Quaternion.Identity).Build());
    }

    [Fact]
    public void Hop_RisesItsHeightAtTheMiddle_AndLandsOnTheEnd()
    {
        var from = new Vector3(-1f, 1f, 0f);
        var to = new Vector3(2f, 0.5f, 0f);
        var curve = AnimationClip.Create("Toss").Hop(0.2f, 1.2f, from, to, 1.5f).Build().Curves[0];

        Assert.Equal(from, curve.SamplePosition(0f));
        Assert.Equal(to, curve.SamplePosition(1.2f));
        // The hop runs from 0.2 to 1.2 s, so 0.7 s is its middle: x is the mean of -1 and 2, and y
        // the mean of 1 and 0.5 plus the height of 1.5.
        var middle = curve.SamplePosition(0.7f);
        Assert.Equal(0.5f, middle.X, 4);
        Assert.Equal(0.75f + 1.5f, middle.Y, 4);
    }

    private static (HeadlessHost Host, Animator Animator) Boot()
    {
        var rest = AnimationClip.Create("Rest").Build();
        var flip = AnimationClip.Create("Flip")
            .Path("Bottle").Euler(0f, Vector3.Zero).Euler(1f, new Vector3(360f, 0f, 0f))
            .Build();
        var fail = AnimationClip.Create("FailFlip")
            .Position(0f, Home).Position(0.5f, Home + new Vector3(0f, 0.3f, 0f)).Position(1f, Home)
            .Path("Bottle").Euler(0f, Vector3.Zero).Euler(1f, new Vector3(200f, 0f, 0f))
            .Build();

        var controller = new AnimatorController("Hand").AddParameter("animInt");
        var restState = controller.AddState("Rest", rest);
        controller.AddState("FailFlip1", fail);
        // Shares the clip of FailFlip1 but plays it 1.2 times as fast.
        controller.AddState("FailFlip2", fail, speed: 1.2f);
        controller.AddState("Flip", flip);
        controller.AddAnyStateTransition(controller.FindState("FailFlip1")!).WhenEquals("animInt", 1);
        controller.AddAnyStateTransition(controller.FindState("FailFlip2")!).WhenEquals("animInt", 2);
        controller.AddAnyStateTransition(controller.FindState("Flip")!).WhenEquals("animInt", 4);
        controller.AddTransition(controller.FindState("FailFlip1")!, restState).WhenEquals("animInt", 0).AfterExitTime(1f);

        var host = TestGame.Boot(_ =>
        {
            var hand = new SceneObject("Hand1");
            hand.Transform.LocalPosition = Home;
            // The child's name must match the path Bottle in the clips, or their rotation keys
            // would have no target.
            new SceneObject("Bottle", hand.Transform).Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            hand.AddComponent<Animator>().Controller = controller;
        });
        return (host, host.FindFirst<Animator>()!);
    }
}

/*
 * Brings the matchbox into the cup by a toss or by placing its body above it, then checks the
 * landing in two stages. AssertSettling reads the switches thrown on contact: the success flag,
 * both cup colliders and gravity. AssertRestingPose comes up to 3 s later, because the box moves
 * to its pose over a number of frames.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;

namespace Knack.Game.Tests.Level2;

public sealed class MatchboxLandingTests
{
    private static readonly Vector3 RestPosition = new(3.7f, 2.6f, 0f);
    /// <summary>
    /// A turn of -270 degrees gives the same orientation as 90 degrees, and a quaternion and its
    /// negative are one rotation, so poses are compared by angle and not by component.
    /// </summary>
    private static readonly Quaternion RestRotation = Rotations.FromEuler(0f, 0f, -270f);

    [Fact]
    public void SuccessfulToss_TouchesTheSuccessCollider_AndSettlesInTheCup()
    {
        var level = new Level2Driver();
        // 1.8 is the stretch the far point gives at x = 4.5, since 4.5 / 2.5 = 1.8.
        level.TossWithStretch(1.8f);
        level.RunTo(level.Now + 1.5);

        AssertSettling(level);
        level.RunTo(level.Now + 3);
        AssertRestingPose(level);
    }

    [Fact]
    public void FallingIntoTheCup_AlsoSettlesAtTheRestingPose()
    {
        var level = new Level2Driver();
        level.Frame();

        // Dropped on end from above the cup, as a failed toss could come down.
        level.Body.Position = new Vector3(3.7f, 3.4f, 0f);
        level.Body.Rotation = Rotations.FromEuler(0f, 0f, 90f);
        level.Body.UseGravity = true;
        // The driver keeps the objects of the scene it booted, so after a reload the later checks
        // would read the old matchbox. Hence the check in each frame.
        level.RunTo(level.Now + 1.5, () => Assert.False(level.Reloaded));
        AssertSettling(level);

        // It turns straight into its resting pose, never the long way round (within the float
        // resolution of the angle near 0).
        float angle = Rotations.Angle(level.Matchbox.Transform.Rotation, RestRotation);
        level.RunTo(level.Now + 3, () =>
        {
            float now = Rotations.Angle(level.Matchbox.Transform.Rotation, RestRotation);
            Assert.True(now <= angle + 0.05f, $"turned away from its rest: {angle} to {now} degrees");
            // Each frame is compared with the one before, so the 0.05 degrees of slack applies per
            // frame. The final pose check bounds the total.
            angle = now;
        });
        AssertRestingPose(level);
        Assert.False(level.Manager.successBool);
    }

    [Fact]
    public void OtherContacts_ChangeNothing_BeforeAndAfterSettlingBegins()
    {
        var level = new Level2Driver();
        level.Frame();

        // Onto the floor beside the stand.
        level.Body.Position = new Vector3(1.5f, 1f, 0f);
        level.Body.UseGravity = true;
        level.RunTo(level.Now + 2);
        Assert.True(level.BoxPosition.Y < 0.2f);
        Assert.False(level.Matchbox.success);
        Assert.True(level.Cup.GetComponent<MeshCollider>()!.Enabled);
        Assert.True(level.SuccessCollider.ActiveSelf);

        // Into the cup, then a dynamic box dropped onto the settling matchbox.
        level.Body.Position = new Vector3(3.7f, 3.4f, 0f);
        level.Body.Rotation = Rotations.FromEuler(0f, 0f, 90f);
        level.RunTo(level.Now + 1);
        AssertSettling(level);
        var other = new SceneObject("Falling block");
        other.Transform.Position = new Vector3(3.7f, 3.6f, 0f);
        other.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        other.AddComponent<RigidBody>();
        other.AddComponent<MeshRenderer>().Mesh = Meshes.Box;
        level.RunTo(level.Now + 3);

        Assert.True(level.Matchbox.success);
        AssertRestingPose(level);
    }

    private static void AssertSettling(Level2Driver level)
    {
        Assert.True(level.Matchbox.success);
        Assert.False(level.Cup.GetComponent<MeshCollider>()!.Enabled);
        Assert.False(level.SuccessCollider.ActiveSelf);
        Assert.False(level.Body.UseGravity);
    }

    private static void AssertRestingPose(Level2Driver level)
    {
        Assert.True(Vector3.Distance(RestPosition, level.BoxPosition) < 1e-3f, $"at {level.BoxPosition}");
        float angle = Rotations.Angle(level.Matchbox.Transform.Rotation, RestRotation);
        Assert.True(angle < 0.1f, $"{angle} degrees off");
    }
}

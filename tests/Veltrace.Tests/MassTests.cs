/*
 * Predicts a path with PredictionSystem.Simulate, then plays the same motion in the live scene of
 * a headless host and demands that the positions agree exactly, with no tolerance. A launch or an
 * object is registered with PredictionSystem.Record before the simulation, which fills the
 * timeline that the registration returned. The compared real run comes after the simulation, so
 * both start from the same state. It advances by Prediction.Step because a timeline holds one
 * entry per physics step.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

/// <summary>
/// Bodies unlike the fixtures' one-kilogram crates and centred balls are predicted as exactly: a crate
/// of another mass struck by the shot, a ball whose centre of mass sits off its origin launched
/// spinning, pass after pass, and a crate whose collider sits on a child, predicted before its world
/// first built it or after it fell elsewhere.
/// </summary>
public class MassTests
{
    /// <summary>
    /// Length of a simulated pass and of the real run compared with it: 40 steps of 0.02 s cover
    /// 0.8 s of motion.
    /// </summary>
    private const int Steps = 40;

    /// <summary>
    /// The masses lie on both sides of one kilogram and the shot weighs 3, so the push at impact
    /// depends on both values. A clone with a mass other than its original's would send the
    /// predicted ball along a different path.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.3f)]
    [InlineData(7.5f)]
    public void Prediction_OfAShotAtACrateOfAnyMass_IsThePathTheRealShotTakes(float mass)
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
            Prediction.Box("Crate", new Vector3(1.5f, 0.35f, 0f), new Vector3(0.5f, 0.5f, 0.5f)).GetComponent<RigidBody>()!.Mass = mass;
        });
        var ball = Prediction.Ball(new Vector3(-1f, 0.4f, 0f), radius: 0.15f);
        ball.GetComponent<RigidBody>()!.Mass = 3f;
        // Six seconds for the crate to settle: its centre starts at 0.35 with a half height of
        // 0.25, so it drops 0.1 onto the floor's top at height 0.
        host.Frames(300, Prediction.Step);
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, b => b.GetComponent<RigidBody>()!.Velocity = new Vector3(7f, 1f, 0f));

        // A pass before the compared one leaves the crate's clone as the mirror gave it.
        PredictionSystem.Simulate(Steps);
        host.Frame(Prediction.Step);
        PredictionSystem.Simulate(Steps);
        // Copied so that the comparison reads this pass, whatever happens to the timeline while
        // the host runs on.
        var predicted = timeline.ToArray();
        var clone = host.Find("Crate")!.GetComponent<PredictionObject>()!.Clone!;
        var crate = host.Find("Crate")!.Transform;
        var shot = SceneObject.Instantiate(ball);
        shot.GetComponent<RigidBody>()!.Velocity = new Vector3(7f, 1f, 0f);
        var start = crate.Position;
        float worst = 0f;
        for (int i = 0; i < Steps; i++)
        {
            host.Frame(Prediction.Step);
            // Entry 0 is the pose after the first step, so the frame has to run before the
            // reading. A NaN distance would pass through MathF.Max and fail the zero check below.
            worst = MathF.Max(worst, Vector3.Distance(predicted[i].Position, shot.Transform.Position));
        }

        // A shot that missed would fly the same path whatever the crate weighs, and the exact
        // match would prove nothing about mass.
        Assert.True(Vector3.Distance(start, crate.Position) > 0.05f, "The shot was meant to strike the crate.");
        Assert.True(worst == 0f, $"The prediction is off by {worst:E3} m.");
        Assert.Equal(mass, clone.rigidbody!.Mass);
    }

    [Theory]
    [InlineData(360f, 0.25f)]
    [InlineData(-900f, 0.4f)]
    [InlineData(0f, 0.4f)]
    public void Prediction_OfASpinningBallWithItsCentreOffItsOrigin_IsExactEveryPass(float spin, float offset)
    {
        using var host = Prediction.Boot(_ =>
            Prediction.Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f), dynamic: false));
        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = new Vector3(-1f, 1f, 0f);
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Radius = 0.2f;
        circle.Offset = new Vector2(offset, 0.1f);
        ball.AddComponent<RigidBody2D>();
        // Shared by the recorded prefab and the real shot, so the two launches cannot drift apart
        // when a value is edited.
        void Launch(SceneObject b)
        {
            var body = b.GetComponent<RigidBody2D>()!;
            body.Velocity = new Vector2(3f, 2f);
            body.AngularVelocity = spin;
        }

        var timeline = PredictionSystem.Record.Prefabs.Add(ball, Launch);
        for (int pass = 0; pass < 3; pass++)
        {
            PredictionSystem.Simulate(Steps);
            var predicted = timeline.ToArray();
            var shot = SceneObject.Instantiate(ball);
            Launch(shot);
            float worst = 0f;
            for (int i = 0; i < Steps; i++)
            {
                host.Frame(Prediction.Step);
                worst = MathF.Max(worst, Vector3.Distance(predicted[i].Position, shot.Transform.Position));
            }

            Assert.True(worst == 0f, $"Pass {pass + 1} is off by {worst:E3} m.");
            SceneObject.Destroy(shot);
            // Destruction takes effect at the end of a frame, so this extra one clears the old
            // shot before the next pass begins.
            host.Frame(Prediction.Step);
        }
    }

    /// <summary>
    /// With 0 frames the prediction is asked for before any frame has run after booting; 30 frames
    /// of 1/60 s put half a second of motion ahead of it.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    [InlineData(false, 30)]
    public void Prediction_OfACrateWithItsColliderOnAChild_IsItsPath(bool twoD, int frames)
    {
        using var host = Prediction.Boot(_ =>
        {
            var crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(0.3f, 1.2f, 0f);
            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
            var child = new SceneObject("Shape", crate.Transform);
            // The shift and the turn move the box's centre off the crate's origin and tilt it
            // against the body's axes, so a clone that ignored the child's pose would move
            // differently.
            child.Transform.LocalPosition = new Vector3(0.15f, -0.05f, 0f);
            child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            if (twoD)
            {
                Prediction.Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f), dynamic: false);
                child.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.3f);
                crate.AddComponent<RigidBody2D>().Mass = 2f;
            }
            else
            {
                Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
                child.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 0.4f);
                crate.AddComponent<RigidBody>().Mass = 2f;
            }

            crate.AddComponent<PredictionObject>();
        });
        var crate = host.Find("Crate")!;
        host.Frames(frames, 1.0 / 60.0);
        var timeline = PredictionSystem.Record.Objects.Add(crate.GetComponent<PredictionObject>()!);
        PredictionSystem.Simulate(Steps);
        var probe = new SceneObject("Probe").AddComponent<PoseRecorder>();
        probe.Watched.Add(crate.Transform);
        // Counts recorded steps, not frames, since the earlier 1/60 s frames need not line up with
        // the physics step. It ends with 41 entries: the starting pose and one after each of the
        // 40 steps.
        while (probe.Steps.Count <= Steps)
        {
            host.Frame(Prediction.Step);
        }

        for (int i = 0; i < Steps; i++)
        {
            // The recorder notes poses before a step, so its entry 0 is the start and timeline[0]
            // pairs with entry 1, up to timeline[39] with entry 40.
            Assert.True(timeline[i].Position == probe.Steps[i + 1][0].Position, $"Step {i + 1} is off by {Vector3.Distance(timeline[i].Position, probe.Steps[i + 1][0].Position):E3} m.");
        }
    }
}

using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests;

/// <summary>
/// Bodies unlike the fixtures' one-kilogram crates and centred balls are predicted as exactly: a crate
/// of another mass struck by the shot, and a ball whose centre of mass sits off its origin launched
/// spinning, pass after pass.
/// </summary>
public class MassTests
{
    private const int Steps = 40;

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
        host.Frames(300, Prediction.Step);
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, b => b.GetComponent<RigidBody>()!.Velocity = new Vector3(7f, 1f, 0f));

        // A pass before the compared one leaves the crate's clone as the mirror gave it.
        PredictionSystem.Simulate(Steps);
        host.Frame(Prediction.Step);
        PredictionSystem.Simulate(Steps);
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
            worst = MathF.Max(worst, Vector3.Distance(predicted[i].Position, shot.Transform.Position));
        }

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
            host.Frame(Prediction.Step);
        }
    }
}

using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Veltrace.Tests.Fixtures;
using Xunit.Abstractions;

namespace Veltrace.Tests;

/// <summary>
/// What a pass predicts is what then happens: a template launched by a pass and the same launch fired
/// for real in the live scene follow one path, among the originals of the prediction objects.
/// </summary>
public class AccuracyTests(ITestOutputHelper output)
{
    private const int Steps = 40;
    private const float Bound = 1e-4f;

    /// <summary>
    /// The flights, in 3D and 2D; a bouncy ball lobbed down at the floor bounces off it. The crate rests
    /// asleep, or has only just landed and still settles. A stack of two crates and a pile of three are
    /// struck asleep, and the strike wakes each as one. The last flag says whether the player aimed
    /// elsewhere first; the pile is also predicted by the prediction world's very first pass.
    /// </summary>
    public static TheoryData<string, bool, int, bool> Cases => new()
    {
        { "free flight", false, 300, true },
        { "wall bounce", false, 300, true },
        { "floor bounce", false, 300, true },
        { "crate knock", false, 300, true },
        { "crate knock", false, 25, true },
        { "free flight", true, 300, true },
        { "wall bounce", true, 300, true },
        { "floor bounce", true, 300, true },
        { "crate knock", true, 300, true },
        { "crate knock", true, 25, true },
        { "stack knock", true, 300, true },
        { "pile knock", true, 300, true },
        { "stack knock", false, 300, true },
        { "pile knock", false, 300, true },
        { "pile knock", false, 300, false },
        { "pile knock", true, 300, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Prediction_OfALaunch_IsThePathTheRealLaunchTakes(string flight, bool twoD, int restFrames, bool aimedBefore)
    {
        int crates = flight switch
        {
            "pile knock" => 3,
            "stack knock" => 2,
            _ => 1,
        };
        using var host = Prediction.Boot(scene => Build(scene, twoD, crates));
        var launcher = new Vector3(-1f, flight is "wall bounce" or "free flight" or "floor bounce" ? 1f : 0.4f, 0f);
        var velocity = flight switch
        {
            "free flight" => new Vector3(1f, 4f, 0f),
            "wall bounce" => new Vector3(8f, 2f, 0f),
            "floor bounce" => new Vector3(1.5f, -3f, 0f),
            _ => new Vector3(7f, 1f, 0f),
        };
        var ball = Prediction.Ball(launcher, twoD, radius: 0.15f);
        if (flight == "floor bounce")
        {
            SetBounciness(ball, twoD, 0.6f);
        }

        // The crate comes to rest on the floor before anything is predicted.
        host.Frames(restFrames, Prediction.Step);
        var aim = velocity;
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, b => Launch(b, aim, twoD));

        // Earlier passes in other directions leave their traces in the prediction world, and the player
        // then holds still: a pass at the final aim, whose shot knocked the copies apart, comes before
        // the one that is compared. Without them, the compared pass is the world's first.
        if (aimedBefore)
        {
            for (int i = 0; i < 5; i++)
            {
                aim = new Vector3(velocity.X * (0.5f + (0.2f * i)), velocity.Y + i, 0f);
                PredictionSystem.Simulate(Steps);
                host.Frame(Prediction.Step);
            }

            aim = velocity;
            PredictionSystem.Simulate(Steps);
            host.Frame(Prediction.Step);
        }

        aim = velocity;
        PredictionSystem.Simulate(Steps);
        var predicted = timeline.ToArray();
        var shot = SceneObject.Instantiate(ball);
        Launch(shot, velocity, twoD);
        var crate = host.Find("Crate")!.Transform;
        var crateAtRest = crate.Position;
        float worst = 0f, furthest = float.MinValue, lowest = float.MaxValue, riseAfterLowest = 0f;
        for (int i = 0; i < Steps; i++)
        {
            host.Frame(Prediction.Step);
            var position = shot.Transform.Position;
            worst = MathF.Max(worst, Vector3.Distance(predicted[i].Position, position));
            furthest = MathF.Max(furthest, position.X);
            lowest = MathF.Min(lowest, position.Y);
            riseAfterLowest = MathF.Max(riseAfterLowest, position.Y - lowest);
        }

        // Each flight does what it is named for.
        float crateMoved = Vector3.Distance(crateAtRest, crate.Position);
        Assert.Equal(flight.EndsWith("knock", StringComparison.Ordinal), crateMoved > 0.05f);
        if (flight == "wall bounce")
        {
            Assert.True(furthest < 2.75f && shot.Transform.Position.X < furthest - 0.05f, "The shot never came back from the wall.");
        }

        if (flight == "floor bounce")
        {
            // Down to the floor (within a step's travel of its radius above it), then well up again.
            Assert.True(lowest < 0.2f && riseAfterLowest > 0.3f, $"The shot never bounced off the floor (lowest {lowest:F3} m, rose {riseAfterLowest:F3} m after).");
        }

        output.WriteLine($"{flight} {(twoD ? "2D" : "3D")} after {restFrames} frames{(aimedBefore ? "" : ", first pass")}: largest distance {worst:E3} m");
        Assert.Equal(Steps, predicted.Length);
        Assert.True(worst < Bound, $"The prediction strays {worst:E3} m from the real path.");

        // Each copy takes over all the state its original's world solves with, so the paths agree to the
        // bit; a last-bit difference grows with every contact, and shows state left behind.
        Assert.True(worst == 0f, $"The prediction is off by {worst:E3} m: a copy differs from its original in state the pass did not take over.");
    }

    /// <summary>
    /// A pass whose shot flies clear of the pile leaves the copies resting as they were, and the next
    /// pass finds them and the live scene as the one before left them: the strike it then predicts is
    /// still the one that happens, to the bit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Prediction_AfterAPassThatMissedThePile_IsThePathTheRealLaunchTakes(bool twoD)
    {
        using var host = Prediction.Boot(scene => Build(scene, twoD, crates: 3));
        var ball = Prediction.Ball(new Vector3(-1f, 0.4f, 0f), twoD, radius: 0.15f);
        host.Frames(300, Prediction.Step);
        var aim = new Vector3(-3f, 3f, 0f);
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, b => Launch(b, aim, twoD));
        PredictionSystem.Simulate(Steps);
        Assert.True(timeline[^1].Position.X < -1.5f, "The first shot was meant to fly away from the pile.");
        host.Frame(Prediction.Step);

        aim = new Vector3(7f, 1f, 0f);
        PredictionSystem.Simulate(Steps);
        var predicted = timeline.ToArray();
        var shot = SceneObject.Instantiate(ball);
        Launch(shot, aim, twoD);
        var crate = host.Find("Crate")!.Transform;
        var crateAtRest = crate.Position;
        float worst = 0f;
        for (int i = 0; i < Steps; i++)
        {
            host.Frame(Prediction.Step);
            worst = MathF.Max(worst, Vector3.Distance(predicted[i].Position, shot.Transform.Position));
        }

        Assert.True(Vector3.Distance(crateAtRest, crate.Position) > 0.05f, "The second shot was meant to strike the pile.");
        Assert.True(worst == 0f, $"The prediction is off by {worst:E3} m.");
    }

    /// <summary>
    /// A crate that landed a moment ago and still settles on the floor, struck by the prediction world's
    /// very first pass: its contact with the floor starts the pass as the live one starts its next step.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 1.03f, 0.375f)]
    public void Prediction_OfACrateStillSettling_ByTheFirstPass_IsThePathTheRealLaunchTakes(bool twoD, float width, float height)
    {
        using var host = Prediction.Boot(_ =>
        {
            if (twoD)
            {
                Prediction.Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f), dynamic: false);
                Prediction.Box2D("Crate", new Vector2(0f, 0.5f), new Vector2(width, height));
            }
            else
            {
                Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
                Prediction.Box("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(width, height, 0.5f));
            }
        });
        var ball = Prediction.Ball(new Vector3(-2.5f, 1.6f, 0f), twoD, radius: 0.19f);
        host.Frames(37, 1.0 / 60.0);
        var crate = host.Find("Crate")!;
        var aim = Vector3.Normalize(crate.Transform.Position - ball.Transform.Position) * 5.4f;
        var timeline = PredictionSystem.Record.Prefabs.Add(ball, b => Launch(b, aim, twoD));
        var cratePath = PredictionSystem.Record.Objects.Add(crate.GetComponent<PredictionObject>()!);
        PredictionSystem.Simulate(Steps);
        var predicted = timeline.ToArray();
        var predictedCrate = cratePath.ToArray();
        var shot = SceneObject.Instantiate(ball);
        Launch(shot, aim, twoD);
        var probe = new SceneObject("Probe").AddComponent<PoseRecorder>();
        probe.Watched.Add(shot.Transform);
        probe.Watched.Add(crate.Transform);
        while (probe.Steps.Count <= Steps)
        {
            host.Frame(1.0 / 60.0);
        }

        var start = probe.Steps[0][1].Position;
        for (int i = 0; i < Steps; i++)
        {
            Assert.True(predicted[i].Position == probe.Steps[i + 1][0].Position, $"The shot is off after step {i + 1}.");
            Assert.True(predictedCrate[i].Position == probe.Steps[i + 1][1].Position, $"The crate is off after step {i + 1}.");
        }

        Assert.True(Vector3.Distance(start, crate.Transform.Position) > 0.05f, "The shot was meant to strike the crate.");
    }

    /// <summary>
    /// A crate about to fall asleep: an earlier pass ran its clone ahead into sleep while the crate itself
    /// is still awake, and the next pass wakes the clone. That pass still foresees the crate's own path.
    /// </summary>
    [Fact]
    public void Prediction_OfAnAwakeCrateWhoseCloneAnEarlierPassLeftAsleep_IsItsPath()
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
            var crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(0f, 0.67f, 0f);
            crate.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 19.94f, 136.76f));
            crate.Transform.LocalScale = new Vector3(1f, 1.1666666f, 1.1428572f);
            var shape = new SceneObject("Collider", crate.Transform);
            shape.Transform.LocalPosition = new Vector3(0.05f, -0.03f, 0f);
            shape.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0f, 0f, 10f));
            shape.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.8f, 0.266f);
            crate.AddComponent<RigidBody>().Mass = 2.36f;
            crate.AddComponent<PredictionObject>();
        });
        host.Frames(38, 1.0 / 30.0);
        var crate = Prediction.Find<PredictionObject>(host, "Crate");
        var timeline = PredictionSystem.Record.Objects.Add(crate);
        PredictionSystem.Simulate(Steps);
        Assert.True(crate.Clone!.rigidbody!.IsSleeping && !crate.rigidbody!.IsSleeping, "The clone was meant to fall asleep ahead of the crate.");
        host.Frame(1.0 / 30.0);

        PredictionSystem.Simulate(Steps);
        var predicted = timeline.ToArray();
        var probe = new SceneObject("Probe").AddComponent<PoseRecorder>();
        probe.Watched.Add(crate.Transform);
        while (probe.Steps.Count <= Steps)
        {
            host.Frame(1.0 / 30.0);
        }

        for (int i = 0; i < Steps; i++)
        {
            Assert.True(predicted[i].Position == probe.Steps[i + 1][0].Position, $"The crate is off by {Vector3.Distance(predicted[i].Position, probe.Steps[i + 1][0].Position):E3} m after step {i + 1}.");
        }
    }

    /// <summary>
    /// A crate asleep on the floor is given a velocity, and a pass runs before the live world steps: the
    /// crate wakes only inside that step, and its clone must wake with it rather than stay asleep. Its
    /// neighbour on the same floor, still asleep, rests in the pass as it does in the live world.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Prediction_OfASleepingCrateGivenAVelocity_BeforeTheNextStep_IsItsPath(bool turning)
    {
        using var host = Prediction.Boot(_ =>
        {
            Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
            Prediction.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            Prediction.Box("Neighbour", new Vector3(1.02f, 0.5f, 0f), Vector3.One);
        });
        host.Frames(300, Prediction.Step);
        var crate = Prediction.Find<PredictionObject>(host, "Crate");
        Assert.True(crate.rigidbody!.IsSleeping, "The crate was meant to rest asleep.");
        var timeline = PredictionSystem.Record.Objects.Add(crate);
        PredictionSystem.Simulate(Steps);
        crate.rigidbody.Velocity = new Vector3(3f, 4f, 0f);
        if (turning)
        {
            crate.rigidbody.AngularVelocity = new Vector3(0f, 0f, 2f);
        }

        PredictionSystem.Simulate(Steps);
        var predicted = timeline.ToArray();
        var probe = new SceneObject("Probe").AddComponent<PoseRecorder>();
        probe.Watched.Add(crate.Transform);
        while (probe.Steps.Count <= Steps)
        {
            host.Frame(Prediction.Step);
        }

        Assert.True(Vector3.Distance(probe.Steps[0][0].Position, probe.Steps[Steps][0].Position) > 0.5f, "The crate was meant to fly.");
        for (int i = 0; i < Steps; i++)
        {
            Assert.True(predicted[i].Position == probe.Steps[i + 1][0].Position, $"The crate is off by {Vector3.Distance(predicted[i].Position, probe.Steps[i + 1][0].Position):E3} m after step {i + 1}.");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Passes_LeaveTheLiveSceneAsItWas(bool twoD)
    {
        var paths = new List<Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            using var host = Prediction.Boot(scene => Build(scene, twoD, crates: 3));
            var ball = Prediction.Ball(new Vector3(-1f, 0.4f, 0f), twoD, radius: 0.15f);
            host.Frames(25, Prediction.Step);
            if (run == 1)
            {
                PredictionSystem.Record.Prefabs.Add(ball, b => Launch(b, new Vector3(7f, 1f, 0f), twoD));
            }

            for (int i = 0; i < 5; i++)
            {
                if (run == 1)
                {
                    PredictionSystem.Simulate(Steps);
                }

                host.Frame(Prediction.Step);
            }

            var shot = SceneObject.Instantiate(ball);
            Launch(shot, new Vector3(7f, 1f, 0f), twoD);
            var crate = host.Find("Crate")!.Transform;
            paths[run] = [];
            for (int i = 0; i < Steps; i++)
            {
                host.Frame(Prediction.Step);
                paths[run].Add(shot.Transform.Position);
                paths[run].Add(crate.Position);
            }
        }

        Assert.Equal(paths[0], paths[1]);
    }

    private static void SetBounciness(SceneObject ball, bool twoD, float bounciness)
    {
        if (twoD)
        {
            ball.GetComponent<RigidBody2D>()!.Bounciness = bounciness;
        }
        else
        {
            ball.GetComponent<RigidBody>()!.Bounciness = bounciness;
        }
    }

    private static void Launch(SceneObject ball, Vector3 velocity, bool twoD)
    {
        if (twoD)
        {
            ball.GetComponent<RigidBody2D>()!.Velocity = new Vector2(velocity.X, velocity.Y);
        }
        else
        {
            ball.GetComponent<RigidBody>()!.Velocity = velocity;
        }
    }

    /// <summary>
    /// A floor, a wall and a crate, as static and dynamic prediction objects; a second crate stands
    /// square on it, or two more are piled slightly askew.
    /// </summary>
    private static void Build(Scene scene, bool twoD, int crates)
    {
        if (twoD)
        {
            Build2D(crates);
        }
        else
        {
            Build3D(crates);
        }
    }

    private static void Build3D(int crates)
    {
        Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
        Prediction.Box("Wall", new Vector3(3f, 2f, 0f), new Vector3(0.5f, 4f, 6f), dynamic: false);
        Prediction.Box("Crate", new Vector3(1.5f, 0.35f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        if (crates == 2)
        {
            Prediction.Box("Top crate", new Vector3(1.5f, 0.85f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        }
        else if (crates == 3)
        {
            Prediction.Box("Upper crate", new Vector3(1.55f, 0.85f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            Prediction.Box("Top crate", new Vector3(1.5f, 1.35f, 0.05f), new Vector3(0.5f, 0.5f, 0.5f));
        }
    }

    private static void Build2D(int crates)
    {
        Prediction.Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f), dynamic: false);
        Prediction.Box2D("Wall", new Vector2(3f, 2f), new Vector2(0.5f, 4f), dynamic: false);
        Prediction.Box2D("Crate", new Vector2(1.5f, 0.35f), new Vector2(0.5f, 0.5f));
        if (crates == 2)
        {
            Prediction.Box2D("Top crate", new Vector2(1.5f, 0.85f), new Vector2(0.5f, 0.5f));
        }
        else if (crates == 3)
        {
            Prediction.Box2D("Upper crate", new Vector2(1.55f, 0.85f), new Vector2(0.5f, 0.5f));
            Prediction.Box2D("Top crate", new Vector2(1.5f, 1.35f), new Vector2(0.5f, 0.5f));
        }
    }
}

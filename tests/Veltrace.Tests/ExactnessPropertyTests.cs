using System.Globalization;
using System.Numerics;
using CsCheck;
using Knack.Engine.Core;
using Veltrace.Tests.Fixtures;
using Xunit.Abstractions;

namespace Veltrace.Tests;

/// <summary>
/// Over generated scenes of either kind: every path a pass records, the template's and each prediction
/// object's, is the path the live scene then takes, and passes leave the live scene exactly as it would
/// have gone without them. The scene count is 1000 a kind, or the number in
/// <c>KNACK_EXACTNESS_SCENES</c>, from the whole scene space of either kind. A failure names the seed and the smallest scene found
/// that fails.
/// </summary>
public class ExactnessPropertyTests(ITestOutputHelper output)
{
    private const int Steps = 40;
    private const float Bound = 1e-4f;
    private const string ScenesVariable = "KNACK_EXACTNESS_SCENES";

    /// <summary>The state every build's scenes start from, one stream of it per scene.</summary>
    private const ulong FixedSeed = 0x4B4E41434BUL;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Prediction_OfAnyGeneratedScene_IsWhatTheLiveSceneDoes(bool twoD)
    {
        // The run every build makes walks the same scenes, one fixed seed each, so that a build fails
        // only for what it changed; a longer run asked for walks new ones, and a reported seed
        // (CsCheck_Seed) replays its scene.
        bool asked = long.TryParse(Environment.GetEnvironmentVariable(ScenesVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n > 0;
        long scenes = asked ? n : 1000;
        bool replay = Environment.GetEnvironmentVariable("CsCheck_Seed") is not null;
        float worst = 0f;
        var gate = new object();
        var gen = GeneratedScene.Of(twoD, full: true);
        void Walk(GeneratedScene scene)
        {
            float distance = Check(scene);
            lock (gate)
            {
                worst = MathF.Max(worst, distance);
            }
        }

        if (asked || replay)
        {
            gen.Sample(Walk, iter: scenes, threads: 1, print: scene => scene.ToString());
        }
        else
        {
            for (uint i = 0; i < scenes; i++)
            {
                gen.Sample(Walk, seed: new PCG(i, FixedSeed).ToString(), iter: 1, threads: 1, print: scene => scene.ToString());
            }
        }

        output.WriteLine($"{(twoD ? "2D" : "3D")}: {scenes} scenes, largest distance {worst:E3} m");
    }

    /// <summary>
    /// Scenes of the whole space that once failed, each by its seed: a crate still settling whose clone an
    /// earlier pass had found still enough to sleep; a settling pile whose clones an earlier pass had put
    /// to sleep, so that they woke only after the first step's collision detection; a crate falling off
    /// the one it stood on, whose contact without points held the two together a step longer in the pass;
    /// a sliding crate whose clone a sleeping neighbour's mirror put to sleep, velocities and all, through
    /// a contact the earlier pass had left between their clones; in 2D (from the narrowed space), a shot
    /// meeting a crate that had fallen asleep, whose clone's broad-phase box, made anew at its pose,
    /// overlapped the shot's a step later than the original's grown one, so that the contact then made
    /// woke the clone alone; in 2D (from the whole space), a kinematic box pushing a dynamic one, and a
    /// settling pile, whose clones' world listed its contacts in another order than the live world, so
    /// that a step's time of impact, taken from the first of two contacts that reach it together,
    /// sub-stepped another pair; and a pile after earlier passes, whose clones kept a touching contact an
    /// earlier pass had made between two of them at rest, which the live pair did not have.
    /// </summary>
    [Theory]
    [InlineData(false, "4A6QkeDURB01")]
    [InlineData(false, "2e_2oujidLh1")]
    [InlineData(false, "11ALAX7MYls1")]
    [InlineData(false, "6dvj-ucWysE1")]
    [InlineData(true, "10Gk6wZpZSx1", true)]
    [InlineData(true, "0doX5SGpQE_1", true)]
    [InlineData(true, "3t-ElyMUla91")]
    [InlineData(true, "80en8ppwi9v1")]
    [InlineData(true, "0ZLRd8I4EP71")]
    public void Prediction_OfASceneThatOnceFailed_IsWhatTheLiveSceneDoes(bool twoD, string seed, bool held = false) =>
        GeneratedScene.Of(twoD, full: !held).Sample(scene => Check(scene), seed: seed, iter: 1, threads: 1, print: scene => scene.ToString());

    /// <summary>Runs the scene with passes and without; returns the largest distance between prediction and outcome.</summary>
    private static float Check(GeneratedScene scene, float bound = Bound)
    {
        var predicted = Run(scene, predict: true, out var live);
        Run(scene, predict: false, out var bare);
        float worst = 0f;
        for (int k = 0; k < predicted.Length; k++)
        {
            for (int i = 0; i < Steps; i++)
            {
                float distance = Vector3.Distance(predicted[k][i].Position, live[i + 1][k].Position);
                if (!(distance < bound))
                {
                    throw new InvalidOperationException(
                        $"{(k == 0 ? "The template" : $"Body {k - 1}")} is predicted {distance:E3} m off its path after step {i + 1}.");
                }

                worst = MathF.Max(worst, distance);
            }
        }

        for (int step = 0; step < bare.Count; step++)
        {
            for (int k = 0; k < bare[step].Length; k++)
            {
                if (!Same(live[step][k].Position, bare[step][k].Position) || !Same(live[step][k].Rotation, bare[step][k].Rotation))
                {
                    throw new InvalidOperationException(
                        $"With passes, {(k == 0 ? "the shot" : $"body {k - 1}")} stands otherwise after step {step} than without.");
                }
            }
        }

        return worst;
    }

    /// <summary>
    /// Boots the scene, lets it run, then (with <paramref name="predict"/>) runs the earlier passes and
    /// the compared one, and fires the shot for real. Returns the recorded paths, the template's first;
    /// <paramref name="live"/> gets the live poses before every step from the shot on.
    /// </summary>
    private static PredictionCoordinate[][] Run(GeneratedScene scene, bool predict, out List<(Vector3 Position, Quaternion Rotation)[]> live)
    {
        using var host = Prediction.Boot(_ => scene.Build());
        var template = scene.MakeTemplate();
        host.Frames(scene.RestFrames, scene.Frame);
        var bodies = new PredictionObject[scene.Bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Prediction.Find<PredictionObject>(host, $"Body {i}");
        }

        var launch = scene.Launch();
        var paths = Array.Empty<PredictionCoordinate[]>();
        if (predict)
        {
            var aim = Vector3.Zero;
            var timelines = new PredictionTimeline[bodies.Length + 1];
            timelines[0] = PredictionSystem.Record.Prefabs.Add(template, shot => scene.Fire(shot, aim));
            for (int i = 0; i < bodies.Length; i++)
            {
                timelines[i + 1] = PredictionSystem.Record.Objects.Add(bodies[i]);
            }

            foreach (var earlier in scene.EarlierAims)
            {
                aim = earlier * scene.Speed;
                PredictionSystem.Simulate(Steps);
                host.Frame(scene.Frame);
            }

            aim = launch;
            PredictionSystem.Simulate(Steps);
            paths = Array.ConvertAll(timelines, t => t.ToArray());
        }
        else
        {
            foreach (var _ in scene.EarlierAims)
            {
                host.Frame(scene.Frame);
            }
        }

        var recorder = new SceneObject("Recorder").AddComponent<PoseRecorder>();
        var real = SceneObject.Instantiate(template);
        scene.Fire(real, launch);
        recorder.Watched.Add(real.Transform);
        foreach (var body in bodies)
        {
            recorder.Watched.Add(body.Transform);
        }

        while (recorder.Steps.Count <= Steps)
        {
            host.Frame(scene.Frame);
        }

        live = recorder.Steps;
        return paths;
    }

    private static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}

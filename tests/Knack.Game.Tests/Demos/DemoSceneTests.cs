/*
 * Plays the 2D and 3D demonstration scenes without a window and checks that a fired ball follows
 * its predicted path, that aiming aids appear and vanish, that a reload starts clean, that old
 * balls are dropped and that the camera frames the yard. Most tests follow one order: let the
 * scene settle, AimAt, Press to hold the aim and show the prediction, then Release and a frame to
 * fire. AimAt has to come before Press, since DemoDriver presses and releases at the pointer
 * position it stored. The prediction registries are static, so the tests read them directly from
 * PredictionSystem.
 */
using System.Numerics;
using Knack.Demos;
using Knack.Engine.Core;
using Knack.Shell;
using Veltrace;

namespace Knack.Game.Tests.Demos;

public sealed class DemoSceneTests
{
    /// <summary>
    /// Scene, what the shot strikes (a crate on its own, or the pyramid), frame length and whether a
    /// first ball was fired at it and came to rest among the crates before the compared shot.
    /// </summary>
    public static TheoryData<string, string, double, bool> Shots => new()
    {
        { GameScenes.Demo3D, "Crate 7", 1.0 / 60.0, false },
        { GameScenes.Demo3D, "Crate 7", 1.0 / 30.0, false },
        { GameScenes.Demo3D, "pyramid", 1.0 / 60.0, false },
        { GameScenes.Demo3D, "pyramid", 1.0 / 30.0, false },
        { GameScenes.Demo2D, "pyramid", 1.0 / 60.0, false },
        { GameScenes.Demo2D, "pyramid", 1.0 / 30.0, false },
        { GameScenes.Demo3D, "pyramid", 1.0 / 60.0, true },
        { GameScenes.Demo3D, "pyramid", 1.0 / 30.0, true },
        { GameScenes.Demo2D, "pyramid", 1.0 / 60.0, true },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void FiredBall_RunsAlongTheLastPredictedPath_IntoTheCrates(string scene, string struck, double frame, bool secondShot)
    {
        // The crates settle and the shooter turns onto the aim before the hold.
        var demo = new DemoDriver(scene, frame);
        // A single crate is aimed at on its face half a crate toward negative Z, not at its
        // centre.
        demo.AimAt(struck == "pyramid" ? PyramidTarget(scene) : demo.PositionOf(struck) - new Vector3(0f, 0f, DemoProps.CrateSize / 2f));
        demo.Run(1.5);
        if (secondShot)
        {
            // The first ball, heavier than a crate, knocks the crates about and comes to rest among them
            // (asleep, as the crates it lies against).
            demo.Press();
            demo.Run(0.3);
            demo.Release();
            demo.Run(8.0);

            // In 3D the next shot is aimed at the resting first ball; in 2D the same aim reaches the pile it lies in.
            if (scene == GameScenes.Demo3D)
            {
                demo.AimAt(demo.Container.GetChild(0).Position);
                demo.Run(1.0);
            }
        }

        demo.Press();
        Vector3[] predicted = [];
        // Holds the aim for half a second, about 30 frames at 1/60 s or 15 at 1/30 s; the 1e-6
        // keeps rounding in the summed time from adding a frame. Each pass replaces the path, so
        // the one compared is the last before the release.
        for (double end = demo.Host.GameTime + 0.5; demo.Host.GameTime < end - 1e-6;)
        {
            demo.Frame();
            predicted = demo.PathPoints;
        }

        Assert.Equal(40, predicted.Length);
        Assert.True(demo.Marker.ActiveSelf, "the marker shows where the aimed path first touches something");
        // Taken before the release, so that the end of the test can tell whether the shot moved
        // anything.
        var cratesBefore = CratePositions(demo);
        var firstBallBefore = secondShot ? demo.Container.GetChild(0).Position : Vector3.Zero;

        demo.Release();
        demo.Frame();
        Assert.Equal(secondShot ? 2 : 1, demo.Container.ChildCount);
        var probe = new SceneObject("Step probe").AddComponent<StepProbe>();
        // Balls are ordered oldest first, so the last child is the one just fired.
        probe.Target = demo.Container.GetChild(demo.Container.ChildCount - 1);
        // Counts recorded poses rather than frames, as frames of different lengths need not hold
        // the same number of physics steps; the guard ends the test if the probe stops recording.
        for (int guard = 0; probe.Poses.Count < 41; guard++)
        {
            Assert.True(guard < 100, "the probe saw 41 physics steps within 100 frames");
            demo.Frame();
        }

        float worst = 0f;
        int worstStep = -1;
        for (int i = 0; i < 40; i++)
        {
            // The first recorded pose has no predicted counterpart: predicted[0] is compared with
            // Poses[1] and predicted[39] with Poses[40], which is why 41 poses are needed.
            float miss = Vector3.Distance(predicted[i], probe.Poses[i + 1]);
            if (miss > worst)
            {
                (worst, worstStep) = (miss, i);
            }
        }

        // The limit of 1e-4 units is 0.1 mm in the scale of the message. The largest miss is kept,
        // so a failure names the step where the paths differ most.
        Assert.True(worst < 1e-4f, $"the ball strayed {worst * 1000f:0.000} mm from the predicted path at step {worstStep + 1}");
        var cratesAfter = CratePositions(demo);
        // A ball that met nothing would follow its path too easily, so the first ball or some
        // crate must have moved by more than 0.01. The second 3D shot is aimed at the first ball
        // and may move that alone.
        bool struckTheFirstBall = secondShot && Vector3.Distance(firstBallBefore, demo.Container.GetChild(0).Position) > 0.01f;
        Assert.True(struckTheFirstBall || cratesBefore.Keys.Any(name => Vector3.Distance(cratesBefore[name], cratesAfter[name]) > 0.01f), "the shot struck something");
    }

    [Theory]
    [InlineData(GameScenes.Demo3D)]
    [InlineData(GameScenes.Demo2D)]
    public void Aiming_ShowsEveryCratePath_AndFiringHidesThem(string scene)
    {
        var demo = new DemoDriver(scene);
        demo.Run(1.0);
        Assert.All(demo.Drawers, d => Assert.False(d.Visibile));
        Assert.False(demo.Marker.ActiveSelf);

        demo.AimAt(PyramidTarget(scene));
        demo.Press();
        demo.Run(0.2);
        // While the aim is held, each drawer's line has the same 40 points as the ball's own path.
        Assert.All(demo.Drawers, d => Assert.True(d.Visibile));
        Assert.All(demo.Drawers, d => Assert.Equal(40, d.Line!.PositionCount));
        Assert.True(demo.Marker.ActiveSelf);

        demo.Release();
        demo.Frame();
        Assert.All(demo.Drawers, d => Assert.False(d.Visibile));
        Assert.Equal(0, demo.Path.PositionCount);
        Assert.False(demo.Marker.ActiveSelf);
    }

    [Fact]
    public void Aiming_AtTheOpenSky_ShowsNoMarker()
    {
        var demo = new DemoDriver(GameScenes.Demo2D);
        demo.Run(0.5);
        demo.AimAt(Demo2DScene.CannonPosition + new Vector3(0.5f, 3f, 0f));
        demo.Press();
        demo.Run(0.2);

        // The path keeps its full length when it meets nothing; only the marker depends on a hit.
        Assert.Equal(40, demo.Path.PositionCount);
        Assert.False(demo.Marker.ActiveSelf);
    }

    [Theory]
    [InlineData(GameScenes.Demo3D)]
    [InlineData(GameScenes.Demo2D)]
    public void ReloadKey_StartsTheSceneOverWithFreshClones_OtherKeysDoNothing(string scene)
    {
        var demo = new DemoDriver(scene);
        demo.AimAt(PyramidTarget(scene));
        demo.Press();
        demo.Run(0.2);
        demo.Release();
        demo.Frame();
        // Kept as a list so that the old prediction scene can still be checked once the reload has
        // taken it out of the loaded scenes.
        var oldPrediction = demo.Host.Runtime.LoadedScenes.Where(s => s.IsRuntimeScene).ToList();
        Assert.Single(oldPrediction);

        demo.Host.KeyDown(KeyCode.A);
        demo.Frame();
        demo.Host.KeyUp(KeyCode.A);
        demo.Frame();
        Assert.Same(demo.Scene, demo.Host.ActiveScene);

        demo.Host.KeyDown(KeyCode.R);
        demo.Frame();
        demo.Host.KeyUp(KeyCode.R);
        // The driver's Scene, Shooter, Path and Marker were fetched in its constructor and still
        // belong to the old scene. From here on, objects must be looked up again through the host.
        var fresh = demo.Host.ActiveScene;
        Assert.NotSame(demo.Scene, fresh);
        Assert.Equal(scene, fresh.Name);
        Assert.All(oldPrediction, s => Assert.False(s.IsLoaded));

        // Every prediction object of the new scene has its own new clone; nothing of the old scene is registered.
        var originals = demo.Host.FindAll<PredictionObject>().FindAll(o => o.IsOriginal);
        // Needed because Assert.All passes on an empty list. The equal counts below then rule out
        // leftover entries, and the last check ties each original to its own clone.
        Assert.NotEmpty(originals);
        Assert.Equal(originals.Count, PredictionSystem.Objects.Collection.Count);
        Assert.All(originals, o => Assert.Same(o.Other, PredictionSystem.Objects.Collection[o]));
        demo.Frame();
        // Read after one more frame: the record then holds one entry for each drawer of the new
        // scene, with none left from the old one.
        Assert.Equal(demo.Host.FindAll<TrajectoryPredictionDrawer>().Count, PredictionSystem.Record.Objects.Collection.Count);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
        Assert.Equal(0, demo.Host.Find(ProjectileLimit.ContainerName)!.Transform.ChildCount);
    }

    [Fact]
    public void BallLimit_KeepsTheNewestBalls()
    {
        var demo = new DemoDriver(GameScenes.Demo3D);
        demo.AimAt(PyramidTarget(GameScenes.Demo3D));
        var first = default(Transform);
        for (int i = 0; i < DemoProps.BallsKept + 3; i++)
        {
            demo.Press();
            demo.Frame();
            demo.Release();
            demo.Frame();
            // Assigned on the first pass only, since ??= tests the reference, which stays non-null
            // after the ball is destroyed. It therefore still names the oldest ball when Exists is
            // checked.
            first ??= demo.Container.GetChild(0);
        }

        demo.Frame();
        Assert.Equal(DemoProps.BallsKept, demo.Container.ChildCount);
        Assert.False(first!.Exists);
    }

    [Theory]
    [InlineData(GameScenes.Demo3D, 1280, 720)]
    [InlineData(GameScenes.Demo3D, 720, 1280)]
    [InlineData(GameScenes.Demo2D, 1280, 720)]
    [InlineData(GameScenes.Demo2D, 720, 1280)]
    public void Arena_StaysInViewInWideAndTallWindows(string scene, int width, int height)
    {
        var demo = new DemoDriver(scene, width: width, height: height);
        demo.Frame();
        var camera = Engine.Rendering.Camera.Main!;
        foreach (var name in new[] { "Cannon", "Crate 1", "Crate 3", "Crate 6", "Ramp" })
        {
            // Tests the objects' positions, not their outlines, so a crate may still overlap the
            // window's edge.
            var screen = camera.WorldToScreenPoint(demo.PositionOf(name), width, height);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);
        }
    }

    /// <summary>
    /// In an upright window the yard's walls, halfway down it, stand near the window's sides: the yard's
    /// width fills the picture rather than a third of it. A wide window keeps its view.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Demo3D, 1280, 720)]
    [InlineData(GameScenes.Demo3D, 720, 1280)]
    [InlineData(GameScenes.Demo3D, 540, 960)]
    [InlineData(GameScenes.Demo2D, 1280, 720)]
    [InlineData(GameScenes.Demo2D, 720, 1280)]
    [InlineData(GameScenes.Demo2D, 540, 960)]
    public void Yard_FillsTheWidthOfWideAndUprightWindows(string scene, int width, int height)
    {
        var demo = new DemoDriver(scene, width: width, height: height);
        demo.Frame();
        var camera = Engine.Rendering.Camera.Main!;

        // Across the yard halfway down it: the walls' inner faces at mid-height.
        var (left, right) = scene == GameScenes.Demo3D
            ? (new Vector3(-5f, 0.6f, 3.25f), new Vector3(5f, 0.6f, 3.25f))
            : (new Vector3(-9f, 2f, 0f), new Vector3(9f, 2f, 0f));
        // The distance between the walls as a share of the window's width: 0.8 in a window 720
        // wide means 576 pixels.
        float span = (camera.WorldToScreenPoint(right, width, height).X - camera.WorldToScreenPoint(left, width, height).X) / width;
        if (width > height)
        {
            Assert.Equal(scene == GameScenes.Demo3D ? 50f : 60f, camera.FieldOfViewFor(width, height), 0.001f);
        }
        else
        {
            Assert.InRange(span, 0.8f, 1f);
        }
    }

    /// <summary>Random presses, releases, moves and reload keys with frames of 0 to 5 s: nothing fails.</summary>
    [Theory]
    [InlineData(GameScenes.Demo3D)]
    [InlineData(GameScenes.Demo2D)]
    public void RandomPlay_WithOddFrameLengths_NeverFails(string scene)
    {
        var demo = new DemoDriver(scene);
        // The fixed seed repeats the same play on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            // Reaches up to 50 pixels beyond each side of the 1280x720 window, so events outside
            // it are covered too.
            var point = new Vector2(random.Next(-50, 1330), random.Next(-50, 770));
            switch (random.Next(6))
            {
                case 0: demo.Host.PointerDown(point); break;
                case 1: demo.Host.PointerUp(point); break;
                case 2: demo.Host.PointerUp(point); demo.Host.PointerDown(point); break;
                // A reload needs a second draw of 0, about one step in 60 or some seven in 400;
                // otherwise the step falls through to a pointer move. Presses and releases are
                // drawn without regard to whether the pointer is already down.
                case 3 when random.Next(10) == 0: demo.Host.KeyDown(KeyCode.R); demo.Host.KeyUp(KeyCode.R); break;
                default: demo.Host.PointerMove(point); break;
            }

            double seconds = random.Next(8) switch
            {
                0 => 0.0,
                1 => random.NextDouble() * 5.0,
                _ => 1.0 / 60.0,
            };
            demo.Host.Frame(seconds);
        }

        // However many holds and reloads came before, at most one prefab may remain recorded; more
        // would mean that entries pile up.
        Assert.InRange(PredictionSystem.Record.Prefabs.Collection.Count, 0, 1);
    }

    /// <summary>
    /// In 3D the point lies half a crate above the pyramid's base and half a crate toward negative
    /// Z; in 2D it lies one crate to the left of the base at a height of 2.2. The allocation tests
    /// aim here too, so moving it changes what their volleys strike.
    /// </summary>
    internal static Vector3 PyramidTarget(string scene) => scene == GameScenes.Demo3D
        ? Demo3DScene.PyramidBase + new Vector3(0f, DemoProps.CrateSize / 2f, -DemoProps.CrateSize / 2f)
        : new Vector3(Demo2DScene.PyramidBase.X - DemoProps.CrateSize, 2.2f, 0f);

    private static Dictionary<string, Vector3> CratePositions(DemoDriver demo)
    {
        // Positions are stored by value, so a snapshot stays as it was while the crates move on.
        // Names are the keys: two drawers of one name would share an entry, and a crate missing
        // from the later snapshot would make the comparison throw.
        var crates = new Dictionary<string, Vector3>();
        foreach (var drawer in demo.Drawers)
        {
            crates[drawer.Name] = drawer.Transform.Position;
        }

        return crates;
    }
}

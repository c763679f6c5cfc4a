using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Levels.Level4;
using Knack.Shell;
using Veltrace;
using Xunit.Abstractions;

namespace Knack.Game.Tests.Robustness;

/// <summary>
/// A thousand scene replacements across every scene of the build list, each scene played a little
/// (a press, a hold, a release) before the next replaces it: nothing may pile up.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Swaps = 1000;
    private const long HeapAllowance = 2 * 1024 * 1024;

    /// <summary>One physics step a frame, so that every visit steps alike whatever came before.</summary>
    private const double Frame = 0.02;

    [Fact]
    public void SceneReplacements_AThousandOfThem_LeaveNoMemoryBodiesOrRegistrationsBehind()
    {
        Level4Manager.CupCounter = 0;
        Level4Manager.unit = null;
        CupPickup.unit = null;
        var buildList = GameScenes.CreateBuildList();
        var fresh = new List<WorldCounts>();
        for (int scene = 0; scene < buildList.Count; scene++)
        {
            using var reference = new HeadlessHost(GameScenes.CreateBuildList(), seed: 9).Boot(scene);
            reference.Frame(Frame);
            fresh.Add(WorldCounts.Of(reference));
        }

        using var host = new HeadlessHost(buildList, seed: 9).Boot();

        // A first lap settles caches and compiled code before the heap is measured.
        for (int swap = 1; swap <= buildList.Count; swap++)
        {
            Visit(host, swap % buildList.Count);
        }

        long start = Heap();
        var curve = new List<long> { start };
        for (int swap = 1; swap <= Swaps; swap++)
        {
            int scene = swap % buildList.Count;
            bool leftDemo = IsDemo(host.ActiveScene);
            var counts = Visit(host, scene);

            Assert.True(fresh[scene] == counts,
                $"swap {swap}: the worlds of scene {scene} hold {counts} one frame in; freshly booted they hold {fresh[scene]}");
            if (leftDemo && !IsDemo(host.ActiveScene))
            {
                AssertNoPredictionLeft(swap);
            }

            if (swap % 100 == 0)
            {
                curve.Add(Heap());
            }
        }

        output.WriteLine($"Managed heap every 100 swaps (KiB): {string.Join(", ", curve.Select(b => b / 1024))}");
        Assert.True(curve[^1] - start < HeapAllowance,
            $"the heap grew by {(curve[^1] - start) / 1024} KiB over {Swaps} swaps (allowed {HeapAllowance / 1024} KiB): {string.Join(", ", curve.Select(b => b / 1024))} KiB");
    }

    /// <summary>Replaces the scene, notes its worlds one frame in, then presses, holds and lets go.</summary>
    private static WorldCounts Visit(HeadlessHost host, int scene)
    {
        host.Runtime.MakeCurrent();
        SceneManager.LoadScene(scene);

        // A load the leaving scene asked for in the same frame (the start-up scene's own) may win it:
        // ask again until this one is carried out.
        for (int tries = 1; host.ActiveScene.BuildIndex != scene || tries == 1; tries++)
        {
            Assert.True(tries <= 3, $"scene {scene} is still not loaded after {tries - 1} frames (scene {host.ActiveScene.BuildIndex} is)");
            if (tries > 1)
            {
                SceneManager.LoadScene(scene);
            }

            host.Frame(Frame);
        }

        host.Frame(Frame);
        var counts = WorldCounts.Of(host);

        var point = new System.Numerics.Vector2(500, 300);
        host.PointerDown(point);
        host.Frames(20, Frame);
        host.PointerUp(point);
        host.Frames(5, Frame);
        return counts;
    }

    private static bool IsDemo(Scene scene) => scene.Name is GameScenes.Demo3D or GameScenes.Demo2D;

    private static void AssertNoPredictionLeft(int swap)
    {
        var state = PredictionState.Current;
        Assert.True(PredictionSystem.Objects.Collection.Count == 0, $"swap {swap}: prediction objects are still registered");
        Assert.True(PredictionSystem.Record.Objects.Collection.Count == 0, $"swap {swap}: recorded objects are still registered");
        Assert.True(PredictionSystem.Record.Prefabs.Collection.Count == 0, $"swap {swap}: recorded templates are still registered");
        Assert.True(state.OnSimulate is null, $"swap {swap}: {state.OnSimulate?.GetInvocationList().Length} pass listeners are still subscribed");
        Assert.True(state.OnShowAll is null && state.OnHideAll is null, $"swap {swap}: path drawers are still subscribed");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The bodies in the live worlds and in the prediction scenes' worlds (-1 where a scene is not loaded).</summary>
    private readonly record struct WorldCounts(int Live3D, int Live2D, int Prediction3D, int Prediction2D)
    {
        public static WorldCounts Of(HeadlessHost host)
        {
            var counts = new WorldCounts(host.ActiveScene.GetPhysicsScene().BodyCount, host.ActiveScene.GetPhysicsScene2D().BodyCount, -1, -1);
            foreach (var scene in host.Runtime.LoadedScenes)
            {
                counts = scene.Name switch
                {
                    "Prediction 3D" => counts with { Prediction3D = scene.GetPhysicsScene().BodyCount },
                    "Prediction 2D" => counts with { Prediction2D = scene.GetPhysicsScene2D().BodyCount },
                    _ => counts,
                };
            }

            return counts;
        }
    }
}

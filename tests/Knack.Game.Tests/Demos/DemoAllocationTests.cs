using System.Numerics;
using Knack.Shell;

namespace Knack.Game.Tests.Demos;

/// <summary>
/// Steady play in the demonstration scenes allocates nothing per frame once warm: idle, aiming (a
/// prediction pass every frame), with balls bouncing among the crates and with everything at rest.
/// In 2D, Aether's time-of-impact pass allocates a vertex array for each shape of each contact it
/// sweeps, every step; the 2D cases turn that pass off so that they check everything else (our
/// layer, the prediction, the demonstration scripts). Bytes are counted, not timed.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class DemoAllocationTests
{
    private const double Frame = 1.0 / 30.0;

    public static TheoryData<string, string> Cases => new()
    {
        { GameScenes.Demo3D, "idle" },
        { GameScenes.Demo3D, "aiming" },
        { GameScenes.Demo3D, "flight" },
        { GameScenes.Demo3D, "resting" },
        { GameScenes.Demo2D, "idle" },
        { GameScenes.Demo2D, "aiming" },
        { GameScenes.Demo2D, "flight" },
        { GameScenes.Demo2D, "resting" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SteadyPlay_AllocatesNothingPerFrameOnceWarm(string scene, string state)
    {
        bool continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = scene == GameScenes.Demo3D;
        try
        {
            var demo = new DemoDriver(scene, Frame);
            using var host = demo.Host;
            demo.Run(1.5);
            demo.AimAt(DemoSceneTests.PyramidTarget(scene));
            switch (state)
            {
                case "aiming":
                    demo.Press();
                    demo.Run(2.0);
                    break;
                case "flight":
                    // The second volley meets only pairs of bodies the first one already met. Each new
                    // ball's set of contacts in Jitter grows at its first touches; those are past
                    // two thirds of a second after the shot, while the ball still rolls.
                    FireVolley(demo);
                    FireVolley(demo);
                    demo.Frames(20);
                    break;
                case "resting":
                    FireVolley(demo);
                    demo.Run(30.0);
                    break;
            }

            var balls = demo.Container;
            var newest = balls.ChildCount > 0 ? balls.GetChild(balls.ChildCount - 1) : null;
            var start = newest?.Position ?? Vector3.Zero;

            // Frame by frame, so that a failure tells a steady cost from a one-off one.
            var perFrame = new long[20];
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < perFrame.Length; i++)
            {
                long frameStart = GC.GetAllocatedBytesForCurrentThread();
                demo.Frame();
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            collections = GC.CollectionCount(0) - collections;

            Assert.True(
                bytes == 0,
                $"{scene} {state}: {bytes} B over 20 frames (per frame: {string.Join(", ", perFrame)}; {collections} collections meanwhile).");
            if (state == "flight")
            {
                Assert.True(Vector3.Distance(start, newest!.Position) > 0.1f, "The newest ball should still be moving.");
            }
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        }
    }

    /// <summary>Fires 20 balls a third of a second apart; the scene keeps the newest 16.</summary>
    private static void FireVolley(DemoDriver demo)
    {
        for (int i = 0; i < 20; i++)
        {
            demo.Press();
            demo.Run(0.1);
            demo.Release();
            demo.Run(0.2);
        }
    }
}

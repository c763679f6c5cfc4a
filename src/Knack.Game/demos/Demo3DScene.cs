using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Shell;
using Veltrace;
using Veltrace.Demos;

namespace Knack.Demos;

/// <summary>
/// "Demo3D": a cannon at the near end of a walled sand yard, seen from behind and above. A wooden ramp
/// rises on the left, a pyramid of six crates stands on the right and two more crates wait by the back
/// wall. Floor, walls and ramp are static prediction objects, so the predicted path turns off them; the
/// crates are dynamic prediction objects that draw their own predicted paths while the player aims.
/// </summary>
public static class Demo3DScene
{
    /// <summary>Where the cannon's pivot (and every launch) sits.</summary>
    public static readonly Vector3 CannonPosition = new(0f, 0.7f, -1f);

    /// <summary>The launch: 16 m/s along the aim and 2 m/s up, whatever the ball's mass.</summary>
    public static readonly Vector3 LaunchVelocity = new(0f, 2f, 16f);

    /// <summary>Centre of the pyramid's bottom row on the floor.</summary>
    public static readonly Vector3 PyramidBase = new(2f, 0f, 4.6f);

    private const float WallHeight = 1.2f;
    private const float WallThickness = 0.5f;
    private const float YardHalfWidth = 5f;
    private const float YardNear = -2.5f;
    private const float YardFar = 9f;

    public static void Build(Scene scene)
    {
        var camera = SceneProps.MainCamera(new Vector3(0f, 4.2f, -6.2f), new Vector3(27f, 0f, 0f), 50f);
        var fit = camera.AddComponent<FitCameraToWidth>();
        fit.fieldOfView = 50f;
        fit.halfWidthTangent = 0.55f;

        var ground = SceneProps.FloorAndBackdrop(new Vector3(0f, 0f, 4f), 40f, 2f, Vector3.UnitZ);
        ground.Transform.Find("Floor")!.SceneObject.AddComponent<PredictionObject>();

        Walls();
        Ramp();
        Crates();

        var cannon = DemoProps.Cannon(CannonPosition, Vector3.UnitZ);
        var line = DemoProps.PathLine();
        var ball = DemoProps.BallTemplate3D(CannonPosition);
        var shooter = cannon.AddComponent<ProjectileShooter3D>();
        shooter.Prefab = ball;
        shooter.Force = new ProjectileShooter3D.ForceData(LaunchVelocity, ForceMode.VelocityChange);
        shooter.Prediction = new ProjectileShooter3D.PredictionProperty(line);
        DemoProps.Marker(line, cannon.Transform, Vector3.UnitY);

        DemoProps.BallLimit();
        DemoProps.ReloadKey();
        DemoProps.Hints();
    }

    private static void Walls()
    {
        float length = YardFar - YardNear;
        float middle = (YardFar + YardNear) / 2f;
        float y = WallHeight / 2f;
        float side = YardHalfWidth + (WallThickness / 2f);
        DemoProps.Plank3D("Left Wall", new Vector3(-side, y, middle), new Vector3(WallThickness, WallHeight, length), Vector3.Zero);
        DemoProps.Plank3D("Right Wall", new Vector3(side, y, middle), new Vector3(WallThickness, WallHeight, length), Vector3.Zero);
        DemoProps.Plank3D("Back Wall", new Vector3(0f, y, YardFar + (WallThickness / 2f)), new Vector3((2f * YardHalfWidth) + (2f * WallThickness), WallHeight, WallThickness), Vector3.Zero);
    }

    /// <summary>A plank rising away from the cannon at 18 degrees, its near edge on the floor, on two legs.</summary>
    private static void Ramp()
    {
        const float length = 3.4f;
        const float tilt = 18f;
        float rise = MathF.Sin(tilt * MathF.PI / 180f) * length / 2f;
        DemoProps.Plank3D("Ramp", new Vector3(-2.4f, rise, 4f), new Vector3(2.4f, 0.16f, length), new Vector3(-tilt, 0f, 0f), lip: false);
        float top = 2f * rise;
        float legZ = 4f + (MathF.Cos(tilt * MathF.PI / 180f) * length / 2f) - 0.25f;
        for (int i = 0; i < 2; i++)
        {
            float x = -2.4f + (i == 0 ? -1f : 1f);
            SceneProps.Box($"Ramp leg {i + 1}", null, new Vector3(x, top / 2f, legZ), new Vector3(0.14f, top, 0.14f), DemoProps.WoodEdge);
        }
    }

    /// <summary>A pyramid of 3, 2 and 1 crates on the right, and two crates side by side by the back wall.</summary>
    private static void Crates()
    {
        float s = DemoProps.CrateSize;
        float spacing = s + 0.02f;
        int n = 1;
        for (int row = 0; row < 3; row++)
        {
            int count = 3 - row;
            // Each row sits a hair above the one below and settles onto it in the first moments.
            float y = (s / 2f) + (row * (s + 0.004f));
            for (int i = 0; i < count; i++)
            {
                float x = PyramidBase.X + ((i - ((count - 1) / 2f)) * spacing);
                DemoProps.Crate3D($"Crate {n++}", new Vector3(x, y, PyramidBase.Z));
            }
        }

        DemoProps.Crate3D($"Crate {n++}", new Vector3(-0.9f, s / 2f, 7.6f), 12f);
        DemoProps.Crate3D($"Crate {n}", new Vector3(0f, s / 2f, 7.7f), -8f);
    }
}

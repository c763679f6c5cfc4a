using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics2D;
using Knack.Shell;
using Veltrace;
using Veltrace.Demos;

namespace Knack.Demos;

/// <summary>
/// "Demo2D": the same yard in the x-y plane, seen straight from the front. The cannon stands on the
/// left; a ramp rises in the middle, a pyramid of six crates stands on the right and two crates sit on
/// a shelf high on the right wall. Ground, walls, ramp and shelf are static 2D prediction objects; the
/// crates are dynamic ones that draw their own predicted paths while the player aims.
/// </summary>
public static class Demo2DScene
{
    /// <summary>Where the cannon's pivot (and every launch) sits.</summary>
    public static readonly Vector3 CannonPosition = new(-6.5f, 0.8f, 0f);

    /// <summary>The launch impulse along the cannon's right axis and up, newton seconds: 16 m/s and 1.5 m/s for the 3 kg ball.</summary>
    public static readonly Vector2 LaunchImpulse = new(48f, 4.5f);

    /// <summary>Centre of the pyramid's bottom row on the ground.</summary>
    public static readonly Vector2 PyramidBase = new(3.2f, 0f);

    /// <summary>The camera looks straight along z from this far in front of the plane, so the shooter's
    /// pointer point (10 m in front of the camera) lies in the plane.</summary>
    public const float CameraDistance = 10f;

    private const float HalfWidth = 9f;
    private const float WallHeight = 4f;
    private const float WallThickness = 0.5f;
    private const float Depth = 1.2f;

    public static void Build(Scene scene)
    {
        var camera = SceneProps.MainCamera(new Vector3(0f, 2.8f, -CameraDistance), Vector3.Zero, 60f);
        var fit = camera.AddComponent<FitCameraToWidth>();
        fit.fieldOfView = 60f;
        fit.halfWidthTangent = (HalfWidth + 0.6f) / CameraDistance;
        SceneProps.FloorAndBackdrop(new Vector3(0f, 0f, 8f), 40f, 2f, Vector3.UnitZ);

        Ground();
        float side = HalfWidth + (WallThickness / 2f);
        DemoProps.Plank2D("Left Wall", new Vector2(-side, WallHeight / 2f), new Vector3(WallThickness, WallHeight, Depth), 0f);
        DemoProps.Plank2D("Right Wall", new Vector2(side, WallHeight / 2f), new Vector3(WallThickness, WallHeight, Depth), 0f);
        Ramp();
        DemoProps.Plank2D("Shelf", new Vector2(HalfWidth - 1.2f, 2.6f), new Vector3(2.4f, 0.16f, Depth * 0.8f), 0f, lip: false);
        Crates();

        var cannon = DemoProps.Cannon(CannonPosition, Vector3.UnitX);
        var line = DemoProps.PathLine();
        var ball = DemoProps.BallTemplate2D(CannonPosition);
        var shooter = cannon.AddComponent<ProjectileShooter2D>();
        shooter.Prefab = ball;
        shooter.Force = new ProjectileShooter2D.ForceData(LaunchImpulse, ForceMode2D.Impulse);
        shooter.Prediction = new ProjectileShooter2D.PredictionProperty(line);
        DemoProps.Marker(line, cannon.Transform, Vector3.UnitZ);

        DemoProps.BallLimit();
        DemoProps.ReloadKey();
        DemoProps.Hints();
    }

    /// <summary>The ground the balls and crates roll on: a collider whose top is the sand floor's, drawn by the floor.</summary>
    private static void Ground()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2((2f * HalfWidth) + 1f, 0.5f);
        ground.AddComponent<PredictionObject>().Mode = PredictionPhysicsMode.Physics2D;
    }

    /// <summary>A plank rising to the right at 20 degrees, its left edge on the ground.</summary>
    private static void Ramp()
    {
        const float length = 3.2f;
        const float tilt = 20f;
        float radians = tilt * MathF.PI / 180f;
        var centre = new Vector2(-1.6f, MathF.Sin(radians) * length / 2f);
        DemoProps.Plank2D("Ramp", centre, new Vector3(length, 0.16f, Depth), tilt, lip: false);
        float top = 2f * centre.Y;
        SceneProps.Box("Ramp post", null, new Vector3(centre.X + (MathF.Cos(radians) * length / 2f) - 0.2f, top / 2f, 0f), new Vector3(0.14f, top, 0.14f), DemoProps.WoodEdge);
    }

    /// <summary>A pyramid of 3, 2 and 1 crates on the ground, and two crates on the shelf.</summary>
    private static void Crates()
    {
        float s = DemoProps.CrateSize;
        float spacing = s + 0.02f;
        int n = 1;
        for (int row = 0; row < 3; row++)
        {
            int count = 3 - row;
            float y = (s / 2f) + (row * (s + 0.004f));
            for (int i = 0; i < count; i++)
            {
                float x = PyramidBase.X + ((i - ((count - 1) / 2f)) * spacing);
                DemoProps.Crate2D($"Crate {n++}", new Vector2(x, y));
            }
        }

        float shelfTop = 2.6f + 0.08f;
        DemoProps.Crate2D($"Crate {n++}", new Vector2(HalfWidth - 1.8f, shelfTop + (s / 2f)));
        DemoProps.Crate2D($"Crate {n}", new Vector2(HalfWidth - 0.9f, shelfTop + (s / 2f)));
    }
}

using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;
using Veltrace.Demos;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests.Demos;

/// <summary>
/// A small range for one shooter: a camera behind it looking along +z, a floor and a far wall as
/// static prediction objects (3D, or 2D in the x-y plane), the shooter at (0, 1, 0) with its line and
/// a ball template, and the reload key. Counts the prediction passes, with the frame each ran in.
/// </summary>
internal sealed class ShooterRange
{
    public static readonly Vector3 ShooterPosition = new(0f, 1f, 0f);

    public ShooterRange(bool twoD, int rate = 30, Func<SceneObject>? template = null, double frame = 1.0 / 60.0)
    {
        TwoD = twoD;
        FrameSeconds = frame;
        Host = Prediction.Boot(_ => Build(twoD, rate, template));
        Shooter = Host.Find("Shooter")!;
        Line = Host.Find("Path")!.GetComponent<LineRenderer>()!;
        PredictionSystem.OnSimulate += iterations => Passes.Add((Host.Runtime.Clock.FrameCount, iterations));
    }

    public bool TwoD { get; }

    public double FrameSeconds { get; }

    public HeadlessHost Host { get; }

    public SceneObject Shooter { get; }

    public LineRenderer Line { get; }

    /// <summary>Every pass so far: the frame it ran in and its iteration count.</summary>
    public List<(long Frame, int Iterations)> Passes { get; } = [];

    /// <summary>A point on the floor ahead, where the 3D shooter's ray lands.</summary>
    public Vector2 FloorPoint { get; } = new(700f, 250f);

    public Transform? Container => Host.Find("Projectiles Container")?.Transform;

    public int Fired => Container?.ChildCount ?? 0;

    public void Frame() => Host.Frame(FrameSeconds);

    public void Run(double seconds) => Host.RunFor(seconds, FrameSeconds);

    public void Press() => Host.PointerDown(FloorPoint);

    public void Release() => Host.PointerUp(FloorPoint);

    private static void Build(bool twoD, int rate, Func<SceneObject>? template)
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 3f, -10f);
        camera.AddComponent<Camera>();
        new SceneObject("Reload").AddComponent<ReloadSceneOnKey>();

        var shooter = new SceneObject("Shooter");
        shooter.Transform.Position = ShooterPosition;
        var line = new SceneObject("Path").AddComponent<LineRenderer>();
        if (twoD)
        {
            Prediction.Box2D("Floor", new Vector2(0f, -0.5f), new Vector2(40f, 1f), dynamic: false);
            Prediction.Box2D("Wall", new Vector2(8f, 3f), new Vector2(1f, 6f), dynamic: false);
            var component = shooter.AddComponent<ProjectileShooter2D>();
            component.Prefab = template?.Invoke() ?? Prediction.Ball(ShooterPosition, twoD: true);
            component.Force = new ProjectileShooter2D.ForceData(new Vector2(6f, 2f), ForceMode2D.Impulse);
            component.Prediction = new ProjectileShooter2D.PredictionProperty(line, rate: rate);
        }
        else
        {
            Prediction.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), dynamic: false);
            Prediction.Box("Wall", new Vector3(0f, 3f, 8f), new Vector3(20f, 6f, 1f), dynamic: false);
            var component = shooter.AddComponent<ProjectileShooter3D>();
            component.Prefab = template?.Invoke() ?? Prediction.Ball(ShooterPosition);
            component.Force = new ProjectileShooter3D.ForceData(new Vector3(0f, 2f, 6f), ForceMode.VelocityChange);
            component.Prediction = new ProjectileShooter3D.PredictionProperty(line, rate: rate);
        }
    }
}

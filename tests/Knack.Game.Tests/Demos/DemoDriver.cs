using System.Numerics;
using Knack.Demos;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Shell;
using Veltrace;

namespace Knack.Game.Tests.Demos;

/// <summary>
/// Plays a demonstration scene in the headless host: aims the pointer at world points, holds and
/// releases it, and reads the predicted path, the marker and the fired balls.
/// </summary>
internal sealed class DemoDriver
{
    public DemoDriver(string scene, double frame = 1.0 / 60.0, int width = 1280, int height = 720)
    {
        SceneName = scene;
        FrameSeconds = frame;
        Host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 1, width, height).Boot(scene);
        Scene = Host.ActiveScene;
        Shooter = Host.Find("Cannon")!;
        Path = Host.Find("Predicted Path")!.GetComponent<LineRenderer>()!;
        Marker = Host.FindFirst<ImpactMarker>()!.marker;
    }

    public HeadlessHost Host { get; }

    public string SceneName { get; }

    public double FrameSeconds { get; }

    public Scene Scene { get; }

    public SceneObject Shooter { get; }

    public LineRenderer Path { get; }

    public SceneObject Marker { get; }

    public Vector2 Pointer { get; private set; }

    /// <summary>The fired balls, oldest first.</summary>
    public Transform Container => Host.Find(ProjectileLimit.ContainerName)!.Transform;

    public List<TrajectoryPredictionDrawer> Drawers => Host.FindAll<TrajectoryPredictionDrawer>();

    public Vector3[] PathPoints => Path.Positions.ToArray();

    public void Frame() => Host.Frame(FrameSeconds);

    public void Frames(int count) => Host.Frames(count, FrameSeconds);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(double seconds) => Host.RunFor(seconds, FrameSeconds);

    /// <summary>Moves the pointer over a world point.</summary>
    public void AimAt(Vector3 world)
    {
        Host.Runtime.MakeCurrent();
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Pointer = new Vector2(screen.X, screen.Y);
        Host.PointerMove(Pointer);
    }

    public void Press() => Host.PointerDown(Pointer);

    public void Release() => Host.PointerUp(Pointer);

    public Vector3 PositionOf(string name) => Host.Find(name)!.Transform.Position;
}

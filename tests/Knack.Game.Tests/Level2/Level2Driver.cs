using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Ui;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level2;
using Knack.Shell;

namespace Knack.Game.Tests.Level2;

/// <summary>
/// Plays the real level 2 scene in the headless host with a scripted pointer, and reads what a
/// player would see and the controller's state.
/// </summary>
internal sealed class Level2Driver
{
    /// <summary>A point in the upper left of the window, away from every button.</summary>
    public static readonly Vector2 TapPoint = new(200f, 500f);

    public Level2Driver(double frame = 1.0 / 60.0, int seed = 1)
    {
        FrameSeconds = frame;
        Host = new HeadlessHost(GameScenes.CreateBuildList(), seed).Boot(LevelFlow.Level2);
        Scene = Host.ActiveScene;
        Manager = Host.FindFirst<Level2Manager>()!;
        Draw = Host.FindFirst<TrajectoryDraw>()!;
        Matchbox = Host.FindFirst<MatchboxController>()!;
        Body = Matchbox.SceneObject.GetComponent<RigidBody>()!;
        Cup = Host.Find("Cup")!;
        SuccessCollider = Cup.Transform.Find("Success Collider")!.SceneObject;
    }

    public HeadlessHost Host { get; }

    public double FrameSeconds { get; }

    /// <summary>The level 2 scene the driver booted; a reload makes a new one.</summary>
    public Scene Scene { get; }

    public Level2Manager Manager { get; }

    public TrajectoryDraw Draw { get; }

    public MatchboxController Matchbox { get; }

    public RigidBody Body { get; }

    public SceneObject Cup { get; }

    public SceneObject SuccessCollider { get; }

    public double Now => Host.GameTime;

    public bool Reloaded => !ReferenceEquals(Host.ActiveScene, Scene);

    public SceneObject Banner => Manager.feedbackText;

    public Sprite? BannerPicture => Banner.GetComponent<UIImage>()!.Sprite;

    public float DotStretch => Manager.pointDots.Transform.LocalScale.X;

    public Vector3 FarPoint => Manager.TrajectoryPoint3.Transform.Position;

    public Vector3 BoxPosition => Matchbox.Transform.Position;

    /// <summary>The far point's x at a game time, worked out independently: a 2 s triangle wave.</summary>
    public static float ExpectedFarX(double gameTime)
    {
        double s = 1.0 - Math.Abs((gameTime % 2.0) - 1.0);
        return 2f + (2.5f * (float)s);
    }

    public void Frame() => Host.Frame(FrameSeconds);

    public void Frame(double seconds) => Host.Frame(seconds);

    /// <summary>Presses the pointer; the frame run next sees it held.</summary>
    public void PressFrame(double? seconds = null)
    {
        Host.PointerDown(TapPoint);
        Host.Frame(seconds ?? FrameSeconds);
    }

    public void ReleaseFrame(double? seconds = null)
    {
        Host.PointerUp(TapPoint);
        Host.Frame(seconds ?? FrameSeconds);
    }

    /// <summary>Runs frames until the game time reaches <paramref name="time"/> (within the wait tolerance).</summary>
    public void RunTo(double time, Action? afterEachFrame = null)
    {
        FrameLoop.UntilTime(() => Host.GameTime, time, () =>
        {
            Frame();
            afterEachFrame?.Invoke();
        });
    }

    /// <summary>
    /// Holds, then releases with the dots stretched to <paramref name="stretch"/>: the stretch is
    /// written just before the release frame, whose controller step reads it before the guide line
    /// redraws.
    /// </summary>
    public void TossWithStretch(float stretch)
    {
        PressFrame();
        Frame();
        Manager.pointDots.Transform.LocalScale = new Vector3(stretch, 1f, 1f);
        ReleaseFrame();
    }

    /// <summary>Holds from the next frame until the far point is at its far end (x = 4.5), then releases.</summary>
    public void TossAtFarEnd()
    {
        RunTo(0.9);
        PressFrame();
        RunTo(1.0);
        Assert.InRange(DotStretch, 1.79f, 1.8f);
        ReleaseFrame();
    }

    /// <summary>Holds at the near end of the swing (x = 2) and releases.</summary>
    public void TossAtNearEnd()
    {
        PressFrame();
        RunTo(2.0);
        Assert.InRange(DotStretch, 0.8f, 0.81f);
        ReleaseFrame();
    }
}

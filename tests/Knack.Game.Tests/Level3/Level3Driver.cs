using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level3;
using Knack.Shell;

namespace Knack.Game.Tests.Level3;

/// <summary>
/// Plays the real level 3 scene (build index 3) in the headless host at a fixed frame duration with a
/// scripted pointer, and reads what a player would see.
/// </summary>
internal sealed class Level3Driver
{
    /// <summary>A point in the upper left of the window, away from every button.</summary>
    public static readonly Vector2 TapPoint = new(200f, 500f);

    public const int SceneIndex = 3;

    /// <summary>The "animInt" value of a hand at rest.</summary>
    public const int RestAnimation = 0;

    /// <summary>The "animInt" value of a successful flip.</summary>
    public const int SuccessAnimation = 4;

    public Level3Driver(double frame = 1.0 / 60.0, int seed = 1)
    {
        FrameSeconds = frame;
        Host = new HeadlessHost(GameScenes.CreateBuildList(), seed).Boot(SceneIndex);
        Manager = Host.FindFirst<Level3Manager>()!;

        // The level sets itself up in its first frame; its timeline counts from there.
        Frame();
        Origin = Host.GameTime;
    }

    public HeadlessHost Host { get; }

    public double FrameSeconds { get; }

    public Level3Manager Manager { get; }

    public SwingGauge Gauge => Manager.gauge;

    public SceneObject Panel => Gauge.IndicatorPanel;

    public Transform Camera => Engine.Rendering.Camera.Main!.Transform;

    /// <summary>Game time of the level's first frame, when it set itself up and began its opening.</summary>
    public double Origin { get; }

    /// <summary>Seconds since the level's first frame.</summary>
    public double Now => Host.GameTime - Origin;

    public void Frame() => Host.Frame(FrameSeconds);

    /// <summary>Runs frames until <paramref name="time"/> seconds after the level's first frame (within the wait tolerance).</summary>
    public void RunTo(double time)
    {
        FrameLoop.UntilTime(() => Now, time, Frame);
    }

    /// <summary>A press seen by the next frame, then the release in the frame after.</summary>
    public void Tap()
    {
        Host.PointerDown(TapPoint);
        Frame();
        Host.PointerUp(TapPoint);
    }

    /// <summary>Runs until the next frame's swing lands the needle near the centre, then taps in it.</summary>
    public void TapWithNeedleCentred()
    {
        Assert.True(Gauge.isArrowMoving, "The gauge must be running to aim at its centre.");
        FrameLoop.Until(() => MathF.Abs(NextAngle()) < 10f, Frame, "the needle to come near the centre", limit: 1000);

        Tap();
    }

    /// <summary>Runs until the next frame's swing lands the needle far from the centre, then taps.</summary>
    public void TapWithNeedleOff()
    {
        FrameLoop.Until(() => MathF.Abs(NextAngle()) >= 40f, Frame, "the needle to swing far from the centre", limit: 1000);

        Tap();
    }

    /// <summary>Aims for the first hand, from a fresh level: waits out the opening and hits.</summary>
    public void HitHand1()
    {
        RunTo(3.5);
        TapWithNeedleCentred();
    }

    public static int AnimInt(SceneObject flippingHand) =>
        flippingHand.GetComponent<Animator>()!.GetInteger("animInt");

    public static RigidBody BottleBody(SceneObject flippingHand) =>
        flippingHand.Transform.GetChild(0).SceneObject.GetComponent<RigidBody>()!;

    private float NextAngle() => ((Gauge.timeM + ((float)FrameSeconds * Gauge.doneTime)) * 160f) - 80f;
}

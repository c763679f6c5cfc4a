using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Ui;
using Knack.Levels.Level1;
using Knack.Shell;

namespace Knack.Game.Tests.Fixtures;

/// <summary>
/// Plays the real level 1 scene in the headless host at a fixed frame duration with a scripted
/// pointer, and reads what a player would see.
/// </summary>
internal sealed class Level1Driver
{
    /// <summary>A point in the upper left of the window, away from every button.</summary>
    public static readonly Vector2 TapPoint = new(200f, 500f);

    /// <summary>
    /// Boots level 1. Unless <paramref name="fromTheStart"/>, runs until the gauge panel shows: the
    /// level takes no press before the player can see the needle.
    /// </summary>
    public Level1Driver(double frame, int seed = 1, bool fromTheStart = false)
    {
        FrameSeconds = frame;
        Host = new HeadlessHost(GameScenes.CreateBuildList(), seed).Boot(LevelFlow.Level1);
        Scene = Host.ActiveScene;
        Manager = Host.FindFirst<Level1Manager>()!;
        if (!fromTheStart)
        {
            WaitForTheGauge();
        }
    }

    public HeadlessHost Host { get; }

    public double FrameSeconds { get; }

    /// <summary>The level 1 scene the driver booted; a reload makes a new one.</summary>
    public Scene Scene { get; }

    public Level1Manager Manager { get; }

    public double Now => Host.GameTime;

    public bool Reloaded => !ReferenceEquals(Host.ActiveScene, Scene);

    public SceneObject Banner => Manager.feedbackText;

    public Sprite? BannerPicture => Banner.GetComponent<UIImage>()!.Sprite;

    public void Frame() => Host.Frame(FrameSeconds);

    /// <summary>Presses the pointer; the next frame sees it.</summary>
    public void Press() => Host.PointerDown(TapPoint);

    public void Release() => Host.PointerUp(TapPoint);

    public void PressFrame()
    {
        Press();
        Frame();
    }

    public void ReleaseFrame()
    {
        Release();
        Frame();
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

    /// <summary>Runs until the gauge panel shows (the level's first frame included).</summary>
    public void WaitForTheGauge()
    {
        Frame();
        FrameLoop.Until(() => Manager.gauge.IndicatorPanel.ActiveSelf, Frame, "the gauge panel to show", limit: 1000);
    }

    /// <summary>Runs until the next frame's swing lands the needle at about the centre, then presses in it.</summary>
    public void PressWithNeedleCentred()
    {
        var gauge = Manager.gauge;
        FrameLoop.Until(() => gauge.timeM + ((float)FrameSeconds * gauge.doneTime) >= 0.5f - 1e-3f, Frame, "the needle to reach the centre", limit: 1000);

        PressFrame();
        Assert.InRange(gauge.ArrowAngle, -1f, 1f);
    }
}

/*
 * Checks how the level 2 scene is built and framed, without playing a toss. Both tests boot a
 * fresh Level2Driver, so nothing carries over between them. The wiring test reads the scene
 * straight after boot, with no frame run, while the camera test runs one frame and then projects
 * fixed world points through the main camera.
 */
using System.Numerics;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Levels.Level2;

namespace Knack.Game.Tests.Level2;

public sealed class Level2SceneTests
{
    [Fact]
    public void Scene_HasTheCupItsSuccessColliderAndTheGuideWiredAsTheLevelExpects()
    {
        var level = new Level2Driver();
        var m = level.Manager;

        Assert.NotNull(level.Cup.GetComponent<MeshCollider>());
        Assert.True(level.SuccessCollider.CompareTag("SuccessCollider"));
        var successCollider = level.SuccessCollider.GetComponent<Collider>();
        Assert.True(successCollider is { IsTrigger: false }, "the matchbox must touch the success collider, not pass through it");
        Assert.True(level.SuccessCollider.Transform.IsChildOf(level.Cup.Transform));
        Assert.Same(m.TrajectoryPoint3.Transform, level.Draw.points[2]);
        Assert.Same(m.pointDots, level.Draw.pointDots);
        Assert.True(m.topPointDot.Transform.IsChildOf(m.pointDots.Transform));
        Assert.True(m.feedbackSuccessfull.Length >= 5);
        Assert.True(m.feedbackFail.Length >= 5);
    }

    [Fact]
    public void Camera_ShowsTheWholeSwing_TheCup_AndTheFailedTossesHighPoint()
    {
        var level = new Level2Driver();
        level.Frame();
        var camera = Camera.Main!;
        var top = level.Manager.topPointDot.Transform.LocalPosition;
        Vector3[] sights =
        [
            Level2Scene.MatchboxStart,
            new(2f, 1.9f, 0f),
            new(4.5f, 1.9f, 0f),
            new(3.7f, 2.6f, 0f),
            new(top.X * 1.69f, top.Y + 1.7f, 0f),
        ];
        foreach (var sight in sights)
        {
            // The points are projected for a 1280 by 720 window, so the ranges below leave 40
            // pixels free at the left, right and bottom, and 70 at the top.
            var screen = camera.WorldToScreenPoint(sight, 1280, 720);
            Assert.InRange(screen.X, 40f, 1240f);
            Assert.InRange(screen.Y, 40f, 650f); // below the hint line
            // A point behind the camera can still project inside the window, so the depth is
            // checked as well.
            Assert.True(screen.Z > 0f);
        }
    }
}

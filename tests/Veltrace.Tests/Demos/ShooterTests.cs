/*
 * Drives the 2D and 3D shooters in a headless scene by pointer and key, and checks when they
 * predict, what the line shows, what they fire and how they turn. Nearly every test builds a
 * ShooterRange, queues input and steps frames, because a press or release shows its effect only
 * after a frame has run. Results are read from the range's pass list, the children of the
 * projectile container, the line's point count and PredictionSystem.Record. That record is static,
 * so a template left in it would outlive the hold that added it.
 */
using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;
using Veltrace.Demos;
using Veltrace.Tests.Fixtures;

namespace Veltrace.Tests.Demos;

public class ShooterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressAndReleaseInOneFrame_FiresWithoutAPass(bool twoD)
    {
        var range = new ShooterRange(twoD);
        // The shooter starts with the button up; the press and release then fall within a single
        // frame, so no frame sees the button held.
        range.Run(0.5);
        range.Press();
        range.Release();
        range.Frame();
        range.Run(0.5);

        Assert.Empty(range.Passes);
        Assert.Equal(1, range.Fired);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
        Assert.Equal(0, range.Line.PositionCount);
        // The suffix shows that the container holds an instance of the template, not the template
        // itself.
        Assert.Equal("Ball (Clone)", range.Container!.GetChild(0).SceneObject.Name);
    }

    [Theory]
    [InlineData(false, 1.0 / 60.0)]
    [InlineData(false, 1.0 / 30.0)]
    [InlineData(true, 1.0 / 60.0)]
    [InlineData(true, 1.0 / 30.0)]
    public void Hold_RunsFortyStepPasses_ThirtyASecond_AtMostOneAFrame(bool twoD, double frame)
    {
        var range = new ShooterRange(twoD, frame: frame);
        range.Frame();
        range.Press();
        range.Run(2.0);

        // Two seconds at 30 passes a second make 60, with one either way for where the first pass
        // falls. At 1/60 s a pass is due about every second frame; at 1/30 s the run has only 60
        // frames, so nearly every one must carry a pass.
        Assert.InRange(range.Passes.Count, 59, 61);
        Assert.All(range.Passes, p => Assert.Equal(40, p.Iterations));
        // Equal counts mean that no two passes share a frame number.
        Assert.Equal(range.Passes.Count, range.Passes.Select(p => p.Frame).Distinct().Count());
        Assert.Equal(40, range.Line.PositionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Line_IsEmptyFromTheShotUntilTheFirstPassOfTheNextHold(bool twoD)
    {
        var range = new ShooterRange(twoD);
        range.Press();
        range.Run(0.2);
        // About six passes have run in 0.2 s, yet the line has 40 points: each pass replaces the
        // points of the one before.
        Assert.Equal(40, range.Line.PositionCount);

        range.Release();
        range.Frame();
        Assert.Equal(0, range.Line.PositionCount);
        Assert.Equal(1, range.Fired);
        // Long enough for some 15 passes, so prediction that went on after the release would fill
        // the line again.
        range.Run(0.5);
        Assert.Equal(0, range.Line.PositionCount);

        // The list still holds the first hold's passes, so the new hold is recognised by growth
        // beyond this count.
        int passes = range.Passes.Count;
        range.Press();
        // The line is checked before every frame, so it must stay empty right up to the frame that
        // brings the pass. A pass is due every two frames or so, and the guard keeps a missing one
        // from looping forever.
        for (int guard = 0; range.Passes.Count == passes; guard++)
        {
            Assert.Equal(0, range.Line.PositionCount);
            Assert.True(guard < 10, "a pass ran within 10 frames of the press");
            range.Frame();
        }

        Assert.Equal(40, range.Line.PositionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PredictedLine_StartsAfterTheFirstStep_FromTheShooter(bool twoD)
    {
        var range = new ShooterRange(twoD);
        range.Press();
        range.Run(0.2);

        var start = ShooterRange.ShooterPosition;
        var first = range.Line.GetPosition(0);
        Assert.NotEqual(start, first);
        // In 3D the launch speed is the length of (0, 2, 6), about 6.3 m/s, so a step of 1/60 s
        // would cover about 0.1 m.
        Assert.InRange(Vector3.Distance(start, first), 0.05f, 0.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TemplateStandingElsewhere_IsPredictedAndFiredFromTheShooter(bool twoD)
    {
        // About 8 m from the shooter, so a launch from the template's own place would miss the
        // bounds below by far. The 2D template keeps z at 0, in the plane of its world.
        var away = new Vector3(5f, 7f, 2f);
        var range = new ShooterRange(twoD, template: () => Prediction.Ball(twoD ? away with { Z = 0f } : away, twoD));
        range.Press();
        range.Run(0.2);
        var first = range.Line.GetPosition(0);
        range.Release();
        range.Frame();
        var shot = range.Container!.GetChild(0);
        var fired = shot.Position;
        // A frame need not contain a physics step, so this waits up to five frames for the shot to
        // move from where it was first seen.
        for (int guard = 0; shot.Position == fired && guard < 5; guard++)
        {
            range.Frame();
        }

        // The pass's first point and the shot after its first step, both a step's travel from the shooter.
        Assert.InRange(Vector3.Distance(ShooterRange.ShooterPosition, first), 0.05f, 0.2f);
        // The shot may already have moved in the frame that fired it, so the bound leaves room for
        // two steps of up to 0.2 m.
        Assert.InRange(Vector3.Distance(ShooterRange.ShooterPosition, shot.Position), 0.05f, 0.4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RateZero_NeverPredicts(bool twoD)
    {
        // A rate of zero turns off prediction only: the release must still fire.
        var range = new ShooterRange(twoD, rate: 0);
        range.Press();
        range.Run(2.0);
        range.Release();
        range.Frame();

        Assert.Empty(range.Passes);
        Assert.Equal(1, range.Fired);
    }

    [Fact]
    public void Shooter3D_KeepsItsRotation_WhileTheRayHitsNothing_AndTurnsAtMost240DegreesASecond()
    {
        var range = new ShooterRange(twoD: false);
        var turned = Rotations.FromEuler(0f, -120f, 0f);
        range.Shooter.Transform.Rotation = turned;
        // High on the screen, where the ray passes over the far wall and meets nothing.
        range.Host.PointerMove(new Vector2(640f, 715f));
        range.Run(0.5);
        Assert.Equal(turned, range.Shooter.Transform.Rotation);

        range.Host.PointerMove(range.FloorPoint);
        // The limit is 240 / 60 = 4 degrees a frame. Sixty frames allow 240 degrees, more than the
        // 180 that any turn can need, so the shooter has reached its aim by the end.
        for (int i = 0; i < 60; i++)
        {
            var before = range.Shooter.Transform.Rotation;
            range.Frame();
            Assert.True(Rotations.Angle(before, range.Shooter.Transform.Rotation) <= (240f / 60f) + 1e-3f);
        }

        // The expected aim comes from the same camera ray, but is measured from the shooter to the
        // point hit. A dot product above 0.9999 means within about 0.8 degrees.
        var hit = PhysicsQueries.Raycast(Camera.Main!.ScreenPointToRay(range.FloorPoint), out var info);
        Assert.True(hit);
        var aim = Vector3.Normalize(info.Point - ShooterRange.ShooterPosition);
        Assert.True(Vector3.Dot(aim, range.Shooter.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Shooter2D_PointsItsRightAxisAtThePointer_AtOnce()
    {
        var range = new ShooterRange(twoD: true);
        range.Frame();
        // From the shooter at (0, 1, 0) the aim is (-3, 3, 0), up and to the left at 135 degrees.
        // A single frame must complete that turn, as 2D has no turning limit.
        var target = new Vector3(-3f, 4f, 0f);
        var screen = Camera.Main!.WorldToScreenPoint(target);
        range.Host.PointerMove(new Vector2(screen.X, screen.Y));
        range.Frame();

        var aim = Vector3.Normalize(target - ShooterRange.ShooterPosition);
        Assert.True(Vector3.Dot(aim, range.Shooter.Transform.Right) > 0.9999f);
        // Turning about z leaves Forward on the z axis; a yaw towards the target would give it an
        // x part.
        Assert.Equal(0f, range.Shooter.Transform.Forward.X, 5);
    }

    /// <summary>
    /// The flag picks the shooter, the text the template. In the last case the ball itself has its
    /// 2D body and only a child carries a 3D collider, so the check has to look below the root.
    /// </summary>
    public static TheoryData<bool, string> UnlaunchableTemplates => new()
    {
        { false, "no body" },
        { false, "2D ball" },
        { true, "3D ball" },
        { true, "3D collider inside" },
    };

    [Theory]
    [MemberData(nameof(UnlaunchableTemplates))]
    public void TemplateTheShooterCannotLaunch_IsRefusedWhenTheShooterStarts(bool twoD, string kind)
    {
        SceneObject Template() => kind switch
        {
            "no body" => Bare(),
            "2D ball" => Prediction.Ball(Vector3.Zero, twoD: true),
            "3D ball" => Prediction.Ball(Vector3.Zero),
            _ => WithChildCollider(Prediction.Ball(Vector3.Zero, twoD: true)),
        };

        var range = new ShooterRange(twoD, template: Template);
        // The refusal happens as the shooter starts, so it surfaces from the first frame, before a
        // container is made.
        var error = Assert.Throws<InvalidOperationException>(range.Frame);
        Assert.Contains("'Ball'", error.Message, StringComparison.Ordinal);
        Assert.Null(range.Container);

        // A refused shooter stays idle: a later click neither throws, fires nor records the
        // template.
        range.Press();
        range.Release();
        range.Frame();
        Assert.Null(range.Container);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);

        static SceneObject Bare()
        {
            // Named like the other templates, since the error message is searched for 'Ball'.
            var ball = SceneObject.CreateTemplate("Ball");
            ball.AddComponent<SphereCollider>();
            return ball;
        }

        static SceneObject WithChildCollider(SceneObject ball)
        {
            new SceneObject("Bumper", ball.Transform).AddComponent<BoxCollider>();
            return ball;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ButtonHeldWhenTheShooterStarts_PredictsWithoutDrawing_AndTheReleaseStillFires(bool twoD)
    {
        var range = new ShooterRange(twoD);
        range.Press();
        range.Frame();
        // Reloading with the button still down gives a new shooter that starts mid-hold and never
        // sees the press itself.
        range.Host.KeyDown(KeyCode.R);
        range.Frame();
        range.Host.KeyUp(KeyCode.R);
        // The range's own Line belongs to the scene before the reload, so the new one is looked up
        // by name.
        var line = range.Host.Find("Path")!.GetComponent<LineRenderer>()!;
        Assert.NotSame(range.Line, line);
        range.Run(0.5);

        Assert.Equal(0, line.PositionCount);
        // The press in the first scene must not leave its template behind, and the hold alone adds
        // none.
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
        range.Release();
        range.Frame();
        Assert.Equal(1, range.Fired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleaseAndNewPressInOneFrame_FiresOnce_AndKeepsOneRecordForTheNewHold(bool twoD)
    {
        var range = new ShooterRange(twoD);
        range.Press();
        range.Run(0.2);
        // Both edges reach the shooter in one frame. The old hold's record must go and the new
        // hold's be added: two entries would mean a leak, none a lost press.
        range.Release();
        range.Press();
        range.Frame();

        Assert.Equal(1, range.Fired);
        Assert.Single(PredictionSystem.Record.Prefabs.Collection);
        range.Run(0.2);
        Assert.Equal(40, range.Line.PositionCount);

        range.Release();
        range.Frame();
        Assert.Equal(2, range.Fired);
        Assert.Empty(PredictionSystem.Record.Prefabs.Collection);
    }

    [Fact]
    public void TwoShooters_EachMakeTheirOwnContainer()
    {
        var host = Prediction.Boot(_ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var shooter = new SceneObject($"Shooter {i}").AddComponent<ProjectileShooter3D>();
                shooter.Prefab = Prediction.Ball(Vector3.Zero);
                shooter.Prediction = new ProjectileShooter3D.PredictionProperty(new SceneObject("Path").AddComponent<LineRenderer>());
            }
        });
        host.Frame();

        // Both containers share a name, so they are counted among the root objects; a search by
        // name would give just one.
        var containers = host.ActiveScene.RootObjects.Where(o => o.Name == "Projectiles Container").ToList();
        Assert.Equal(2, containers.Count);
        Assert.All(containers, c => Assert.Null(c.Transform.Parent));
        Assert.All(containers, c => Assert.Equal(Vector3.Zero, c.Transform.Position));
    }

    [Fact]
    public void NewComponents_HoldTheirDefaults()
    {
        var host = Prediction.Boot(_ => { });
        var shooter3D = new SceneObject("A").AddComponent<ProjectileShooter3D>();
        var shooter2D = new SceneObject("B").AddComponent<ProjectileShooter2D>();
        var reload = new SceneObject("C").AddComponent<ReloadSceneOnKey>();

        // No frame has run, so these are the values held before a shooter starts. Each default
        // launch runs mainly along the axis its shooter aims with: z in 3D, x in 2D.
        Assert.Equal(new Vector3(0f, 3f, 50f), shooter3D.Force.Vector);
        Assert.Equal(ForceMode.VelocityChange, shooter3D.Force.Mode);
        Assert.Equal(new Vector2(50f, 3f), shooter2D.Force.Vector);
        Assert.Equal(ForceMode2D.Impulse, shooter2D.Force.Mode);
        Assert.Equal((40, 30), (shooter3D.Prediction.Iterations, shooter3D.Prediction.Rate));
        Assert.Equal((40, 30), (shooter2D.Prediction.Iterations, shooter2D.Prediction.Rate));
        Assert.Equal(114, reload.Key);
        Assert.Equal(323, ProjectileShooter3D.Key);
        Assert.Equal(323, ProjectileShooter2D.Key);
        _ = host;
    }

    [Fact]
    public void ReloadKey_ReloadsTheSceneOnItsKeyOnly()
    {
        var range = new ShooterRange(twoD: false);
        // The reloaded scene has the same name, so only comparing references tells the two apart.
        var scene = range.Host.ActiveScene;
        range.Host.KeyDown(KeyCode.A);
        range.Frame();
        Assert.Same(scene, range.Host.ActiveScene);

        range.Host.KeyDown(KeyCode.R);
        range.Frame();
        Assert.NotSame(scene, range.Host.ActiveScene);
        Assert.Equal("Live", range.Host.ActiveScene.Name);
    }
}

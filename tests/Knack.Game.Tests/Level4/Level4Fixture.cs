using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Game.Tests.Fixtures;
using Knack.Levels.Level4;
using Knack.Shell;

namespace Knack.Game.Tests.Level4;

/// <summary>
/// Boots the real "Level4" scene headless and plays it with the scripted pointer: presses for the
/// pick-up, drags of the hand onto ghost cups, releases.
/// </summary>
internal sealed class Level4Fixture
{
    /// <summary>The opening is over and the camera has settled.</summary>
    public const double OpeningSeconds = 6.6;

    public const double Frame = 1.0 / 60.0;

    /// <summary>From a press to the draggable hand holding its cup.</summary>
    public const double PickupSeconds = 1.0;

    /// <summary>From a release on a green ghost to the success banner and the placed-cup look.</summary>
    public const double PlacingSeconds = 0.6;

    /// <summary>The parked hand's wait, from the banner to the hand hiding.</summary>
    public const double ParkedSeconds = 1.0;

    /// <summary>From the start of a collapse to the level's reload.</summary>
    public const double CollapseSeconds = 5.0;

    public static readonly Vector3 HandStart = new(-3f, 2.6f, 0f);

    /// <summary>Where a hand that has placed its cup waits.</summary>
    public static readonly Vector3 ParkPosition = new(-3f, 3f, -3f);

    /// <summary>A screen point over nothing the pointer can grab.</summary>
    public static readonly Vector2 EmptySky = new(640f, 690f);

    public Level4Fixture(bool skipOpening = true)
    {
        // Class-level values outlive a scene: make sure no earlier test's values leak in.
        Level4Manager.CupCounter = 0;
        Level4Manager.unit = null;
        CupPickup.unit = null;
        Host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 7).Boot(LevelFlow.Level4);
        Host.Frame(Frame);
        if (skipOpening)
        {
            Host.RunFor(OpeningSeconds, Frame);
        }
    }

    public HeadlessHost Host { get; }

    public Level4Manager Manager => Level4Manager.unit!;

    public CupPickup Pickup => CupPickup.unit!;

    public SceneObject Hand => Manager.Hand;

    public HandMovement Movement => Hand.GetComponent<HandMovement>()!;

    public double Time => Host.GameTime;

    /// <summary>The middle of the hand's grip plate on screen, where a press takes the hand.</summary>
    public Vector2 GripOnScreen => ScreenOf(Hand.Transform.Find("Grip")!.Position);

    public SceneObject Ghost(string name)
    {
        foreach (var ghost in Manager.cupTowerGhost)
        {
            if (ghost.Name == name)
            {
                return ghost;
            }
        }

        throw new ArgumentException($"No ghost cup named {name}.", nameof(name));
    }

    public static Material Slot(SceneObject cup, int slot) => cup.GetComponent<MeshRenderer>()!.SharedMaterials[slot];

    public Vector2 ScreenOf(Vector3 world)
    {
        Host.Runtime.MakeCurrent();
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press anywhere (the pick-up answers) and its release in the next frame.</summary>
    public void Tap(Vector2? at = null)
    {
        Host.PointerDown(at ?? EmptySky);
        Host.Frame(Frame);
        Host.PointerUp();
        Host.Frame(Frame);
    }

    /// <summary>A tap, then the second the pick-up takes: the hand is out, holding its cup.</summary>
    public void TakeCup()
    {
        Tap();
        Host.RunFor(PickupSeconds, Frame);
    }

    /// <summary>Presses on the hand where it is shown, then drags it over the given world points.</summary>
    public void GrabAndDrag(params Vector3[] path)
    {
        Host.PointerDown(GripOnScreen);
        Host.Frame(Frame);
        foreach (var point in path)
        {
            DragTo(point);
        }
    }

    /// <summary>Moves the held pointer so that the hand goes to a world point, in small steps, a frame each.</summary>
    public void DragTo(Vector3 target, int steps = 12)
    {
        var from = Host.Runtime.Input.PointerPosition;
        var to = from + ScreenOf(target) - ScreenOf(Hand.Transform.Position);
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frame(Frame);
        }

        // Frames are shorter than a physics step: give the steps time to see the last pose.
        Host.Frames(2, Frame);
    }

    /// <summary>Releases the pointer; returns the game time of the release frame.</summary>
    public double Release()
    {
        Host.PointerUp();
        Host.Frame(Frame);
        return Time;
    }

    /// <summary>A point left of the outline at a ghost cup's height, clear of every ghost.</summary>
    public static Vector3 Beside(SceneObject ghost) => ghost.Transform.Position with { X = -0.8f };

    /// <summary>Drags the hand beside the ghost cup, then in one quick move onto it, touching no other.</summary>
    public void GrabAndDragOnto(SceneObject ghost)
    {
        GrabAndDrag(Beside(ghost));
        DragTo(ghost.Transform.Position, steps: 1);
    }

    /// <summary>Takes a cup, drags it onto the ghost and releases it there.</summary>
    public double Place(string ghostName)
    {
        TakeCup();
        GrabAndDragOnto(Ghost(ghostName));
        return Release();
    }

    /// <summary>Runs frames until the game time reaches <paramref name="time"/> (within the wait tolerance).</summary>
    public void RunUntil(double time)
    {
        FrameLoop.UntilTime(() => Time, time, () => Host.Frame(Frame), tolerance: 1e-5);
    }

    public bool Collapsing => Manager.cupTowerGhost[0].GetComponent<RigidBody>()!.IsKinematic == false;
}

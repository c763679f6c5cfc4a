using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Autoplay;

/// <summary>
/// Plays the game by itself, the way a player does: it looks only at what the screen shows (which
/// objects are shown and where, the gauge's needle, the look of the ghost cups, the buttons) and
/// answers with the one pointer. Level 1 and level 3: it taps while the needle passes through the
/// green window; level 2: it holds, and lets go as the guide's far end turns at its furthest; level 4:
/// it takes a cup, drags the hand onto the lowest ghost cup still showing as a ghost and lets go;
/// everywhere it presses NEXT LEVEL once it shows. Call <see cref="BeforeFrame"/> before each frame.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Taps land here (fractions of the window): clear of the buttons and of anything to grab.</summary>
    private static readonly Vector2 TapFraction = new(0.15f, 0.7f);

    /// <summary>The needle is judged after it moves in the frame: aim for the middle of the 40-degree window.</summary>
    private const float AimHalfWidth = 10f;

    private const int DragSteps = 12;

    /// <summary>Frames the view must hold still before the tower is worked on: a drag follows the view.</summary>
    private const int StillFramesBeforeDrag = 8;

    /// <summary>How close, in pixels, the carried cup is brought over the ghost cup before letting go.</summary>
    private const float OntoPixels = 2f;

    private const int MaxAimFrames = 30;

    private readonly EngineRuntime runtime;
    private Scene? scene;
    private double sceneSince;
    private State state;
    private bool upNext;
    private double lastFrame;
    private float lastAngle = float.NaN;
    private float lastFarX = float.NaN;
    private bool farEndRising;
    private double waitUntil;
    private SceneObject? target;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    private int dragStep;
    private Vector3 lastCamera;
    private int cameraStillFrames;

    public AutoPlayer(EngineRuntime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    private enum State
    {
        Ready,
        Holding,
        Done,
        WaitingForHand,
        DraggingBeside,
        DraggingOnto,
        Letting,
        WaitingForHandAway,
    }

    /// <summary>What the player is about, for a report when play does not get on.</summary>
    public string Doing => $"{scene?.Name ?? "no scene"}: {state}";

    /// <summary>
    /// Looks at the frame last run and feeds the pointer for the next one. <paramref name="frameSeconds"/>
    /// is the duration the next frame is expected to have (the last one's is a good guess).
    /// </summary>
    public void BeforeFrame(double frameSeconds)
    {
        runtime.MakeCurrent();
        var input = runtime.Input;
        if (!ReferenceEquals(scene, runtime.ActiveScene))
        {
            scene = runtime.ActiveScene;
            state = State.Ready;
            lastAngle = float.NaN;
            lastFarX = float.NaN;
            farEndRising = false;
            sceneSince = runtime.Clock.GameTime;

            // A scene loaded at the end of the last frame has not been drawn yet: nothing of it is seen.
            lastFrame = frameSeconds;
            return;
        }

        // A press that comes as the scene changes is not the new scene's: let the change settle first.
        if (!upNext && runtime.Clock.GameTime - sceneSince < EngineRuntime.PointerSettleSeconds)
        {
            lastFrame = frameSeconds;
            return;
        }

        double last = lastFrame;
        lastFrame = frameSeconds;
        if (upNext)
        {
            upNext = false;
            input.PointerUp();
            return;
        }

        if (VisibleNextLevelButton() is { } button)
        {
            Tap(button.Element.PixelRect.Center);
            return;
        }

        switch (scene?.Name)
        {
            case "Level1" or "Level3":
                PlayGauge(last, frameSeconds);
                break;
            case "Level2":
                PlayToss();
                break;
            case "Level4":
                PlayTower();
                break;
            default:
                break;
        }
    }

    private static UIButton? VisibleNextLevelButton() =>
        SceneObject.Find("Next Level Button") is { } obj && obj.GetComponent<UIButton>() is { Interactable: true } button ? button : null;

    private static Vector2 TapPoint => new(TapFraction.X * Screen.Width, TapFraction.Y * Screen.Height);

    private void Tap(Vector2 at)
    {
        runtime.Input.PointerDown(at);
        upNext = true;
    }

    /// <summary>Taps when the swinging needle will be in the middle of the green window after the next frame's swing.</summary>
    private void PlayGauge(double last, double next)
    {
        if (SceneObject.Find("Arrow") is not { } arrow)
        {
            lastAngle = float.NaN;
            return;
        }

        float angle = SignedZ(arrow.Transform);
        float previous = lastAngle;
        lastAngle = angle;
        if (float.IsNaN(previous) || angle == previous || !(last > 0))
        {
            return;
        }

        float speed = (angle - previous) / (float)last;
        float expected = angle + (speed * (float)next);
        if (MathF.Abs(expected) < AimHalfWidth)
        {
            Tap(TapPoint);
            lastAngle = float.NaN;
        }
    }

    /// <summary>Holds, and lets go in the frame after the guide's far end has turned at its furthest.</summary>
    private void PlayToss()
    {
        switch (state)
        {
            case State.Ready:
                runtime.Input.PointerDown(TapPoint);
                state = State.Holding;
                break;
            case State.Holding when SceneObject.Find("Point3 Ghost") is { } farEnd:
                float x = farEnd.Transform.Position.X;
                if (x < lastFarX && farEndRising)
                {
                    runtime.Input.PointerUp();
                    state = State.Done;
                }

                farEndRising = x > lastFarX;
                lastFarX = x;
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Once the view holds still: takes a cup, drags the hand beside the next ghost cup and then onto
    /// it (correcting until it shows right over it), lets go, and waits for the hand to go.
    /// </summary>
    private void PlayTower()
    {
        var hand = SceneObject.Find("Hand");
        double now = runtime.Clock.GameTime;
        if (!ViewHoldsStill())
        {
            return;
        }

        switch (state)
        {
            case State.Ready or State.WaitingForHand when hand is not null && NextGhost() is { } ghost:
                target = ghost;
                var grip = ScreenOf(hand.Transform.Find("Grip")!.Position);
                runtime.Input.PointerDown(grip);
                StartDrag(grip, hand, target.Transform.Position with { X = -0.8f }, State.DraggingBeside);
                break;
            case State.Ready when hand is null && NextGhost() is not null:
                // A press anywhere takes a cup; in the opening nothing answers, and it is tried again.
                Tap(new Vector2(0.5f * Screen.Width, 0.96f * Screen.Height));
                state = State.WaitingForHand;
                waitUntil = now + 2.5;
                break;
            case State.WaitingForHand when now > waitUntil:
                state = State.Ready;
                break;
            case State.DraggingBeside when hand is not null:
                dragStep++;
                runtime.Input.PointerMove(Vector2.Lerp(dragFrom, dragTo, Math.Min(1f, dragStep / (float)DragSteps)));
                if (dragStep >= DragSteps + 3)
                {
                    dragStep = 0;
                    state = State.DraggingOnto;
                }

                break;
            case State.DraggingOnto when hand is not null:
                // Seen from here the carried cup should cover the ghost; the physics steps need a frame or two to see it.
                var miss = ScreenOf(target!.Transform.Position) - ScreenOf(hand.Transform.Position);
                dragStep++;
                if (miss.Length() > OntoPixels && dragStep < MaxAimFrames)
                {
                    runtime.Input.PointerMove(runtime.Input.PointerPosition + miss);
                    dragStep = Math.Min(dragStep, MaxAimFrames - 4);
                }
                else if (dragStep >= MaxAimFrames)
                {
                    state = State.Letting;
                }

                break;
            case State.Letting:
                runtime.Input.PointerUp();
                state = State.WaitingForHandAway;
                waitUntil = now + 5;
                break;
            case State.WaitingForHandAway when hand is null || now > waitUntil:
                state = State.Ready;
                break;
            case State.DraggingBeside or State.DraggingOnto:
                runtime.Input.PointerUp();
                state = State.Ready;
                break;
            default:
                break;
        }
    }

    /// <summary>Whether the camera has stood still (to a tenth of a millimetre a frame) for a few frames.</summary>
    private bool ViewHoldsStill()
    {
        var camera = Camera.Main!.Transform;
        var pose = camera.Position + camera.Forward;
        cameraStillFrames = Vector3.Distance(pose, lastCamera) < 1e-4f ? cameraStillFrames + 1 : 0;
        lastCamera = pose;
        return cameraStillFrames >= StillFramesBeforeDrag || state is State.DraggingBeside or State.DraggingOnto or State.Letting;
    }

    private void StartDrag(Vector2 from, SceneObject hand, Vector3 world, State next)
    {
        dragFrom = from;
        dragTo = from + ScreenOf(world) - ScreenOf(hand.Transform.Position);
        dragStep = 0;
        state = next;
    }

    /// <summary>The lowest ghost cup shown that still looks like a ghost (an outline, not a placed cup).</summary>
    private static SceneObject? NextGhost()
    {
        SceneObject? lowest = null;
        foreach (string name in GhostNames)
        {
            if (SceneObject.Find(name) is { } ghost
                && ghost.GetComponent<MeshRenderer>()?.SharedMaterial?.Name.Contains("_GHOST", StringComparison.Ordinal) == true
                && (lowest is null || ghost.Transform.Position.Y < lowest.Transform.Position.Y))
            {
                lowest = ghost;
            }
        }

        return lowest;
    }

    private static readonly string[] GhostNames =
        ["Cup1.1_GHOST", "Cup1.2_GHOST", "Cup1.3_GHOST", "Cup1.4_GHOST", "Cup2.1_GHOST", "Cup2.2_GHOST",
            "Cup2.3_GHOST", "Cup3.1_GHOST", "Cup3.2_GHOST", "Cup4.1_GHOST"];

    private static Vector2 ScreenOf(Vector3 world)
    {
        var point = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>The rotation about z in degrees, from -180 to 180.</summary>
    private static float SignedZ(Transform transform)
    {
        float z = transform.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}

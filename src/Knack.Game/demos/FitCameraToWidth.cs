using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Demos;

/// <summary>
/// Widens the camera on its object in narrow windows so that a scene's width stays in view: the
/// vertical field of view is <see cref="fieldOfView"/> in wide windows and grows until the
/// horizontal view spans <see cref="halfWidthTangent"/> (half the width over the distance) on each side.
/// Runs before other behaviours, so everything that reads the camera in a frame sees the same view.
/// </summary>
[ExecutionOrder(-100)]
public sealed class FitCameraToWidth : Behaviour
{
    internal float fieldOfView = 50f;

    internal float halfWidthTangent = 1f;

    private Camera camera = null!;

    protected override void OnCreate()
    {
        camera = GetComponent<Camera>()!;

        // This fit replaces the camera's own: left on, that one would widen the view a second time in
        // every window narrower than its shape, and an upright window would show the yard a third of
        // its width.
        camera.FitAspect = 0f;
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float needed = Rotations.ToDegrees(2f * MathF.Atan(halfWidthTangent / Math.Max(aspect, 1e-3f)));
        camera.FieldOfView = Math.Max(fieldOfView, needed);
    }
}

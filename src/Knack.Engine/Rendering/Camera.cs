using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z). Screen points are window pixels
/// with the origin at the bottom-left, y up; a screen point's z is the distance in front of the
/// camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag of the object whose camera is <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    [SceneField]
    private float fieldOfView = 60f;

    [SceneField]
    private float fitAspect;

    [SceneField]
    private float nearClip = 0.3f;

    [SceneField]
    private float farClip = 1000f;

    [SceneField]
    private Vector4 background = new(0.49f, 0.78f, 0.95f, 1f);

    /// <summary>The first active camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in EngineRuntime.Current.Cameras)
            {
                if (camera.IsActiveAndEnabled && camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>
    /// The narrowest window shape (width / height) that <see cref="FieldOfView"/> is made for. A
    /// narrower window keeps the horizontal field of view this shape has, widening the vertical one,
    /// so that what is in view at the sides stays in view; a wider window shows more at the sides.
    /// 0 (the default) keeps the vertical field of view at every shape.
    /// </summary>
    public float FitAspect
    {
        get => fitAspect;
        set => fitAspect = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
    }

    /// <summary>The vertical field of view in degrees that a window of the given size shows.</summary>
    public float FieldOfViewFor(int width, int height)
    {
        float aspect = width / (float)Math.Max(height, 1);
        if (fitAspect <= 0f || aspect >= fitAspect || aspect <= 0f)
        {
            return fieldOfView;
        }

        float tan = MathF.Tan(Rotations.ToRadians(fieldOfView) * 0.5f) * fitAspect / aspect;
        return Math.Min(Rotations.ToDegrees(2f * MathF.Atan(tan)), 179f);
    }

    /// <summary>
    /// Distance of the near clipping plane in front of the camera, metres; 0.3 by default. Rays start on it.
    /// </summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = value;
    }

    /// <summary>Distance of the far clipping plane in front of the camera, metres; 1000 by default.</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = value;
    }

    /// <summary>Clear colour behind the scene, linear 0..1 RGBA.</summary>
    public Vector4 Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>
    /// Projects a world point into the current window: x and y in pixels from the bottom-left, z the distance
    /// in front of the camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    /// <summary>Projects a world point into a window of the given size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float tan = MathF.Tan(Rotations.ToRadians(FieldOfViewFor(width, height)) * 0.5f);
        float aspect = width / (float)height;
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (safeDepth * tan * aspect);
        float ndcY = local.Y / (safeDepth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, depth);
    }

    /// <summary>
    /// The world point at a screen position of the current window (pixels from the bottom-left),
    /// <c>screen.Z</c> metres in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, Screen.Width, Screen.Height);

    /// <summary>The world point at the screen position, <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, int width, int height)
    {
        var direction = LocalDirection(new Vector2(screen.X, screen.Y), width, height);
        var local = direction * screen.Z;
        return Transform.Position + Transform.TransformDirection(local);
    }

    /// <summary>
    /// A ray from the near plane through a point of the current window, in pixels from the bottom-left.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.Width, Screen.Height);

    /// <summary>A ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var local = LocalDirection(screen, width, height);
        var origin = Transform.Position + Transform.TransformDirection(local * nearClip);
        return new Ray(origin, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    internal override void EngineActivate() => EngineRuntime.Current.Cameras.Add(this);

    internal override void EngineDeactivate() => EngineRuntime.Current.Cameras.Remove(this);

    /// <summary>Camera-space direction through a screen point, scaled so that its z is 1.</summary>
    private Vector3 LocalDirection(Vector2 screen, int width, int height)
    {
        float tan = MathF.Tan(Rotations.ToRadians(FieldOfViewFor(width, height)) * 0.5f);
        float aspect = width / (float)height;
        float ndcX = (screen.X / width * 2f) - 1f;
        float ndcY = (screen.Y / height * 2f) - 1f;
        return new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
    }
}

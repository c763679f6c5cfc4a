using System.Numerics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// The part of drawing space a perspective camera shows: the four sides of its view and its near and
/// far planes, each as a plane whose positive side is inside. Used to leave out meshes that cannot
/// show, before they cost a draw.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;
    private readonly Plane near;
    private readonly Plane far;

    private ViewVolume(Matrix4x4 m)
    {
        // Clip space of a row-vector view-projection: inside is -w <= x, y <= w and 0 <= z <= w.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalised(w + x);
        right = Normalised(w - x);
        bottom = Normalised(w + y);
        top = Normalised(w - y);
        near = Normalised(z);
        far = Normalised(w - z);
    }

    /// <summary>What <paramref name="view"/> shows in a window of <paramref name="aspect"/> (width over height) between the clip planes.</summary>
    public static ViewVolume Of(Camera3D view, float aspect, float nearClip, float farClip)
    {
        var look = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        float fovY = Math.Clamp(view.FovY, 1e-3f, 179.9f) * MathF.PI / 180f;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fovY, Math.Max(aspect, 1e-6f), nearClip, farClip);
        return new ViewVolume(look * projection);
    }

    /// <summary>Whether any of a sphere may show: false only when it lies wholly outside one of the planes.</summary>
    public bool MayShow(Vector3 center, float radius) =>
        Inside(left, center, radius) && Inside(right, center, radius) && Inside(bottom, center, radius)
        && Inside(top, center, radius) && Inside(near, center, radius) && Inside(far, center, radius);

    private static bool Inside(Plane plane, Vector3 center, float radius) => Plane.DotCoordinate(plane, center) >= -radius;

    private static Plane Normalised(Vector4 coefficients) =>
        Plane.Normalize(new Plane(coefficients.X, coefficients.Y, coefficients.Z, coefficients.W));
}

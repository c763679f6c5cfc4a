using System.Numerics;
using EngineMesh = Knack.Engine.Rendering.Mesh;

namespace Knack.Desktop.Rendering;

/// <summary>A sphere round a mesh as a renderer draws it, in drawing space, for tests that leave out what cannot matter.</summary>
internal static class BoundingSphere
{
    /// <summary>The sphere round <paramref name="mesh"/>'s bounds under <paramref name="localToWorld"/>, a little more than the bounds, for rounding.</summary>
    public static (Vector3 Centre, float Radius) Of(EngineMesh mesh, in Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, localToWorld);
        float scale = MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            MathF.Max(
                new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));
        float radius = ((mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale * 1.01f) + 1e-4f;
        return (SpaceConversion.ToDrawing(centre), radius);
    }
}

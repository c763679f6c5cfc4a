/*
 * Checks the geometry of the built-in and generated meshes: winding, normals, size, caching and
 * rejected input. The theories pass a shape's name, which Make turns into a mesh, so a new shape
 * needs both an entry in the data and an arm in Make. The remaining facts call the generators
 * directly with dimensions whose results can be worked out by hand. Sizes are compared to a few
 * decimals because the vertices are computed in floats.
 */
using System.Numerics;
using Knack.Engine.Rendering;

namespace Knack.Engine.Tests.Rendering;

public class MeshesTests
{
    public static TheoryData<string> Generated => ["Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad", "Frustum", "Cone", "Cup", "CupOutside", "CupRim", "Torus", "Bottle"];

    [Theory]
    [MemberData(nameof(Generated))]
    public void Mesh_EveryTriangle_FacesTheWayItsNormalsPoint(string kind)
    {
        var mesh = Make(kind);

        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            var v = mesh.Vertices;
            // The cross product of two edges points to the side the winding faces. A triangle with
            // no area gives a zero vector, so it fails the strict comparison below too.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{kind}: triangle {i / 3} is wound against its normals");
        }

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 4);
        }
    }

    [Theory]
    [InlineData("Box")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    [InlineData("Frustum")]
    public void Mesh_OfAConvexSolid_HasEveryFacePointingAwayFromItsCentre(string kind)
    {
        var mesh = Make(kind);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var v = mesh.Vertices;
            var p0 = v[mesh.Triangles[i]];
            var p1 = v[mesh.Triangles[i + 1]];
            var p2 = v[mesh.Triangles[i + 2]];
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            // The line from the centre to a triangle's middle points outwards only on a convex
            // solid. A cup would fail, because its inner wall rightly faces the axis, which is why
            // the open shapes are not listed.
            Assert.True(Vector3.Dot(face, ((p0 + p1 + p2) / 3f) - centre) > 0f, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Box_IsAUnitCubeWithSixDifferentlyFacingSides()
    {
        var box = Meshes.Box;

        Assert.Equal(new Vector3(-0.5f), box.BoundsMin);
        Assert.Equal(new Vector3(0.5f), box.BoundsMax);
        // Six exact normals mean that the sides are flat shaded, so a corner needs a separate
        // vertex for each side that meets there.
        Assert.Equal(6, box.Normals.Distinct().Count());
        Assert.Equal(12, box.TriangleCount);
    }

    /// <summary>
    /// The figures are half extents: the plane is 10 wide and has no height, so its top and bottom
    /// are both at 0.
    /// </summary>
    [Theory]
    [InlineData("Sphere", 0.5f, 0.5f)]
    [InlineData("Cylinder", 0.5f, 1f)]
    [InlineData("Capsule", 0.5f, 1f)]
    [InlineData("Plane", 5f, 0f)]
    public void Primitive_HasTheDocumentedSize(string kind, float halfWidth, float halfHeight)
    {
        var mesh = Make(kind);

        Assert.Equal(halfWidth, mesh.BoundsMax.X, 3);
        Assert.Equal(halfHeight, mesh.BoundsMax.Y, 3);
        Assert.Equal(-halfHeight, mesh.BoundsMin.Y, 3);
    }

    [Fact]
    public void Generated_AreMadeOnceAndShared()
    {
        Assert.Same(Meshes.Box, Meshes.Box);
        Assert.Same(Meshes.Frustum(0.3f, 0.4f, 1f, 16), Meshes.Frustum(0.3f, 0.4f, 1f, 16));
        Assert.NotSame(Meshes.Frustum(0.3f, 0.4f, 1f, 16), Meshes.Frustum(0.3f, 0.41f, 1f, 16));
        Vector2[] profile = [new(0, 0), new(0.1f, 0), new(0.1f, 0.2f), new(0, 0.3f)];
        // The spread builds a new array with equal points, so the cache must match on the contents
        // of the profile and not on the array.
        Assert.Same(Meshes.Lathe(profile), Meshes.Lathe([.. profile]));
    }

    [Fact]
    public void Frustum_SpansItsRadiiAndHeight_CentredOnTheOrigin()
    {
        var cup = Meshes.Frustum(0.04f, 0.06f, 0.12f, 32);

        // Half of the height 0.12 is 0.06, which happens to equal the top radius checked on X and
        // Z.
        Assert.Equal(-0.06f, cup.BoundsMin.Y, 5);
        Assert.Equal(0.06f, cup.BoundsMax.Y, 5);
        Assert.Equal(0.06f, cup.BoundsMax.X, 4);
        Assert.Equal(-0.06f, cup.BoundsMin.X, 4);
        Assert.Equal(0.06f, cup.BoundsMax.Z, 4);
        Assert.Equal(-0.06f, cup.BoundsMin.Z, 4);
        // The filter keeps the vertices at the bottom, Y = -0.06; taking the largest distance from
        // the axis ignores any nearer the middle.
        var bottom = cup.Vertices.Where(v => v.Y < -0.059f).Max(v => new Vector2(v.X, v.Z).Length());
        Assert.Equal(0.04f, bottom, 4);
    }

    [Fact]
    public void CupParts_MeetAtTheRimBand_AndTogetherSpanTheCup()
    {
        var (outside, rim) = Meshes.CupParts(0.04f, 0.05f, 0.12f, 0.004f, 0.015f);
        var whole = Meshes.Cup(0.04f, 0.05f, 0.12f, 0.004f);

        // The cup's top is at 0.06 and the rim band is 0.015 deep, so the outside part stops at
        // 0.045.
        Assert.Equal(0.06f - 0.015f, outside.BoundsMax.Y, 5);
        // The rim needs a vertex on the upper edge of the outside part, or a gap would show
        // between the two.
        Assert.Contains(rim.Vertices, v => MathF.Abs(v.Y - outside.BoundsMax.Y) < 1e-6f && MathF.Abs(v.X - outside.BoundsMax.X) < 1e-6f);
        Assert.Equal(whole.BoundsMin, Vector3.Min(outside.BoundsMin, rim.BoundsMin));
        Assert.Equal(whole.BoundsMax.Y, rim.BoundsMax.Y, 5);
    }

    [Fact]
    public void Generators_RejectShapesThatCannotBeBuilt()
    {
        // Only two zero radii are refused; a single one is valid and makes the cone in Make.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Frustum(0f, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Frustum(1f, 1f, 0f));
        // The wall of 0.05 is thicker than the bottom radius of 0.04, which leaves no room for an
        // inside.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Cup(0.04f, 0.05f, 0.1f, 0.05f));
        Assert.Throws<ArgumentException>(() => Meshes.Lathe([new Vector2(0, 0)]));
        // X is the distance from the axis in a profile, so it cannot be negative.
        Assert.Throws<ArgumentException>(() => Meshes.Lathe([new Vector2(0, 0), new Vector2(-1, 1)]));
    }

    /// <summary>
    /// The bottle's profile starts and ends at X = 0, which closes the solid at both ends.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "Box" => Meshes.Box,
        "Sphere" => Meshes.Sphere,
        "Cylinder" => Meshes.Cylinder,
        "Capsule" => Meshes.Capsule,
        "Plane" => Meshes.Plane,
        "Quad" => Meshes.Quad,
        "Frustum" => Meshes.Frustum(0.3f, 0.5f, 1f),
        "Cone" => Meshes.Frustum(0.5f, 0f, 1f),
        "Cup" => Meshes.Cup(0.04f, 0.05f, 0.12f, 0.004f),
        "CupOutside" => Meshes.CupParts(0.04f, 0.05f, 0.12f, 0.004f, 0.015f).Outside,
        "CupRim" => Meshes.CupParts(0.04f, 0.05f, 0.12f, 0.004f, 0.015f).Rim,
        "Torus" => Meshes.Torus(0.05f, 0.004f),
        "Bottle" => Meshes.Lathe([new(0, 0), new(0.04f, 0), new(0.04f, 0.15f), new(0.035f, 0.17f), new(0.015f, 0.2f), new(0.012f, 0.25f), new(0, 0.25f)]),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}

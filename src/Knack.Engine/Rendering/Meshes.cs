using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Knack.Engine.Rendering;

/// <summary>
/// Generated primitive meshes, made once and shared by every renderer and collider that uses them.
/// Sizes (metres): <see cref="Box"/> a 1 m cube; <see cref="Sphere"/> diameter 1; <see cref="Cylinder"/>
/// and <see cref="Capsule"/> height 2, diameter 1, along y; <see cref="Plane"/> 10 × 10 in x-z facing up;
/// <see cref="Quad"/> 1 × 1 in x-y facing the viewer (-z). All are centred on the origin; a
/// <see cref="Lathe"/> keeps its profile's coordinates. Normals point outwards, so each face of a box
/// takes the light differently.
/// </summary>
public static class Meshes
{
    /// <summary>Profile corners sharper than this many degrees get a crease instead of smooth normals.</summary>
    private const float CreaseDegrees = 35f;

    private static readonly Lazy<Mesh> BoxMesh = new(CreateBox);
    private static readonly Lazy<Mesh> SphereMesh = new(() => CreateSphere(24, 16));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => CreateLathe("Cylinder", [new(0f, -1f), new(0.5f, -1f), new(0.5f, 1f), new(0f, 1f)], 24));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => CreateCapsule(24, 8));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => CreateFlat("Plane", 10f, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ));
    private static readonly Lazy<Mesh> QuadMesh = new(() => CreateFlat("Quad", 1f, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY));
    private static readonly ConcurrentDictionary<string, Mesh> Generated = new(StringComparer.Ordinal);

    /// <summary>A cube of 1 m sides centred on the origin.</summary>
    public static Mesh Box => BoxMesh.Value;

    /// <summary>A sphere of 1 m diameter centred on the origin.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>A cylinder 2 m high and 1 m across, along y, centred on the origin.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A capsule 2 m from end to end and 1 m across, along y, centred on the origin.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;

    /// <summary>A 10 m by 10 m square in the x-z plane, facing up.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>A 1 m by 1 m square in the x-y plane, facing the viewer (-z).</summary>
    public static Mesh Quad => QuadMesh.Value;

    /// <summary>
    /// A closed cone frustum along y, centred on the origin (cups, a bottle neck); a top radius of 0
    /// makes a cone. The same arguments return the same mesh.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A radius is negative, both are 0, the height is not
    /// positive or there are fewer than 3 segments.</exception>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24)
    {
        if (bottomRadius < 0 || topRadius < 0 || bottomRadius + topRadius <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bottomRadius), "Radii are at least 0 and not both 0.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(height, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float h = height / 2f;
        return Lathe([new(0f, -h), new(bottomRadius, -h), new(topRadius, h), new(0f, h)], segments);
    }

    /// <summary>
    /// An open vessel with walls of <paramref name="wall"/> metres, centred on the origin: a cup (outer
    /// radii at the bottom and the rim), open at the top. The same arguments return the same mesh.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The wall is not thinner than the radii and the height.</exception>
    public static Mesh Cup(float bottomRadius, float topRadius, float height, float wall, int segments = 32)
    {
        if (wall <= 0 || wall >= bottomRadius || wall >= topRadius || wall >= height)
        {
            throw new ArgumentOutOfRangeException(nameof(wall), "The wall must be thinner than the cup's radii and height.");
        }

        float h = height / 2f;
        return Lathe(
            [
                new(0f, -h), new(bottomRadius, -h), new(topRadius, h),
                new(topRadius - wall, h), new(bottomRadius - wall, -h + wall), new(0f, -h + wall),
            ],
            segments);
    }

    /// <summary>
    /// The same vessel as <see cref="Cup"/> in two parts for two material slots: the outside below a
    /// rim band of <paramref name="rimHeight"/> metres, and the rest (rim band, lip, inside). The same
    /// arguments return the same meshes.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The wall is not thinner than the cup, or the rim band
    /// is not within its height.</exception>
    public static (Mesh Outside, Mesh Rim) CupParts(float bottomRadius, float topRadius, float height, float wall, float rimHeight, int segments = 32)
    {
        if (wall <= 0 || wall >= bottomRadius || wall >= topRadius || wall >= height)
        {
            throw new ArgumentOutOfRangeException(nameof(wall), "The wall must be thinner than the cup's radii and height.");
        }

        if (rimHeight <= 0 || rimHeight >= height)
        {
            throw new ArgumentOutOfRangeException(nameof(rimHeight), "The rim band must lie within the cup's height.");
        }

        float h = height / 2f;
        float split = bottomRadius + ((topRadius - bottomRadius) * ((height - rimHeight) / height));
        var outside = Lathe([new(0f, -h), new(bottomRadius, -h), new(split, h - rimHeight)], segments);
        var rim = Lathe(
            [
                new(split, h - rimHeight), new(topRadius, h), new(topRadius - wall, h),
                new(bottomRadius - wall, -h + wall), new(0f, -h + wall),
            ],
            segments);
        return (outside, rim);
    }

    /// <summary>
    /// A ring about the y axis in the x-z plane (a cup's rim), centred on the origin.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The tube radius is not below the ring radius.</exception>
    public static Mesh Torus(float ringRadius, float tubeRadius, int segments = 32, int sides = 12)
    {
        if (tubeRadius <= 0 || tubeRadius >= ringRadius)
        {
            throw new ArgumentOutOfRangeException(nameof(tubeRadius), "The tube radius must be positive and below the ring radius.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        string key = Key("Torus", segments, ringRadius, tubeRadius, sides);
        return Generated.GetOrAdd(key, _ =>
        {
            var rings = new MeshBuilder.Ring[sides + 1];
            for (int i = 0; i <= sides; i++)
            {
                float a = 2f * MathF.PI * i / sides;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                rings[i] = new MeshBuilder.Ring(ringRadius + (tubeRadius * n.X), tubeRadius * n.Y, n);
            }

            var builder = new MeshBuilder();
            builder.Revolve(rings, segments);
            return builder.Build(key);
        });
    }

    /// <summary>
    /// Revolves a profile about the y axis (bottles). Each profile point is (radius, height) in metres.
    /// The profile runs from the bottom centre outwards, up the outside and, for an open vessel, back
    /// down the inside, so that the solid lies on the left of the walk; it starts and ends on the axis
    /// (radius 0) for a closed shape. Gentle bends are shaded smoothly, corners sharper than 35 degrees
    /// keep a crease. The same profile and segments return the same mesh.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than two points, or a negative radius.</exception>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2)
        {
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        }

        foreach (var point in profile)
        {
            if (point.X < 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
            {
                throw new ArgumentException($"Profile point {point} has a negative or non-finite coordinate.", nameof(profile));
            }
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var values = new float[profile.Count * 2];
        for (int i = 0; i < profile.Count; i++)
        {
            values[2 * i] = profile[i].X;
            values[(2 * i) + 1] = profile[i].Y;
        }

        string key = Key("Lathe", segments, values);
        return Generated.GetOrAdd(key, _ => CreateLathe(key, profile, segments));
    }

    private static string Key(string kind, int segments, params float[] values)
    {
        var text = new StringBuilder(kind).Append('(');
        foreach (float v in values)
        {
            text.Append(v.ToString("R", CultureInfo.InvariantCulture)).Append(',');
        }

        return text.Append(segments.ToString(CultureInfo.InvariantCulture)).Append(')').ToString();
    }

    private static Mesh CreateLathe(string name, IReadOnlyList<Vector2> profile, int segments)
    {
        // One strip of two rings per profile edge, each with the edge's own normal; at gentle bends the
        // two edges meeting at a point share the averaged normal.
        var edges = new List<(Vector2 From, Vector2 To, Vector2 Normal)>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var d = profile[i + 1] - profile[i];
            if (d.LengthSquared() < 1e-14f)
            {
                continue;
            }

            edges.Add((profile[i], profile[i + 1], Vector2.Normalize(new Vector2(d.Y, -d.X))));
        }

        float creaseCos = MathF.Cos(CreaseDegrees * MathF.PI / 180f);
        var builder = new MeshBuilder();
        Span<MeshBuilder.Ring> strip = stackalloc MeshBuilder.Ring[2];
        for (int e = 0; e < edges.Count; e++)
        {
            var (from, to, normal) = edges[e];
            var startNormal = normal;
            var endNormal = normal;
            if (e > 0 && Vector2.Dot(edges[e - 1].Normal, normal) > creaseCos)
            {
                startNormal = Vector2.Normalize(edges[e - 1].Normal + normal);
            }

            if (e + 1 < edges.Count && Vector2.Dot(edges[e + 1].Normal, normal) > creaseCos)
            {
                endNormal = Vector2.Normalize(edges[e + 1].Normal + normal);
            }

            strip[0] = new MeshBuilder.Ring(from.X, from.Y, startNormal);
            strip[1] = new MeshBuilder.Ring(to.X, to.Y, endNormal);
            builder.Revolve(strip, segments);
        }

        return builder.Build(name);
    }

    private static Mesh CreateBox()
    {
        var builder = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var n = axes[axis] * sign;
                var c = n * 0.5f;
                builder.AddQuad(
                    builder.AddVertex(c - (u * 0.5f) - (v * 0.5f), n),
                    builder.AddVertex(c + (u * 0.5f) - (v * 0.5f), n),
                    builder.AddVertex(c + (u * 0.5f) + (v * 0.5f), n),
                    builder.AddVertex(c - (u * 0.5f) + (v * 0.5f), n));
            }
        }

        return builder.Build("Box");
    }

    private static Mesh CreateFlat(string name, float size, Vector3 normal, Vector3 u, Vector3 v)
    {
        var builder = new MeshBuilder();
        float h = size / 2f;
        builder.AddQuad(
            builder.AddVertex((-u - v) * h, normal),
            builder.AddVertex((u - v) * h, normal),
            builder.AddVertex((u + v) * h, normal),
            builder.AddVertex((-u + v) * h, normal));
        return builder.Build(name);
    }

    private static Mesh CreateSphere(int segments, int stacks)
    {
        var rings = new MeshBuilder.Ring[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float a = (-MathF.PI / 2f) + (MathF.PI * i / stacks);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rings[i] = new MeshBuilder.Ring(0.5f * n.X, 0.5f * n.Y, n);
        }

        var builder = new MeshBuilder();
        builder.Revolve(rings, segments);
        return builder.Build("Sphere");
    }

    private static Mesh CreateCapsule(int segments, int stacksPerCap)
    {
        const float radius = 0.5f, half = 0.5f;
        var rings = new MeshBuilder.Ring[(2 * stacksPerCap) + 2];
        int k = 0;
        for (int i = 0; i <= stacksPerCap; i++)
        {
            float a = (-MathF.PI / 2f) + (MathF.PI / 2f * i / stacksPerCap);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rings[k++] = new MeshBuilder.Ring(radius * n.X, (radius * n.Y) - half, n);
        }

        for (int i = 0; i <= stacksPerCap; i++)
        {
            float a = MathF.PI / 2f * i / stacksPerCap;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            rings[k++] = new MeshBuilder.Ring(radius * n.X, (radius * n.Y) + half, n);
        }

        var builder = new MeshBuilder();
        builder.Revolve(rings, segments);
        return builder.Build("Capsule");
    }
}

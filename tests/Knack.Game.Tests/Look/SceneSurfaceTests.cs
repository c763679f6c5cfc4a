using System.Numerics;
using Knack.Autoplay;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Game.Tests.Layout;
using Knack.Levels.Level4;

namespace Knack.Game.Tests.Look;

/// <summary>
/// What every scene's drawn world shows a player, whatever the window's shape: the ground reaches
/// past every edge of the picture (it may end only behind the dunes, where the sky takes over), and
/// no two solid surfaces lie in one plane, where the depth test would pick between them pixel by pixel.
/// </summary>
public sealed class SceneSurfaceTests
{
    private const float Sliver = 5e-3f;

    private static readonly string[] Scenes = ["Startup", "Level1", "Level2", "3", "Level4", "Demo3D", "Demo2D"];

    public static TheoryData<string, int, int> ScenesAndShapes
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (string scene in Scenes)
            {
                // The widest window the game is made for, then the shapes every layout test plays.
                data.Add(scene, 2560, 1080);
                foreach (var row in WindowShapes.Sizes)
                {
                    data.Add(scene, (int)row[0], (int)row[1]);
                }
            }

            return data;
        }
    }

    public static TheoryData<string> AllScenes => new(Scenes);

    /// <summary>
    /// Plays the scene as a player would (the autoplayer), so that every viewpoint a level glides to
    /// is seen, and checks twice a second that the picture's edges all show ground, dunes or sky.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndShapes))]
    public void Ground_ReachesPastEveryEdgeOfThePicture_AtEveryViewpoint(string scene, int width, int height)
    {
        Level4Manager.CupCounter = 0;
        using var host = WindowShapes.Boot(scene, width, height);
        var booted = host.ActiveScene;
        var player = new AutoPlayer(host.Runtime);
        var gaps = new List<string>();
        for (int frame = 1; frame <= 60 * 14 && ReferenceEquals(host.ActiveScene, booted) && gaps.Count == 0; frame++)
        {
            player.BeforeFrame(1.0 / 60.0);
            host.Frame();
            if (frame % 30 == 0)
            {
                gaps.AddRange(EdgesPastTheGround(host, width, height).Select(gap => $"at {frame / 60.0:0.0} s: {gap}"));
            }
        }

        Assert.True(gaps.Count == 0, string.Join(Environment.NewLine, gaps));
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void SolidSurfaces_NeverShareAPlane(string scene)
    {
        Level4Manager.CupCounter = 0;
        using var host = WindowShapes.Boot(scene, 1280, 720);
        host.RunFor(1.0);

        var overlaps = CoplanarOverlaps(host);
        Assert.True(overlaps.Count == 0, string.Join(Environment.NewLine, overlaps));
    }

    /// <summary>
    /// Points along the picture's four edges whose ray meets the ground's plane where no ground is
    /// drawn, without first passing over the dunes.
    /// </summary>
    private static List<string> EdgesPastTheGround(HeadlessHost host, int width, int height)
    {
        const int Steps = 24;
        var camera = Camera.Main!;
        var ground = WorldBounds(host, "Ground");
        var dunes = WorldBounds(host, "Dunes");
        var eye = camera.Transform.Position;
        var gaps = new List<string>();
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i <= Steps; i++)
            {
                float t = i / (float)Steps;
                var screen = side switch
                {
                    0 => new Vector2(t * width, 0f),
                    1 => new Vector2(t * width, height),
                    2 => new Vector2(0f, t * height),
                    _ => new Vector2(width, t * height),
                };
                var ray = camera.ScreenPointToRay(screen, width, height);
                if (ray.Direction.Y >= -1e-4f)
                {
                    continue; // above the horizon: sky
                }

                var onGround = ray.Origin + (ray.Direction * (-ray.Origin.Y / ray.Direction.Y));
                if (Inside(ground, onGround) || Crosses(dunes, eye, onGround))
                {
                    continue;
                }

                gaps.Add($"window point ({screen.X:0}, {screen.Y:0}) sees the plane of the ground at ({onGround.X:0.0}, {onGround.Z:0.0}), past the ground {ground.Min}-{ground.Max}");
            }
        }

        return gaps;
    }

    private static bool Inside((Vector3 Min, Vector3 Max) box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Z >= box.Min.Z && p.Z <= box.Max.Z;

    /// <summary>Whether the x-z path from <paramref name="from"/> to <paramref name="to"/> passes through the box's footprint.</summary>
    private static bool Crosses((Vector3 Min, Vector3 Max) box, Vector3 from, Vector3 to)
    {
        float enter = 0f, leave = 1f;
        var d = to - from;
        foreach (var (start, delta, min, max) in new[] { (from.X, d.X, box.Min.X, box.Max.X), (from.Z, d.Z, box.Min.Z, box.Max.Z) })
        {
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (start < min || start > max)
                {
                    return false;
                }

                continue;
            }

            float a = (min - start) / delta, b = (max - start) / delta;
            enter = MathF.Max(enter, MathF.Min(a, b));
            leave = MathF.Min(leave, MathF.Max(a, b));
        }

        return enter <= leave;
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(HeadlessHost host, string name)
    {
        var renderer = host.Find(name)?.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"The scene draws no {name}.");
        var mesh = renderer.Mesh!;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var world = renderer.Transform.TransformPoint(corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return (min, max);
    }

    /// <summary>
    /// Pairs of solid surfaces of different renderers (or parts) and different looks that face the
    /// same way within a millimetre of one plane and overlap there: a depth buffer cannot keep them
    /// apart, and the picture shows specks of one through the other.
    /// </summary>
    private static List<string> CoplanarOverlaps(HeadlessHost host)
    {
        const float Apart = 1e-3f;
        var faces = new List<Face>();
        var renderers = host.Runtime.GetModule<RenderingModule>()!.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var toWorld = renderer.Transform.LocalToWorld;
            for (int part = 0; part < renderer.PartCount; part++)
            {
                var material = renderer.GetPartMaterial(part);
                if (material is not null && material.Color.W < 0.999f)
                {
                    continue;
                }

                var look = (material?.Color ?? Vector4.Zero, material?.Shader);

                var mesh = renderer.GetPart(part);
                for (int t = 0; t < mesh.Triangles.Length; t += 3)
                {
                    var a = Vector3.Transform(mesh.Vertices[mesh.Triangles[t]], toWorld);
                    var b = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 1]], toWorld);
                    var c = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 2]], toWorld);
                    var cross = Vector3.Cross(b - a, c - a);
                    if (cross.Length() < 1e-8f)
                    {
                        continue;
                    }

                    var n = Vector3.Normalize(cross);
                    if (n.Y < -0.99f && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) <= 1e-3f)
                    {
                        continue; // the underside of something on the ground: no camera goes below it
                    }

                    faces.Add(new Face((r * 64) + part, $"{renderer.SceneObject.Name} (part {part})", look, a, b, c, n, Vector3.Dot(n, a)));
                }
            }
        }

        // Faces grouped by their plane, rounded; a pair is looked for in its own and the next groups.
        var groups = new Dictionary<(int, int, int, long), List<Face>>();
        foreach (var face in faces)
        {
            var key = Key(face, 0);
            if (!groups.TryGetValue(key, out var list))
            {
                groups.Add(key, list = []);
            }

            list.Add(face);
        }

        var found = new HashSet<string>();
        foreach (var face in faces)
        {
            for (long step = -1; step <= 1; step++)
            {
                if (!groups.TryGetValue(Key(face, step), out var list))
                {
                    continue;
                }

                foreach (var other in list)
                {
                    // Two faces of one look in one plane shade alike, whichever the depth test keeps.
                    if (face.Owner < other.Owner && face.Look != other.Look && Vector3.Dot(face.Normal, other.Normal) > 0.9999f
                        && MathF.Abs(face.Distance - other.Distance) < Apart && Overlap(face, other))
                    {
                        found.Add($"{face.Name} and {other.Name} in the plane {face.Normal:0.00} . p = {face.Distance:0.000}");
                    }
                }
            }
        }

        return [.. found];

        static (int, int, int, long) Key(Face face, long step) =>
            ((int)MathF.Round(face.Normal.X * 100f), (int)MathF.Round(face.Normal.Y * 100f), (int)MathF.Round(face.Normal.Z * 100f), (long)MathF.Floor(face.Distance / Apart) + step);
    }

    /// <summary>
    /// Whether two triangles of one plane share more than a sliver <see cref="Sliver"/> wide, by
    /// separating axes. Bodies resting on each other sink a millimetre or so into each other; that
    /// strip does not show.
    /// </summary>
    private static bool Overlap(Face p, Face q)
    {
        var u = Vector3.Normalize(p.B - p.A);
        var v = Vector3.Cross(p.Normal, u);
        Span<Vector2> first = [Flat(p.A), Flat(p.B), Flat(p.C)];
        Span<Vector2> second = [Flat(q.A), Flat(q.B), Flat(q.C)];
        foreach (var shape in new[] { first.ToArray(), second.ToArray() })
        {
            for (int i = 0; i < 3; i++)
            {
                var edge = shape[(i + 1) % 3] - shape[i];
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var (minP, maxP) = Project(first, axis);
                var (minQ, maxQ) = Project(second, axis);
                if (MathF.Min(maxP, maxQ) - MathF.Max(minP, minQ) < Sliver)
                {
                    return false;
                }
            }
        }

        return true;

        Vector2 Flat(Vector3 point) => new(Vector3.Dot(point - p.A, u), Vector3.Dot(point - p.A, v));
    }

    private static (float Min, float Max) Project(ReadOnlySpan<Vector2> corners, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var corner in corners)
        {
            float d = Vector2.Dot(corner, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }

        return (min, max);
    }

    private sealed record Face(int Owner, string Name, (Vector4 Color, string? Shader) Look, Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, float Distance);
}

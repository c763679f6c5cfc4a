using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Hosting;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;
using Knack.Shell;

namespace Knack.Game.Tests.Layout;

/// <summary>Window shapes from a tall phone held upright to a wide monitor, and what a player must see in each.</summary>
internal static class WindowShapes
{
    /// <summary>9:21, 9:16, 4:3, 16:9 and 21:9.</summary>
    public static TheoryData<int, int> Sizes => new() { { 450, 1050 }, { 540, 960 }, { 800, 600 }, { 1280, 720 }, { 1680, 720 } };

    /// <summary>Boots a level at a window size and runs its first frame.</summary>
    public static HeadlessHost Boot(string scene, int width, int height)
    {
        var host = new HeadlessHost(GameScenes.CreateBuildList(), seed: 3, width: width, height: height);
        if (int.TryParse(scene, out int index))
        {
            host.Boot(index);
        }
        else
        {
            host.Boot(scene);
        }

        host.Frame();
        return host;
    }

    /// <summary>Every UI element of the loaded scenes, shown or not, whose rectangle leaves the window.</summary>
    public static List<string> CutElements(HeadlessHost host, int width, int height)
    {
        var cut = new List<string>();
        foreach (var element in host.FindAll<UIElement>())
        {
            var rect = element.GetPixelRect(width, height);
            if (rect.X < -0.5f || rect.Y < -0.5f || rect.Max.X > width + 0.5f || rect.Max.Y > height + 0.5f)
            {
                cut.Add($"{element.SceneObject.Name} at {rect}");
            }
        }

        return cut;
    }

    /// <summary>
    /// The corners of the drawn bounds of <paramref name="objects"/> (every mesh under them, hidden
    /// ones included) that the camera at <paramref name="pose"/> does not show in the window, kept a
    /// hair (1 % of the width) clear of its sides.
    /// </summary>
    public static List<string> OutOfView(HeadlessHost host, Transform pose, int width, int height, params SceneObject[] objects)
    {
        var camera = Camera.Main!;
        camera.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var outside = new List<string>();
        var renderers = new List<MeshRenderer>();
        float margin = 0.01f * width;
        foreach (var obj in objects)
        {
            renderers.Clear();
            obj.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                for (int part = 0; part < renderer.PartCount; part++)
                {
                    var mesh = renderer.GetPart(part);
                    foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
                    {
                        var world = renderer.Transform.TransformPoint(corner);
                        var screen = camera.WorldToScreenPoint(world, width, height);
                        if (screen.Z <= camera.NearClip || screen.X < margin || screen.Y < 0f || screen.X > width - margin || screen.Y > height)
                        {
                            outside.Add($"{obj.Name}/{renderer.SceneObject.Name} at ({screen.X:0}, {screen.Y:0})");
                            break;
                        }
                    }
                }
            }
        }

        return outside;
    }

    /// <summary>The window rectangle that the drawn bounds of <paramref name="objects"/> cover, seen by the main camera.</summary>
    public static PixelRect ScreenBounds(int width, int height, params SceneObject[] objects)
    {
        var camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var obj in objects)
        {
            foreach (var world in DrawnCorners(obj, includeInactive: false))
            {
                var screen = camera.WorldToScreenPoint(world, width, height);
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
        }

        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The world box round the drawn meshes of <paramref name="obj"/> and its children, hidden ones included.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject obj)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var world in DrawnCorners(obj, includeInactive: true))
        {
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return (min, max);
    }

    /// <summary>
    /// Points of a bottle's axis (base, middle, shoulder; bottles are upright once landed) that a
    /// shown cylinder of <paramref name="covers"/> (the arms' segments) hides from the main camera:
    /// the cylinder lies nearer and its outline, seen from the camera, takes in the point.
    /// </summary>
    public static List<string> CoveredPoints(int width, int height, Transform bottle, params SceneObject[] covers)
    {
        var camera = Camera.Main!;
        var hidden = new List<string>();
        var renderers = new List<MeshRenderer>();
        foreach (float along in new[] { -0.25f, 0f, 0.15f })
        {
            var point = bottle.Position + (bottle.Up * along);
            var seen = camera.WorldToScreenPoint(point, width, height);
            foreach (var cover in covers)
            {
                renderers.Clear();
                cover.GetComponentsInChildren(renderers);
                foreach (var renderer in renderers)
                {
                    if (!ReferenceEquals(renderer.Mesh, Meshes.Cylinder) || !renderer.SceneObject.ActiveInHierarchy)
                    {
                        continue;
                    }

                    // The primitive cylinder runs from y -1 to 1 with radius 0.5, before scaling.
                    var t = renderer.Transform;
                    var a = camera.WorldToScreenPoint(t.TransformPoint(-Vector3.UnitY), width, height);
                    var b = camera.WorldToScreenPoint(t.TransformPoint(Vector3.UnitY), width, height);
                    float radius = 0.5f * t.LossyScale.X;
                    float depth = MathF.Min(a.Z, b.Z);
                    float pixels = radius * (seen.Z / depth) * (Math.Abs(camera.WorldToScreenPoint(point + (camera.Transform.Right * 1f), width, height).X - seen.X));
                    if (depth < seen.Z && DistanceToSegment(new Vector2(seen.X, seen.Y), new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < pixels)
                    {
                        hidden.Add($"{bottle.SceneObject.Name} at {along:+0.00;-0.00} m behind {cover.Name}/{renderer.SceneObject.Name}");
                    }
                }
            }
        }

        return hidden;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Whether two window rectangles share any area.</summary>
    public static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// <summary>Runs until the next frame brings the gauge's needle near its centre, then taps (press, release).</summary>
    public static void TapInTheGreen(HeadlessHost host, SwingGauge gauge)
    {
        const float frame = 1f / 60f;
        int frames = 0;
        while (MathF.Abs(((gauge.timeM + (frame * gauge.doneTime)) * 160f) - 80f) >= 8f || !gauge.isArrowMoving)
        {
            Assert.True(frames++ < 1000, "The needle never came near the centre.");
            host.Frame();
        }

        var point = new Vector2(5f, 5f);
        host.PointerDown(point);
        host.Frame();
        host.PointerUp(point);
        host.Frame();
    }

    /// <summary>The objects of <paramref name="names"/>, each of which must exist.</summary>
    public static SceneObject[] Objects(HeadlessHost host, params string[] names)
    {
        var found = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            found[i] = host.Find(names[i]) ?? throw new InvalidOperationException($"The scene has no object named {names[i]}.");
        }

        return found;
    }

    /// <summary>The world corners of the bounds of every mesh part drawn under <paramref name="obj"/>.</summary>
    private static IEnumerable<Vector3> DrawnCorners(SceneObject obj, bool includeInactive)
    {
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers, includeInactive);
        foreach (var renderer in renderers)
        {
            for (int part = 0; part < renderer.PartCount; part++)
            {
                var mesh = renderer.GetPart(part);
                foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
                {
                    yield return renderer.Transform.TransformPoint(corner);
                }
            }
        }
    }

    private static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }
    }
}

using System.Collections.Concurrent;
using System.Numerics;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// The props every level scene shares, in the game's one look: camera, floor and backdrop, the
/// outcome banner and its pictures, the next-level button, confetti, the swing gauge and hint text.
/// UI sizes are in window heights.
/// </summary>
public static class SceneProps
{
    /// <summary>Height of the outcome banner: its word is about 0.12 of the window height.</summary>
    public const float BannerHeight = 0.26f;

    /// <summary>Height of the next-level button.</summary>
    public const float ButtonHeight = 0.11f;

    /// <summary>Height of the swing gauge panel.</summary>
    public const float GaugeHeight = 0.3f;

    /// <summary>Height of a line of hint text.</summary>
    public const float HintHeight = 0.055f;

    /// <summary>Seconds the confetti keeps emitting after it is shown.</summary>
    public const float ConfettiSeconds = 1.5f;

    /// <summary>
    /// How wide the drawn ground and its dunes are, in floor sizes: past both sides of what a 21:9
    /// window shows from any of the scenes' viewpoints.
    /// </summary>
    public const float GroundReach = 5f;

    private static readonly Material DuneMaterial = new("Dune", Palette.FloorLine);

    // Pictures are made once per run and shared by every build of a scene: a reload shows the same
    // sprites, so the host rasterises each of them once.
    private static readonly ConcurrentDictionary<(string Word, bool Success), Sprite> BannerSprites = new();
    private static readonly ConcurrentDictionary<string, Sprite> TextSprites = new();
    private static readonly ConcurrentDictionary<float, Material> FloorMaterials = new();
    private static readonly ConcurrentDictionary<float, Mesh> DuneMeshes = new();
    private static readonly ConcurrentDictionary<float, Mesh> SolidDuneMeshes = new();

    /// <summary>A quarter circle of radius 1 from the ground up to the top, for a lathed dome.</summary>
    private static readonly Vector2[] DomeProfile =
        [new(0f, 0f), new(1f, 0f), new(0.92f, 0.38f), new(0.71f, 0.71f), new(0.38f, 0.92f), new(0f, 1f)];
    private static readonly Lazy<Mesh> DuneMesh = new(UpperHalfOfSphere);
    private static readonly Lazy<Sprite> GaugePanelSprite = new(Sprites.GaugePanel);
    private static readonly Lazy<Sprite> GaugeNeedleSprite = new(Sprites.GaugeNeedle);
    private static readonly Lazy<Sprite> NextLevelSprite = new(Sprites.NextLevelButton);

    /// <summary>
    /// The main camera at a world pose (Euler angles in degrees). Its vertical field of view frames
    /// the scene in windows at least <paramref name="fitAspect"/> wide for their height; a narrower
    /// window, a phone held upright, keeps the horizontal view of that shape, so nothing at the sides
    /// of the play area leaves the picture.
    /// </summary>
    public static SceneObject MainCamera(Vector3 position, Vector3 eulerDegrees, float fieldOfView = 50f, float fitAspect = 16f / 9f)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = eulerDegrees;
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = fieldOfView;
        view.FitAspect = fitAspect;
        camera.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>
    /// Brings a camera pose (or the camera itself, where nothing moves it) nearer in upright windows,
    /// to <paramref name="tallPosition"/> looking at <paramref name="tallTarget"/> (<see cref="TallWindowPose"/>).
    /// </summary>
    public static void CloserInTallWindows(Transform pose, Vector3 tallPosition, Vector3 tallTarget)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var tallWindowPose = pose.SceneObject.AddComponent<TallWindowPose>();
        tallWindowPose.tallPosition = tallPosition;
        tallWindowPose.tallTarget = tallTarget;
    }

    /// <summary>
    /// A solid sand floor with its top at height 0, <paramref name="size"/> metres square around
    /// <paramref name="center"/>, tiled every <paramref name="tile"/> metres, and a backdrop of low
    /// dunes along its far edge in <paramref name="backdropDirection"/> (horizontal), in front of the
    /// sky. The collider is the square asked for; the drawn sand and the row of dunes reach
    /// <see cref="GroundReach"/> sizes across, so that no window shape, up to the widest, shows where
    /// the ground ends, except behind the dunes.
    /// </summary>
    public static SceneObject FloorAndBackdrop(Vector3 center, float size, float tile, Vector3 backdropDirection)
    {
        var root = new SceneObject("Floor and backdrop");
        root.Transform.Position = new Vector3(center.X, 0f, center.Z);
        var back = Vector3.Normalize(new Vector3(backdropDirection.X, 0f, backdropDirection.Z));
        var facing = new Vector3(0f, MathF.Atan2(back.X, back.Z) * 180f / MathF.PI, 0f);

        // A static collider: the primitive's unit box scaled to the floor's size.
        var floor = new SceneObject("Floor", root.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        floor.Transform.LocalScale = new Vector3(size, 0.1f, size);
        floor.AddComponent<BoxCollider>();

        // The drawn sand shares the collider's far edge and runs on past its other three.
        float reach = size * GroundReach;
        var ground = Box("Ground", root.Transform, (back * ((size - reach) / 2f)) + new Vector3(0f, -0.05f, 0f), new Vector3(reach, 0.1f, reach), FloorMaterial(tile));
        ground.Transform.LocalEulerAngles = facing;
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;

        var dunes = Primitive("Dunes", root.Transform, DuneRow(size), Vector3.Zero, Vector3.One, DuneMaterial);
        dunes.Transform.LocalEulerAngles = facing;
        dunes.GetComponent<MeshRenderer>()!.CastShadows = false;
        return root;
    }

    /// <summary>
    /// Makes the middle of a <see cref="FloorAndBackdrop"/>'s dune row solid, for a scene whose props
    /// can be thrown as far as the dunes: a few coarse domes in the drawn ones' places, cheap for the
    /// physics to test against.
    /// </summary>
    public static void SolidDunes(SceneObject floorAndBackdrop, float size)
    {
        ArgumentNullException.ThrowIfNull(floorAndBackdrop);
        var dunes = floorAndBackdrop.Transform.Find("Dunes")?.SceneObject
            ?? throw new SceneBuildException($"'{floorAndBackdrop.Name}' has no dunes.");
        dunes.AddComponent<MeshCollider>().Mesh = SolidDuneMeshes.GetOrAdd(size, static size => DuneDomes(size, 2, Meshes.Lathe(DomeProfile, 8), dome: 1f));
    }

    private static Material FloorMaterial(float tile) => FloorMaterials.GetOrAdd(tile, static t =>
    {
        var material = new Material("Floor", Palette.Floor, ShaderNames.Floor);
        material.SetFloat(ShaderNames.Tile, t);
        return material;
    });

    /// <summary>
    /// The dunes along a floor's far edge (local +z) as one mesh, so that they take one draw: half
    /// domes of uneven size, overlapping, straddling the edge, across the drawn ground's whole width.
    /// Made once per floor size and shared by every build of a scene.
    /// </summary>
    private static Mesh DuneRow(float size) => DuneMeshes.GetOrAdd(size, static size => DuneDomes(size, (int)(GroundReach * 9f / 2f), DuneMesh.Value, dome: 2f));

    /// <summary>
    /// Domes k = -<paramref name="across"/> to <paramref name="across"/> of a floor's dune row, each a copy
    /// of <paramref name="shape"/> (a half dome of radius and height 1 / <paramref name="dome"/>) scaled into place.
    /// </summary>
    private static Mesh DuneDomes(float size, int across, Mesh shape, float dome)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int k = -across; k <= across; k++)
        {
            // The middle nine keep the sizes the row has always had there.
            int i = k + 4;
            float radius = size * (0.075f + (0.035f * MathF.Abs(MathF.Sin(i * 2.3f))));
            float height = size * (0.025f + (0.02f * MathF.Abs(MathF.Cos(i * 1.7f))));
            var scale = new Vector3(radius, height, radius) * dome;
            var offset = new Vector3(k * size / 9f, 0f, (size / 2f) - (radius * 0.4f));
            int first = vertices.Count;
            for (int v = 0; v < shape.Vertices.Length; v++)
            {
                vertices.Add((shape.Vertices[v] * scale) + offset);
                normals.Add(Vector3.Normalize(shape.Normals[v] / scale));
            }

            foreach (int index in shape.Triangles)
            {
                triangles.Add(first + index);
            }
        }

        return new Mesh("Dunes", [.. vertices], [.. normals], [.. triangles]);
    }

    /// <summary>
    /// The top half of the primitive sphere, the same vertices: a dune's lower half is sunk in the solid
    /// floor, where no camera above it sees it, so it is not drawn at all.
    /// </summary>
    private static Mesh UpperHalfOfSphere()
    {
        var sphere = Meshes.Sphere;
        var kept = new int[sphere.Vertices.Length];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int v = 0; v < sphere.Vertices.Length; v++)
        {
            kept[v] = -1;
            if (sphere.Vertices[v].Y >= 0f)
            {
                kept[v] = vertices.Count;
                vertices.Add(sphere.Vertices[v]);
                normals.Add(sphere.Normals[v]);
            }
        }

        var triangles = new List<int>();
        for (int t = 0; t < sphere.Triangles.Length; t += 3)
        {
            int a = kept[sphere.Triangles[t]], b = kept[sphere.Triangles[t + 1]], c = kept[sphere.Triangles[t + 2]];
            if (a >= 0 && b >= 0 && c >= 0)
            {
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
            }
        }

        return new Mesh("Dune", [.. vertices], [.. normals], [.. triangles]);
    }

    /// <summary>A box of <paramref name="size"/> metres under <paramref name="parent"/>, drawn with a material.</summary>
    public static SceneObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material) =>
        Primitive(name, parent, Meshes.Box, localPosition, size, material);

    /// <summary>A primitive mesh under <paramref name="parent"/> (or at the root), scaled and drawn with a material.</summary>
    public static SceneObject Primitive(string name, Transform? parent, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return obj;
    }

    /// <summary>The five pictures of one outcome, one per word: a bold word with a star (success) or a cross.</summary>
    public static Sprite[] BannerPictures(IReadOnlyList<string> words, bool success)
    {
        ArgumentNullException.ThrowIfNull(words);
        if (words.Count < OutcomeBanner.PictureCount)
        {
            throw new SceneBuildException($"An outcome banner needs at least {OutcomeBanner.PictureCount} pictures; {words.Count} words were given.");
        }

        var pictures = new Sprite[words.Count];
        for (int i = 0; i < pictures.Length; i++)
        {
            pictures[i] = BannerSprites.GetOrAdd((words[i], success), static key => Sprites.OutcomeBanner(key.Word, key.Success));
        }

        return pictures;
    }

    /// <summary>The outcome banner: a picture in the upper middle of the window, its sprite set when shown.</summary>
    public static SceneObject Banner()
    {
        var banner = new SceneObject("Feedback Text");
        var element = banner.AddComponent<UIElement>();
        element.Anchor = new Vector2(0.5f, 0.8f);
        element.Size = new Vector2(BannerHeight * 3.2f, BannerHeight);
        element.SortOrder = 20;
        banner.AddComponent<UIImage>();
        return banner;
    }

    /// <summary>
    /// The gold "NEXT LEVEL" button low in the middle, where the gauge was (a level shows it once its
    /// gauge is put away), below what the closing view shows; its click bound to <paramref name="onClick"/>.
    /// </summary>
    public static SceneObject NextLevelButton(Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var button = new SceneObject("Next Level Button");
        var element = button.AddComponent<UIElement>();
        element.Anchor = new Vector2(0.5f, 0.14f);
        element.Size = new Vector2(ButtonHeight * 4f, ButtonHeight);
        element.SortOrder = 30;
        button.AddComponent<UIImage>().Sprite = NextLevelSprite.Value;
        button.AddComponent<UIButton>().OnClick = () =>
        {
            AudioSource.PlayClip(Sounds.ButtonClick, button);
            onClick();
        };
        return button;
    }

    /// <summary>A confetti burst that leaves <paramref name="position"/> upwards when it is shown.</summary>
    public static SceneObject Confetti(Vector3 position)
    {
        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = position;
        // A celebration, not a fountain: it bursts and rains for a moment.
        var effect = confetti.AddComponent<ParticleEffect>();
        effect.EmitDuration = ConfettiSeconds;
        effect.ColorChoices = [Palette.Gold, Palette.Failure, Palette.Success, Palette.ConfettiBlue, Palette.ConfettiPink];
        return confetti;
    }

    /// <summary>
    /// The swing gauge in the lower middle: the panel (a semicircle, its 40-degree green centre window
    /// marked) and, as its child, the needle pivoting at the panel's centre, pointing up when unturned.
    /// Hiding the panel hides the needle with it.
    /// </summary>
    public static (SceneObject Panel, SceneObject Needle) SwingGauge()
    {
        var panel = new SceneObject("Indicator Panel");
        var panelElement = panel.AddComponent<UIElement>();
        panelElement.Anchor = new Vector2(0.5f, 0.02f);
        panelElement.Pivot = new Vector2(0.5f, 0f);
        panelElement.Size = new Vector2(GaugeHeight * 512f / 272f, GaugeHeight);
        panelElement.SortOrder = 10;
        panel.AddComponent<UIImage>().Sprite = GaugePanelSprite.Value;

        var needle = new SceneObject("Arrow", panel.Transform);
        var needleElement = needle.AddComponent<UIElement>();
        needleElement.Anchor = Sprites.GaugeCenter;
        needleElement.Pivot = new Vector2(0.5f, 0f);
        needleElement.Size = new Vector2(GaugeHeight * 0.9f * 48f / 256f, GaugeHeight * 0.9f);
        needleElement.SortOrder = 11;
        needle.AddComponent<UIImage>().Sprite = GaugeNeedleSprite.Value;
        return (panel, needle);
    }

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/> (local), of radius <paramref name="radius"/>.</summary>
    public static SceneObject Segment(string name, Transform parent, Vector3 from, Vector3 to, float radius, Material material)
    {
        var axis = to - from;
        float length = axis.Length();
        var segment = SceneProps.Primitive(name, parent, Meshes.Cylinder, (from + to) / 2f, new Vector3(radius * 2f, length / 2f, radius * 2f), material);
        segment.Transform.LocalRotation = FromUp(axis / length);
        return segment;
    }

    /// <summary>The rotation that turns +y onto <paramref name="direction"/>.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        var axis = Vector3.Cross(Vector3.UnitY, direction);
        return axis.LengthSquared() < 1e-8f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>
    /// A level's hint: one line in sentence case at the top of the window, shown while it helps and
    /// never over the outcome banner (<see cref="HintLine"/>).
    /// </summary>
    public static SceneObject LevelHint(string text, SceneObject banner, SwingGauge? gauge = null, bool judgedOnRelease = false)
    {
        var hint = Hint(text);
        var hintLine = hint.AddComponent<HintLine>();
        hintLine.banner = banner;
        hintLine.gauge = gauge;
        hintLine.judgedOnRelease = judgedOnRelease;
        return hint;
    }

    /// <summary>
    /// A line of white outlined text centred at a height of the window (0 bottom, 1 top), its letters
    /// <paramref name="size"/> window heights tall (hint text by default).
    /// </summary>
    public static SceneObject Hint(string text, float height = 0.93f, float size = HintHeight)
    {
        var sprite = TextSprites.GetOrAdd(text, Sprites.HintText);
        var hint = new SceneObject("Hint");
        var element = hint.AddComponent<UIElement>();
        element.Anchor = new Vector2(0.5f, height);
        element.Size = new Vector2(size * sprite.Aspect, size);
        hint.AddComponent<UIImage>().Sprite = sprite;
        return hint;
    }
}

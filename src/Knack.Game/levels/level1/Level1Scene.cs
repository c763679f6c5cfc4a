using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Levels.Level1;

/// <summary>
/// The level 1 scene: a table on a sand floor, a boot drawn back beside it, the swing gauge, the
/// banner, confetti and the next-level button. The camera looks past the boot at the table and glides
/// back along its line of sight after the kick, so the same rotation frames both viewpoints.
/// </summary>
public static class Level1Scene
{
    /// <summary>The table's resting pose: its pivot is on the floor between the legs.</summary>
    public static readonly Vector3 TablePosition = new(-3.8f, 0f, 0f);

    public static readonly Vector3 BootPosition = new(-6.4f, 0.55f, 0.8f);

    public static readonly Vector3 BootEuler = new(10f, 140f, 0f);

    /// <summary>
    /// The camera's rotation, kept by the glide: it looks past the boot at the table from low down at
    /// the start, and from the closing viewpoint above and behind it looks down on the flipped table,
    /// which then sits in the upper middle of the picture, clear of the next-level button below.
    /// </summary>
    public static readonly Vector3 CameraEuler = new(27f, 80f, 0f);

    /// <summary>
    /// A narrow view, so that the flipped table still fills a good part of the picture from the
    /// closing viewpoint, more than twelve metres away.
    /// </summary>
    public const float CameraFieldOfView = 32f;

    /// <summary>Seven metres back along the line of sight from a point between the boot and the table.</summary>
    public static readonly Vector3 CameraStart = new Vector3(-4.6f, 0.4f, 0f)
        - (Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(CameraEuler)) * 7f);

    /// <summary>The floor's side, metres: its far edge, where the dunes stand, is 5.8 m behind the table.</summary>
    private const float GroundSize = 14f;

    private const float TableTop = 1f;
    private const float TableWidth = 1.8f;
    private const float TableDepth = 1.1f;

    private static readonly string[] SuccessWords = ["PERFECT!", "NICE KICK!", "GREAT!", "WHAM!", "FLIPPED!"];
    private static readonly string[] FailWords = ["MISSED!", "NO FLIP!", "OOPS!", "NOT QUITE!", "TRY AGAIN!"];

    private static readonly Material Wood = new("Wood", Palette.Wood);
    private static readonly Material WoodEdge = new("Wood edge", Palette.WoodEdge);
    private static readonly Material Leather = new("Boot", Palette.DarkProp);
    private static readonly Material Sole = new("Boot sole", Palette.UiOutline);
    private static readonly Material Lace = new("Boot lace", Palette.FloorLine);

    public static void Build(Scene scene)
    {
        SceneProps.MainCamera(CameraStart, CameraEuler, CameraFieldOfView, fitAspect: 1.1f);
        var ground = SceneProps.FloorAndBackdrop(new Vector3(-5f, 0f, 0f), GroundSize, 3f, Vector3.UnitX);

        // The dunes stand a few metres behind the table, near enough for the sky to show above them
        // from the low start view. A hard shove sends the table that far: they are solid, and a wall
        // along their crest keeps a table that would clear them from landing out of the world.
        SceneProps.SolidDunes(ground, GroundSize);
        var backstop = new SceneObject("Backstop", ground.Transform);
        backstop.Transform.LocalPosition = new Vector3(7.5f, 5f, 0f);
        backstop.AddComponent<BoxCollider>().Size = new Vector3(1f, 10f, GroundSize * SceneProps.GroundReach);

        var table = Table();
        var boot = Boot();
        var confetti = SceneProps.Confetti(TablePosition + new Vector3(0.4f, 1.6f, 0f));
        var (panel, arrow) = SceneProps.SwingGauge();
        var banner = SceneProps.Banner();

        // The push directions come from this object's axes: unrotated, world up and world right.
        var level = new SceneObject("Level1Manager");
        var manager = level.AddComponent<Level1Manager>();
        level.AddComponent<TapSound>();
        var gauge = new SwingGauge(panel, arrow);
        SceneProps.LevelHint("Tap when the needle is in the green", banner, gauge);
        var nextLevel = SceneProps.NextLevelButton(manager.nextLevelButton);
        manager.TableFlip = table.GetComponent<Animator>()!;
        manager.ConfettiEffect = confetti;
        manager.NextLevelButton = nextLevel;
        manager.Boot = boot;
        manager.Table = table;
        manager.feedbackSuccessfull = SceneProps.BannerPictures(SuccessWords, success: true);
        manager.feedbackFail = SceneProps.BannerPictures(FailWords, success: false);
        manager.feedbackText = banner;
        manager.gauge = gauge;
    }

    /// <summary>A top on four legs, one box collider around all of it, and the flip animation.</summary>
    private static SceneObject Table()
    {
        var table = new SceneObject("Table");
        table.Transform.Position = TablePosition;
        const float top = 0.1f, leg = 0.12f;
        SceneProps.Box("Top", table.Transform, new Vector3(0f, TableTop - (top / 2f), 0f), new Vector3(TableWidth, top, TableDepth), Wood);
        SceneProps.Box("Top edge", table.Transform, new Vector3(0f, TableTop - top - 0.03f, 0f), new Vector3(TableWidth - 0.12f, 0.06f, TableDepth - 0.12f), WoodEdge);
        // The legs reach into the top, so that their ends do not lie in the plane of the edge's.
        float legX = (TableWidth / 2f) - 0.14f, legZ = (TableDepth / 2f) - 0.14f, legHeight = TableTop - (top / 2f);
        int n = 0;
        foreach (float x in (ReadOnlySpan<float>)[-legX, legX])
        {
            foreach (float z in (ReadOnlySpan<float>)[-legZ, legZ])
            {
                SceneProps.Box($"Leg {++n}", table.Transform, new Vector3(x, legHeight / 2f, z), new Vector3(leg, legHeight, leg), WoodEdge);
            }
        }

        var collider = table.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, TableTop / 2f, 0f);
        collider.Size = new Vector3(TableWidth, TableTop, TableDepth);
        // Heavy enough that a miss's shove leaves it a metre or two along, in the lower part of the
        // closing view: a lighter table flew far down the view, up under the outcome banner.
        var body = table.AddComponent<RigidBody>();
        body.Mass = 5f;
        body.Drag = 0.1f;

        table.AddComponent<Animator>().Controller = FlipController();

        // A shoved table thuds as it comes down again; resting on the floor makes no sound.
        var sound = table.AddComponent<ImpactSound>();
        sound.clip = Sounds.TableThud;
        sound.quietSpeed = 1f;
        sound.fullSpeed = 5f;
        return table;
    }

    /// <summary>
    /// The success flip: kicked up at its left edge, the table turns over its right side and lands
    /// upside down on its top, further along.
    /// </summary>
    private static AnimatorController FlipController()
    {
        var p = TablePosition;
        var clip = AnimationClip.Create("TableFlip")
            .Path(string.Empty)
            .Position(0f, p)
            .Position(0.3f, p + new Vector3(0.7f, 1.9f, 0f))
            .Position(0.6f, p + new Vector3(1.6f, 2.1f, 0f))
            .Position(0.9f, p + new Vector3(2.3f, TableTop, 0f))
            .Euler(0f, Vector3.Zero)
            .Euler(0.3f, new Vector3(0f, 0f, -70f))
            .Euler(0.6f, new Vector3(0f, 0f, -140f))
            .Euler(0.9f, new Vector3(0f, 0f, -180f))
            .Build();
        var controller = new AnimatorController("Table");
        controller.AddState("Flip", clip);
        return controller;
    }

    /// <summary>A boot: pivot at the ankle, the sole and toe pointing along its forward axis, the shaft up.</summary>
    private static SceneObject Boot()
    {
        var boot = new SceneObject("Boot");
        boot.Transform.Position = BootPosition;
        boot.Transform.EulerAngles = BootEuler;
        var t = boot.Transform;
        SceneProps.Box("Sole", t, new Vector3(0f, -0.2f, 0.16f), new Vector3(0.4f, 0.1f, 0.86f), Sole);
        SceneProps.Box("Foot", t, new Vector3(0f, -0.07f, 0.12f), new Vector3(0.36f, 0.18f, 0.72f), Leather);
        SceneProps.Primitive("Toe", t, Meshes.Sphere, new Vector3(0f, -0.08f, 0.46f), new Vector3(0.36f, 0.26f, 0.34f), Leather);
        SceneProps.Box("Shaft", t, new Vector3(0f, 0.38f, -0.06f), new Vector3(0.34f, 0.78f, 0.42f), Leather);
        SceneProps.Box("Cuff", t, new Vector3(0f, 0.8f, -0.06f), new Vector3(0.42f, 0.1f, 0.48f), Sole);
        for (int i = 0; i < 3; i++)
        {
            SceneProps.Box($"Lace {i + 1}", t, new Vector3(0f, 0.12f + (i * 0.18f), 0.16f), new Vector3(0.26f, 0.03f, 0.02f), Lace);
        }

        return boot;
    }
}

using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Levels.Level2;

/// <summary>
/// The level 2 scene, seen from the side: a hand on the left holds the matchbox on its palm, a red
/// cup stands on a tall wooden stand on the right, and between them the dotted guide arc rises from
/// the matchbox and comes down at the far point, which swings along x between 2 and 4.5. The row of
/// dots is laid out on the arc as it runs when the far point is at x = 2.5, under an origin at x = 0,
/// so stretching it along x by the far point's x over 2.5 keeps the dots on the drawn arc.
/// </summary>
public static class Level2Scene
{
    /// <summary>Where the matchbox floats on the palm, world metres.</summary>
    public static readonly Vector3 MatchboxStart = new(0f, 1.43f, 0f);

    /// <summary>The arc's first control point, just above the matchbox.</summary>
    public static readonly Vector3 ArcStart = new(0f, 1.5f, 0f);

    /// <summary>The arc's middle control point when the dots are unstretched.</summary>
    public static readonly Vector3 ArcBend = new(1.4f, 4.4f, 0f);

    /// <summary>The far point before the first hold: the dots' unstretched reach.</summary>
    public static readonly Vector3 FarPointStart = new(TrajectoryDraw.UnstretchedReach, Level2Manager.FarPointHeight, 0f);

    /// <summary>The cup's centre; its rim is at the matchbox's resting height.</summary>
    public static readonly Vector3 CupPosition = new(3.7f, StandTop + (CupHeight / 2f), 0f);

    /// <summary>Size of the matchbox: long along x, flat in y.</summary>
    public static readonly Vector3 MatchboxSize = new(0.5f, 0.16f, 0.26f);

    public const float MatchboxMass = 2f;

    private const float StandTop = 2.2f;
    private const float CupHeight = 0.42f;
    private const float CupBottomRadius = 0.2f;
    private const float CupTopRadius = 0.27f;
    private const float CupWall = 0.03f;

    /// <summary>
    /// Where on the arc (0 to 1) the dots sit; the fifth is the top dot at the arc's apex. Stretched into
    /// the band that lands the matchbox, the last one lies in the cup: the dots end where the toss does.
    /// </summary>
    private static readonly float[] DotPlaces = [0.1f, 0.2f, 0.3f, 0.4f, 0.537f, 0.66f, 0.76f, 0.86f];
    private const int TopDotIndex = 4;

    private static readonly string[] SuccessWords = ["PERFECT!", "IN THE CUP!", "NICE TOSS!", "BULLSEYE!", "GREAT AIM!"];
    private static readonly string[] FailWords = ["MISSED!", "NOT IN!", "OOPS!", "NOT QUITE!", "TRY AGAIN!"];

    private static readonly Material Skin = new("Skin", Palette.Skin);
    private static readonly Material SkinShadow = new("Skin shadow", Palette.SkinShadow);
    private static readonly Material Sleeve = new("Sleeve", Palette.Shirt);
    private static readonly Material MatchboxRed = new("Matchbox", Palette.Matchbox);
    private static readonly Material MatchboxBand = new("Matchbox band", Palette.MatchboxBand);
    private static readonly Material Striker = new("Matchbox striker", Palette.WoodEdge);
    private static readonly Material CupOutside = new("Cup outside", Palette.CupRed);
    private static readonly Material CupRim = new("Cup rim", Colors.White);
    private static readonly Material Wood = new("Wood", Palette.Wood);
    private static readonly Material WoodEdge = new("Wood edge", Palette.WoodEdge);
    private static readonly Material Dot = new("Guide dot", Colors.White);
    private static readonly Material TopDot = new("Guide top dot", Palette.Gold);
    private static readonly Material Marker = new("Far point marker", Palette.Success);
    private static readonly Material UnlitMarker = new("Far point marker, unlit", Colors.White);

    public static void Build(Scene scene)
    {
        var camera = SceneProps.MainCamera(new Vector3(1.9f, 3.3f, -6.8f), new Vector3(8f, 0f, 0f), fitAspect: 1.3f);
        SceneProps.CloserInTallWindows(camera.Transform, new Vector3(1.8f, 2.9f, -5.3f), new Vector3(1.8f, 2.3f, 0f));
        SceneProps.FloorAndBackdrop(new Vector3(2f, 0f, 0f), 40f, 2f, Vector3.UnitZ);

        var hand = Hand();
        Arm(hand.Transform.Position);
        var matchbox = Matchbox();
        Stand();
        var cup = Cup();
        var (dots, topDot, bend, stroke) = Dots();
        var (farPoint, ghost) = FarPoint();
        var arcStart = new SceneObject("Trajectory Point 1");
        arcStart.Transform.Position = ArcStart;
        var arcMarker = ghost.AddComponent<ArcMarker>();
        arcMarker.points = new[] { arcStart.Transform, bend.Transform, farPoint.Transform };
        arcMarker.pointDots = dots;
        arcMarker.looks = new[] { ghost.GetComponent<MeshRenderer>()!, ghost.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()! };
        arcMarker.lit = Marker;
        arcMarker.unlit = UnlitMarker;
        arcMarker.rimHeight = MatchboxController.RestPosition.Y;

        var draw = new SceneObject("Trajectory Draw").AddComponent<TrajectoryDraw>();
        draw.points = new[] { arcStart.Transform, bend.Transform, farPoint.Transform };
        draw.line = stroke;
        draw.pointDots = dots;

        // A guide object the level keeps hidden; it carries the two empty guide components.
        var trajectory = new SceneObject("Trajectory");
        trajectory.AddComponent<TrajectoryController>();
        trajectory.AddComponent<TrajectoryProjection>();

        var confetti = SceneProps.Confetti(CupPosition + new Vector3(0f, 0.5f, 0f));
        var banner = SceneProps.Banner();
        SceneProps.LevelHint("Hold to aim, let go to toss into the cup", banner, judgedOnRelease: true);

        // Unrotated, so the launch lift points straight up.
        var level = new SceneObject("Level2Manager");
        var manager = level.AddComponent<Level2Manager>();
        level.AddComponent<TapSound>();
        var nextLevel = SceneProps.NextLevelButton(manager.nextLevelButton);
        manager.HandAnim = hand.GetComponent<Animator>()!;
        manager.confettiEffect = confetti;
        manager.NextLevelButton = nextLevel;
        manager.MatchBox = matchbox;
        manager.Trajectory = trajectory;
        manager.TrajectoryPoint3 = farPoint;
        manager.point3Ghost = ghost;
        manager.pointDots = dots;
        manager.topPointDot = topDot;
        manager.matchboxAnimator = matchbox.GetComponent<Animator>()!;
        manager.cupAnimator = cup.GetComponent<Animator>()!;
        manager.feedbackSuccessfull = SceneProps.BannerPictures(SuccessWords, success: true);
        manager.feedbackFail = SceneProps.BannerPictures(FailWords, success: false);
        manager.feedbackText = banner;
    }

    /// <summary>A point of the guide arc as it runs with the far point at its unstretched reach.</summary>
    internal static Vector3 UnstretchedArc(float t)
    {
        var a = Vector3.Lerp(ArcStart, ArcBend, t);
        var b = Vector3.Lerp(ArcBend, FarPointStart, t);
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>
    /// The arm the hand is on, in a sleeve: the forearm runs from the wrist down to the elbow, the
    /// upper arm from there out of the picture at the left, toward the player. It stays still while
    /// the hand flicks about the wrist.
    /// </summary>
    private static void Arm(Vector3 wrist)
    {
        var arm = new SceneObject("Arm").Transform;
        arm.Position = wrist;
        var elbow = new Vector3(-0.9f, -0.35f, -0.2f);
        SceneProps.Segment("Forearm", arm, new Vector3(0.02f, -0.04f, 0f), elbow, 0.13f, Sleeve);
        SceneProps.Primitive("Elbow", arm, Meshes.Sphere, elbow, new Vector3(0.28f, 0.28f, 0.28f), Sleeve);
        SceneProps.Segment("Upper arm", arm, elbow, new Vector3(-4.6f, -0.75f, -1.4f), 0.15f, Sleeve);
    }

    /// <summary>
    /// A right hand, palm up, fingers along +x, pivoting at the wrist, on the end of its arm. Its toss
    /// flicks the fingers up and back.
    /// </summary>
    private static SceneObject Hand()
    {
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(-0.3f, 1.28f, 0f);
        var t = hand.Transform;
        SceneProps.Box("Palm", t, new Vector3(0.3f, 0f, 0f), new Vector3(0.46f, 0.14f, 0.4f), Skin);
        SceneProps.Box("Heel", t, new Vector3(0.06f, -0.03f, 0f), new Vector3(0.16f, 0.12f, 0.38f), SkinShadow);
        for (int i = 0; i < 4; i++)
        {
            float z = -0.15f + (i * 0.1f);
            var finger = SceneProps.Primitive($"Finger {i + 1}", t, Meshes.Capsule, new Vector3(0.66f, 0.03f, z), new Vector3(0.085f, 0.15f, 0.085f), i % 2 == 0 ? Skin : SkinShadow);
            finger.Transform.LocalEulerAngles = new Vector3(0f, 0f, -75f);
        }

        var thumb = SceneProps.Primitive("Thumb", t, Meshes.Capsule, new Vector3(0.28f, 0.05f, -0.25f), new Vector3(0.09f, 0.12f, 0.09f), SkinShadow);
        thumb.Transform.LocalEulerAngles = new Vector3(-60f, 0f, -60f);
        SceneProps.Primitive("Wrist", t, Meshes.Sphere, new Vector3(0.02f, -0.02f, 0f), new Vector3(0.24f, 0.2f, 0.3f), SkinShadow);

        var toss = AnimationClip.Create("HandToss")
            .Path(string.Empty)
            .Euler(0f, Vector3.Zero)
            .Euler(0.12f, new Vector3(0f, 0f, 38f))
            .Euler(0.45f, new Vector3(0f, 0f, 4f))
            .Euler(0.7f, Vector3.Zero)
            .Build();
        var controller = new AnimatorController("Hand");
        controller.AddState("Toss", toss);
        hand.AddComponent<Animator>().Controller = controller;
        return hand;
    }

    /// <summary>
    /// The matchbox: a red box with a yellow band and dark strikers, a box collider and a rigid body
    /// without drag (the controller switches its gravity off at set-up). Its success animation carries
    /// it along the arc and drops it on end into the cup, onto the success collider, and lifts it to its
    /// resting pose.
    /// </summary>
    private static SceneObject Matchbox()
    {
        var box = new SceneObject("Matchbox");
        box.Transform.Position = MatchboxStart;
        var t = box.Transform;
        var s = MatchboxSize;
        SceneProps.Box("Tray", t, Vector3.Zero, s, MatchboxRed);
        SceneProps.Box("Band", t, Vector3.Zero, new Vector3(0.2f, s.Y + 0.004f, s.Z + 0.004f), MatchboxBand);
        SceneProps.Box("Striker front", t, new Vector3(0f, 0f, -(s.Z / 2f) - 0.003f), new Vector3(s.X - 0.06f, 0.035f, 0.004f), Striker);
        SceneProps.Box("Striker back", t, new Vector3(0f, 0f, (s.Z / 2f) + 0.003f), new Vector3(s.X - 0.06f, 0.035f, 0.004f), Striker);
        box.AddComponent<BoxCollider>().Size = s;
        var body = box.AddComponent<RigidBody>();
        body.Mass = MatchboxMass;
        body.AngularDrag = 0f;
        box.AddComponent<MatchboxController>();

        var rest = MatchboxController.RestPosition;
        var dip = rest - new Vector3(0f, 0.1f, 0f);
        var flight = AnimationClip.Create("MatchboxToss")
            .Path(string.Empty)
            .Position(0f, MatchboxStart)
            .Position(0.25f, new Vector3(1.3f, 3.05f, 0f))
            .Position(0.5f, new Vector3(2.6f, 3.45f, 0f))
            .Position(0.7f, new Vector3(3.6f, 3.25f, 0f))
            .Position(0.85f, dip)
            .Position(0.95f, dip)
            .Position(1.15f, rest)
            .Euler(0f, Vector3.Zero)
            .Euler(0.7f, new Vector3(0f, 0f, 400f))
            .Euler(0.85f, new Vector3(0f, 0f, 450f))
            .Build();
        var controller = new AnimatorController("Matchbox");
        controller.AddState("Toss", flight);
        box.AddComponent<Animator>().Controller = controller;
        return box;
    }

    /// <summary>A tall wooden stand: a round pole on a foot, and a top the cup stands on.</summary>
    private static void Stand()
    {
        var stand = new SceneObject("Stand");
        stand.Transform.Position = new Vector3(CupPosition.X, 0f, 0f);
        var t = stand.Transform;
        SceneProps.Box("Stand top", t, new Vector3(0f, StandTop - 0.05f, 0f), new Vector3(0.8f, 0.1f, 0.8f), Wood)
            .AddComponent<BoxCollider>();
        SceneProps.Box("Stand apron", t, new Vector3(0f, StandTop - 0.14f, 0f), new Vector3(0.66f, 0.08f, 0.66f), WoodEdge);
        // The pole ends inside the apron, not in the plane of its top.
        SceneProps.Primitive("Stand pole", t, Meshes.Cylinder, new Vector3(0f, (StandTop - 0.12f) / 2f, 0f), new Vector3(0.16f, (StandTop - 0.12f) / 2f, 0.16f), WoodEdge);
        SceneProps.Primitive("Stand foot", t, Meshes.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.03f, 0.7f), Wood);
    }

    /// <summary>
    /// The cup named "Cup": an exact mesh collider of the open vessel, the success collider on its
    /// inner floor, and a drawn body that squashes and springs back as the matchbox lands.
    /// </summary>
    private static SceneObject Cup()
    {
        var cup = new SceneObject("Cup");
        cup.Transform.Position = CupPosition;
        cup.AddComponent<MeshCollider>().Mesh = Meshes.Cup(CupBottomRadius, CupTopRadius, CupHeight, CupWall);

        var body = new SceneObject("Cup Body", cup.Transform);
        var (outside, rim) = Meshes.CupParts(CupBottomRadius, CupTopRadius, CupHeight, CupWall, 0.06f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SetParts(outside, rim);
        renderer.SharedMaterials = [CupOutside, CupRim];

        var success = new SceneObject("Success Collider", cup.Transform) { Tag = MatchboxController.SuccessColliderTag };
        success.Transform.LocalPosition = new Vector3(0f, (-CupHeight / 2f) + CupWall + 0.05f, 0f);
        success.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.08f, 0.26f);

        var squash = AnimationClip.Create("CupCatch")
            .Path("Cup Body")
            .Scale(0f, Vector3.One)
            .Scale(0.85f, Vector3.One)
            .Scale(0.95f, new Vector3(1.1f, 0.88f, 1.1f))
            .Scale(1.1f, new Vector3(0.96f, 1.05f, 0.96f))
            .Scale(1.25f, Vector3.One)
            .Build();
        var controller = new AnimatorController("Cup");
        controller.AddState("Catch", squash);
        cup.AddComponent<Animator>().Controller = controller;
        return cup;
    }

    /// <summary>
    /// The row of guide dots under an origin at x = 0, each on the unstretched arc, the top one larger
    /// and gold; the arc's middle control point and the drawn arc ride with the row, so they show and
    /// stretch with it.
    /// </summary>
    private static (SceneObject Dots, SceneObject TopDot, SceneObject Bend, LineRenderer Stroke) Dots()
    {
        var dots = new SceneObject("Point Dots");
        SceneObject topDot = null!;
        for (int i = 0; i < DotPlaces.Length; i++)
        {
            bool top = i == TopDotIndex;
            float size = top ? 0.19f : 0.13f;
            var dot = SceneProps.Primitive(top ? "Top Point Dot" : $"Dot {i + 1}", dots.Transform, Meshes.Sphere, UnstretchedArc(DotPlaces[i]), new Vector3(size, size, size), top ? TopDot : Dot);

            // A guide, not a prop: a second, dotted arc of shadows on the floor would only mislead.
            dot.GetComponent<MeshRenderer>()!.CastShadows = false;
            if (top)
            {
                topDot = dot;
            }
        }

        var bend = new SceneObject("Trajectory Point 2", dots.Transform);
        bend.Transform.LocalPosition = ArcBend;

        var stroke = new SceneObject("Guide Line", dots.Transform).AddComponent<LineRenderer>();
        stroke.UseWorldSpace = true;
        stroke.Width = 0.04f;
        stroke.Color = Colors.White.WithAlpha(0.55f);
        return (dots, topDot, bend, stroke);
    }

    /// <summary>
    /// The swinging far point and, riding with it, its marker: a ring facing the camera that
    /// <see cref="ArcMarker"/> keeps on the arc where it comes down through the cup's rim height, lit
    /// green in the cup's mouth while a release would land the matchbox there.
    /// </summary>
    private static (SceneObject FarPoint, SceneObject Ghost) FarPoint()
    {
        var farPoint = new SceneObject("TrajectoryPoint3");
        farPoint.Transform.Position = FarPointStart;
        var ghost = SceneProps.Primitive("Point3 Ghost", farPoint.Transform, Meshes.Torus(0.14f, 0.03f), Vector3.Zero, Vector3.One, Marker);
        ghost.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        SceneProps.Primitive("Point3 Ghost Centre", ghost.Transform, Meshes.Sphere, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), Marker);
        return (farPoint, ghost);
    }
}

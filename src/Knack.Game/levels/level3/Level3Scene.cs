using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Levels.Level3;

/// <summary>
/// The level 3 scene: a character at a long table, seen first from afar and then over the shoulder;
/// two hand stations along the table (hand 1 at x -5.7, hand 2 at x -2.5), each with its arm, a
/// resting hand that holds its bottle up, its elbow on the table, and a flipping hand that flips the
/// bottle onto the table; the two
/// hand templates for replacements, the four camera poses, the swing gauge, the banner and the
/// next-level button.
/// </summary>
public static class Level3Scene
{
    /// <summary>Height of the table top above the floor, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>Full height of a bottle, metres; its object's origin is its centre.</summary>
    public const float BottleHeight = 0.6f;

    /// <summary>Seconds from the start of a flip to the bottle landing on the table.</summary>
    public const float FlipLandingSeconds = 1f;

    private const float BottleRadius = 0.11f;

    /// <summary>Where a bottle sits in a closed hand, local to the hand.</summary>
    private static readonly Vector3 HeldBottle = new(0f, -0.2f, 0f);

    private static readonly Material Wood = new("Wood", Palette.Wood);
    private static readonly Material WoodEdge = new("Wood edge", Palette.WoodEdge);
    private static readonly Material Skin = new("Skin", Palette.Skin);
    private static readonly Material SkinShadow = new("Skin shadow", Palette.SkinShadow);
    private static readonly Material Shirt = new("Shirt", Palette.Shirt);
    private static readonly Material Dark = new("Hair", Palette.DarkProp);
    private static readonly Material Glass = new("Glass", Palette.Glass);
    private static readonly Material Cap = new("Bottle cap", Palette.Failure);
    private static readonly Material Liquid = new("Liquid", Palette.Water, ShaderNames.Liquid);

    private static readonly string[] SuccessWords = ["PERFECT!", "NICE FLIP!", "GREAT!", "BULLSEYE!", "AWESOME!"];
    private static readonly string[] FailWords = ["MISSED!", "OOPS!", "TOO BAD!", "SPLASH!", "TRY AGAIN!"];

    private static readonly Lazy<AnimatorController> FlipController = new(CreateFlipController);

    /// <summary>Builds the scene's objects and stores the level's scene fields.</summary>
    public static void Build(Scene scene)
    {
        // The hand poses keep the table's flip area above the gauge and both stations in view.
        var startPose = Pose("Start Cam Pose", new Vector3(-10.5f, 3.9f, -7.8f), new Vector3(-4.3f, 1.5f, -0.8f));
        var shoulderPose = Pose("Shoulder Cam Pose", new Vector3(-3.2f, 3.3f, -4.6f), new Vector3(-4.4f, 1.7f, 0.5f));
        var hand1Pose = Pose("Hand1 Cam Pose", new Vector3(-4.6f, 2.6f, -4.8f), new Vector3(-4.6f, 2.0f, 0f));
        var hand2Pose = Pose("Hand2 Cam Pose", new Vector3(-3.6f, 2.6f, -4.8f), new Vector3(-3.6f, 2.0f, 0f));

        // An upright window shows both stations across its width from nearer.
        SceneProps.CloserInTallWindows(hand1Pose, new Vector3(-4.3f, 2.6f, -4.6f), new Vector3(-4.3f, 2.0f, 0.2f));
        SceneProps.CloserInTallWindows(hand2Pose, new Vector3(-3.6f, 2.6f, -4.4f), new Vector3(-3.6f, 2.0f, 0.2f));

        SceneProps.MainCamera(startPose.Position, startPose.EulerAngles, fieldOfView: 55f, fitAspect: 1.2f);
        SceneProps.FloorAndBackdrop(new Vector3(-4.1f, 0f, 0f), 120f, 1.5f, Vector3.UnitZ);
        Table();

        var character = Character(new Vector3(-4.1f, 0f, -1.7f));

        var hand1 = FlippingHand(new SceneObject("Hand1"), Level3Manager.Hand1FlipPosition);
        var hand2 = FlippingHand(new SceneObject("Hand2"), Level3Manager.Hand2FlipPosition);
        // Both arms lean the same way, left of their stations, and a hit lands the bottle to the
        // right of its station: an arm never stands between the camera and the landed bottle.
        var hand1Model = Arm("Hand1Model", Level3Manager.Hand1FlipPosition);
        var hand2Model = Arm("Hand2Model", Level3Manager.Hand2FlipPosition);
        var hand1Idle = RestingHand(new SceneObject("Hand1IDLE"), Level3Manager.Hand1RestPosition);
        var hand2Idle = RestingHand(new SceneObject("Hand2IDLE"), Level3Manager.Hand2RestPosition);

        // Kept outside the scene: the resting hand is active so that a copy shows at once; a flipping
        // hand is made hidden, where the template stands, and moved to its station at the press.
        var handIdlePrefab = RestingHand(SceneObject.CreateTemplate("Hand IDLE"), Vector3.Zero);
        var handPrefab = FlippingHand(SceneObject.CreateTemplate("Hand"), Level3Manager.Hand1FlipPosition);

        var (panel, needle) = SceneProps.SwingGauge();
        var banner = SceneProps.Banner();
        var gauge = new SwingGauge(panel, needle);
        SceneProps.LevelHint("Tap when the needle is in the green", banner, gauge);

        var manager = new SceneObject("Level3Manager").AddComponent<Level3Manager>();
        manager.SceneObject.AddComponent<TapSound>();
        var button = SceneProps.NextLevelButton(manager.nextLevelButton);
        manager.PlayerCharacter = character;
        manager.Hand1 = hand1;
        manager.Hand2 = hand2;
        manager.NextLevelButton = button;
        manager.Hand1Model = hand1Model;
        manager.Hand2Model = hand2Model;
        manager.Hand1IDLE = hand1Idle;
        manager.Hand2IDLE = hand2Idle;
        manager.handIdlePrefab = handIdlePrefab;
        manager.handPrefab = handPrefab;
        manager.startCamTrans = startPose;
        manager.shoulderCamTrans = shoulderPose;
        manager.hand1CamTrans = hand1Pose;
        manager.hand2CamTrans = hand2Pose;
        manager.Hand1Animator = hand1.GetComponent<Animator>()!;
        manager.Hand2Animator = hand2.GetComponent<Animator>()!;
        manager.feedbackSuccessfull = SceneProps.BannerPictures(SuccessWords, success: true);
        manager.feedbackFail = SceneProps.BannerPictures(FailWords, success: false);
        manager.feedbackText = banner;
        manager.gauge = gauge;
        var arm1 = hand1Model.AddComponent<ModelArm>();
        arm1.level = manager;
        arm1.parts = hand1Model.Transform.GetChild(0).SceneObject;
        var arm2 = hand2Model.AddComponent<ModelArm>();
        arm2.level = manager;
        arm2.secondHand = true;
        arm2.parts = hand2Model.Transform.GetChild(0).SceneObject;
    }

    /// <summary>An empty object that marks a camera pose, looking from <paramref name="position"/> at <paramref name="target"/>.</summary>
    private static Transform Pose(string name, Vector3 position, Vector3 target)
    {
        var pose = new SceneObject(name).Transform;
        pose.Position = position;
        pose.Rotation = Rotations.LookRotation(target - position);
        return pose;
    }

    /// <summary>A long table in front of the character, its top at <see cref="TableTop"/>; the bottles land on it.</summary>
    private static void Table()
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(-4.1f, 0f, 0.2f);
        var top = SceneProps.Box("Top", table.Transform, new Vector3(0f, TableTop - 0.06f, 0f), new Vector3(6f, 0.12f, 1.7f), Wood);
        top.AddComponent<BoxCollider>();
        SceneProps.Box("Front edge", table.Transform, new Vector3(0f, TableTop - 0.08f, -0.86f), new Vector3(6.02f, 0.1f, 0.03f), WoodEdge);
        foreach (var (x, z) in new[] { (-2.8f, -0.7f), (2.8f, -0.7f), (-2.8f, 0.7f), (2.8f, 0.7f) })
        {
            SceneProps.Box("Leg", table.Transform, new Vector3(x, (TableTop - 0.12f) / 2f, z), new Vector3(0.14f, TableTop - 0.12f, 0.14f), WoodEdge);
        }
    }

    /// <summary>The player's character, a big friendly figure standing at the table, facing it (+z).</summary>
    private static SceneObject Character(Vector3 feet)
    {
        var character = new SceneObject("PlayerCharacter");
        character.Transform.Position = feet;
        var t = character.Transform;
        SceneProps.Primitive("Body", t, Meshes.Capsule, new Vector3(0f, 1.2f, 0f), new Vector3(0.95f, 1.05f, 0.75f), Shirt);
        SceneProps.Primitive("Head", t, Meshes.Sphere, new Vector3(0f, 2.45f, 0f), new Vector3(0.7f, 0.72f, 0.7f), Skin);
        SceneProps.Primitive("Hair", t, Meshes.Sphere, new Vector3(0f, 2.55f, -0.06f), new Vector3(0.74f, 0.62f, 0.7f), Dark);
        SceneProps.Primitive("Shoe L", t, Meshes.Capsule, new Vector3(-0.22f, 0.08f, 0.08f), new Vector3(0.24f, 0.1f, 0.4f), Dark);
        SceneProps.Primitive("Shoe R", t, Meshes.Capsule, new Vector3(0.22f, 0.08f, 0.08f), new Vector3(0.24f, 0.1f, 0.4f), Dark);
        SceneProps.Primitive("Eye L", t, Meshes.Sphere, new Vector3(-0.13f, 2.48f, 0.32f), new Vector3(0.08f, 0.1f, 0.05f), Dark);
        SceneProps.Primitive("Eye R", t, Meshes.Sphere, new Vector3(0.13f, 2.48f, 0.32f), new Vector3(0.08f, 0.1f, 0.05f), Dark);
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = SceneProps.Primitive("Upper arm", t, Meshes.Capsule, new Vector3(side * 0.55f, 1.5f, 0.2f), new Vector3(0.26f, 0.42f, 0.26f), Shirt);
            arm.Transform.Rotation = Rotations.FromEuler(-50f, 0f, side * -20f);
        }

        return character;
    }

    /// <summary>
    /// A hand's arm with its fist, reaching from the camera side onto the table up to the flip station
    /// <paramref name="wrist"/>, leaning left. A flipping hand's own fist appears over this one while it
    /// flips. The parts hang under one child, which <see cref="ModelArm"/> hides while the hand rests.
    /// </summary>
    private static SceneObject Arm(string name, Vector3 wrist)
    {
        var arm = new SceneObject(name);
        arm.Transform.Position = wrist;
        var parts = new SceneObject("Parts", arm.Transform).Transform;
        var elbow = new Vector3(-0.35f, -0.75f, -1.5f);
        SceneProps.Segment("Sleeve", parts, elbow, new Vector3(0f, -0.12f, -0.42f), 0.1f, Shirt);
        SceneProps.Segment("Cuff", parts, new Vector3(0f, -0.12f, -0.42f), new Vector3(0f, -0.1f, -0.36f), 0.11f, Shirt);
        SceneProps.Segment("Wrist", parts, new Vector3(0f, -0.1f, -0.36f), new Vector3(0f, -0.04f, -0.1f), 0.075f, SkinShadow);
        Fist(parts);
        return arm;
    }

    /// <summary>
    /// A flipping hand on <paramref name="root"/>: its bottle first (a kinematic body with gravity off
    /// until the hand lets it go), then the fist, and the animator that plays rest, the two failed
    /// flips and the successful one.
    /// </summary>
    private static SceneObject FlippingHand(SceneObject root, Vector3 position)
    {
        root.Transform.Position = position;
        var bottle = Bottle(root.Transform, HeldBottle);
        var body = bottle.AddComponent<RigidBody>();
        body.Mass = 0.6f;
        body.UseGravity = false;
        body.IsKinematic = true;
        bottle.AddComponent<BoxCollider>().Size = new Vector3(BottleRadius * 2f, BottleHeight, BottleRadius * 2f);
        Fist(root.Transform);
        root.AddComponent<Animator>().Controller = FlipController.Value;
        return root;
    }

    /// <summary>
    /// A hand at rest on <paramref name="root"/>, holding its bottle up before the flip: the arm's
    /// elbow is planted on the table under it, the forearm rises behind the bottle (so the bottle
    /// stays in view) and the upper arm lies along the table toward the camera side, where the
    /// flipping arms reach in from.
    /// </summary>
    private static SceneObject RestingHand(SceneObject root, Vector3 position)
    {
        root.Transform.Position = position;
        Bottle(root.Transform, HeldBottle);
        Fist(root.Transform);

        // The resting poses stand at one height above the table: the elbow sits on its top.
        var elbow = new Vector3(0.04f, TableTop + 0.09f - Level3Manager.Hand1RestPosition.Y, 0.3f);
        var wrist = new Vector3(0f, -0.45f, 0.22f);
        SceneProps.Segment("Wrist", root.Transform, new Vector3(0f, 0f, 0.05f), wrist, 0.07f, SkinShadow);
        SceneProps.Segment("Forearm", root.Transform, wrist, elbow, 0.1f, Shirt);
        SceneProps.Primitive("Elbow", root.Transform, Meshes.Sphere, elbow, new Vector3(0.22f, 0.22f, 0.22f), Shirt);
        SceneProps.Segment("Upper arm", root.Transform, elbow, elbow + new Vector3(0.08f, 0.05f, -1.6f), 0.11f, Shirt);
        return root;
    }

    /// <summary>A closed fist round a bottle neck: a rounded palm, four fingers across the front and a thumb.</summary>
    private static void Fist(Transform hand)
    {
        var fist = new SceneObject("Fist", hand).Transform;
        SceneProps.Primitive("Palm", fist, Meshes.Sphere, new Vector3(0f, 0.03f, -0.02f), new Vector3(0.2f, 0.2f, 0.17f), Skin);
        for (int i = 0; i < 4; i++)
        {
            var finger = SceneProps.Primitive("Finger", fist, Meshes.Capsule, new Vector3(0f, 0.1f - (i * 0.05f), -0.09f), new Vector3(0.045f, 0.08f, 0.045f), i % 2 == 0 ? Skin : SkinShadow);
            finger.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
        }

        var thumb = SceneProps.Primitive("Thumb", fist, Meshes.Capsule, new Vector3(0.09f, 0.1f, -0.06f), new Vector3(0.05f, 0.07f, 0.05f), Skin);
        thumb.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 35f);
    }

    /// <summary>
    /// A glass bottle with liquid inside, its origin at its centre; the liquid sloshes when the bottle
    /// moves. Named "Bottle" so the flip animations find it.
    /// </summary>
    private static SceneObject Bottle(Transform parent, Vector3 localPosition)
    {
        float h = BottleHeight / 2f;
        var bottle = new SceneObject("Bottle", parent);
        bottle.Transform.LocalPosition = localPosition;

        var liquid = SceneProps.Primitive("Liquid", bottle.Transform, Meshes.Lathe(
            [new(0f, -h + 0.02f), new(BottleRadius - 0.015f, -h + 0.02f), new(BottleRadius - 0.015f, 0.06f), new(0f, 0.06f)]),
            Vector3.Zero, Vector3.One, Liquid);
        // A livelier slosh than the default, so the surface reads from the table's distance.
        liquid.AddComponent<WobbleScript>().MaxWobble = 0.06f;

        SceneProps.Primitive("Glass", bottle.Transform, Meshes.Lathe(
            [new(0f, -h), new(BottleRadius - 0.01f, -h), new(BottleRadius, -h + 0.02f), new(BottleRadius, 0.08f),
             new(0.045f, 0.2f), new(0.04f, h - 0.03f), new(0f, h - 0.03f)]),
            Vector3.Zero, Vector3.One, Glass);
        SceneProps.Primitive("Cap", bottle.Transform, Meshes.Cylinder, new Vector3(0f, h - 0.015f, 0f), new Vector3(0.095f, 0.02f, 0.095f), Cap);
        return bottle;
    }

    /// <summary>
    /// The flip state machine shared by every flipping hand: "animInt" 0 rests, 1 and 2 are failed
    /// flips (the bottle lands on its side, or on its cap and leaning), 4 is a full turn that lands the
    /// bottle standing on the table.
    /// </summary>
    private static AnimatorController CreateFlipController()
    {
        var controller = new AnimatorController("Bottle flip").AddParameter(Level3Manager.AnimationParameter);
        var rest = controller.AddState("Rest", AnimationClip.Create("Rest")
            .Path("Bottle").Position(0f, HeldBottle).Euler(0f, Vector3.Zero)
            .Path("Fist").Position(0f, Vector3.Zero).Euler(0f, Vector3.Zero).Scale(0f, Vector3.One)
            .Build());

        // The bottle's centre sits half its height above the table when standing, its radius when lying.
        float handHeight = Level3Manager.Hand1FlipPosition.Y;
        float standing = TableTop + (BottleHeight / 2f) - handHeight;
        float lying = TableTop + BottleRadius - handHeight;
        var overturned = controller.AddState("Fail over", Flip("Fail over", new Vector3(-0.35f, lying, 0.4f), -450f, withdraw: false));
        var short_ = controller.AddState("Fail short", Flip("Fail short", new Vector3(-0.2f, standing + 0.01f, 0.35f), -196f, withdraw: false));
        var success = controller.AddState("Success", Flip("Success", new Vector3(0.4f, standing, 0.45f), -360f, withdraw: true));

        controller.AddAnyStateTransition(rest).WhenEquals(Level3Manager.AnimationParameter, Level3Manager.RestAnimation);
        controller.AddAnyStateTransition(overturned).WhenEquals(Level3Manager.AnimationParameter, 1);
        controller.AddAnyStateTransition(short_).WhenEquals(Level3Manager.AnimationParameter, 2);
        controller.AddAnyStateTransition(success).WhenEquals(Level3Manager.AnimationParameter, Level3Manager.SuccessAnimation);
        return controller;
    }

    /// <summary>
    /// A flick of the fist that tosses the bottle up, turning it by <paramref name="turn"/> degrees, to
    /// land at <paramref name="landing"/> (local to the hand). With <paramref name="withdraw"/> the fist
    /// shrinks away after the toss, leaving the arm's own fist and the bottle.
    /// </summary>
    private static AnimationClip Flip(string name, Vector3 landing, float turn, bool withdraw)
    {
        var tossed = HeldBottle + new Vector3(0f, 0.12f, 0f);
        return AnimationClip.Create(name)
            .Path("Fist")
            .Position(0f, Vector3.Zero).Euler(0f, Vector3.Zero)
            .Position(0.15f, new Vector3(0f, 0.1f, 0f)).Euler(0.15f, new Vector3(0f, 0f, -25f))
            .Position(0.4f, Vector3.Zero).Euler(0.4f, Vector3.Zero)
            .Scale(0f, Vector3.One).Scale(0.5f, Vector3.One).Scale(0.7f, withdraw ? Vector3.Zero : Vector3.One)
            .Path("Bottle")
            .Position(0f, HeldBottle).Euler(0f, Vector3.Zero)
            .Euler(0.15f, new Vector3(0f, 0f, turn * 0.05f))
            .Hop(0.15f, FlipLandingSeconds, tossed, landing, height: 0.7f)
            .Euler(FlipLandingSeconds, new Vector3(0f, 0f, turn))
            .Build();
    }
}

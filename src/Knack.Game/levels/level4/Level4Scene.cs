using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;
using Knack.Shell;

namespace Knack.Levels.Level4;

/// <summary>
/// The "Level4" scene: a table with a stack of red cups on the left and the ghost outline of a
/// 4-3-2-1 cup pyramid on the right, the character behind it for the opening, the draggable hand
/// and the pick-up hand, the three camera poses, the hint arrow over the stack, a loose cup on the
/// table's edge that tips off at the first press, and the banner and next-level button.
/// </summary>
public static class Level4Scene
{
    /// <summary>Cups in the stack: more than the ten the tower takes, so quick presses have slack.</summary>
    public const int StackSize = 12;

    /// <summary>Ghost cups shown from the start, in reveal order; the rest wait for their turn.</summary>
    public const int GhostsShownAtStart = 7;

    /// <summary>Centre of the tower's bottom row on the table.</summary>
    public static readonly Vector3 TowerBase = new(0.6f, Level4Props.TableTop, 0f);

    /// <summary>Centre of the bottom of the stack.</summary>
    public static readonly Vector3 StackBase = new(-2.9f, Level4Props.TableTop, 0.71f);

    /// <summary>Spacing of the cups in a row of the tower, metres.</summary>
    public const float CupSpacing = 0.42f;

    /// <summary>The table's length along x and where its right end is, metres.</summary>
    private const float TableLength = 5.6f;

    private const float TableRight = 1.8f;

    /// <summary>Height each cup of the stack adds, metres.</summary>
    public const float StackStep = 0.05f;

    /// <summary>The outline in reveal order: name, row (0 at the bottom) and place in the row.</summary>
    private static readonly (string Name, int Row, int Place)[] Outline =
    [
        ("Cup1.1_GHOST", 0, 0),
        ("Cup1.2_GHOST", 0, 1),
        ("Cup1.3_GHOST", 0, 2),
        ("Cup1.4_GHOST", 0, 3),
        ("Cup2.1_GHOST", 1, 0),
        ("Cup2.2_GHOST", 1, 1),
        ("Cup3.1_GHOST", 2, 0),
        ("Cup2.3_GHOST", 1, 2),
        ("Cup3.2_GHOST", 2, 1),
        ("Cup4.1_GHOST", 3, 0),
    ];

    private static readonly string[] SuccessWords = ["PERFECT!", "GREAT!", "NICE!", "STEADY!", "SUPER!"];

    private static readonly string[] FailureWords = ["TOPPLED!", "CRASH!", "OOPS!", "WOBBLY!", "MISSED!"];

    public static void Build(Scene scene)
    {
        var m = new Looks();
        var start = Pose("StartCamPose", new Vector3(-1.1f, 2.5f, -1.3f), new Vector3(-1.1f, 1.75f, 2.1f));
        var placing = Pose("PlacingCamPose", new Vector3(-2.6f, 3.1f, -3.2f), new Vector3(-1.9f, 1.7f, 0.6f));
        var placed = Pose("PlacedCamPose", new Vector3(-0.9f, 2.65f, -4f), new Vector3(-0.9f, 1.75f, 0.3f));

        // An upright window shows the stack and the tower across its width from nearer.
        SceneProps.CloserInTallWindows(placed, new Vector3(-0.95f, 2.6f, -3.8f), new Vector3(-0.95f, 1.7f, 0.3f));
        SceneProps.MainCamera(start.Position, start.EulerAngles, fitAspect: 1.45f);
        SceneProps.FloorAndBackdrop(new Vector3(-1f, 0f, 0f), 30f, 2f, Vector3.UnitZ);
        var floor = new SceneObject("FloorCollider").AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(30f, 1f, 30f);

        Level4Props.Table(new Vector3(TableRight - (TableLength / 2f), 0f, 0.3f), new Vector2(TableLength, 2.2f), m.Wood, m.WoodEdge);
        var character = Level4Props.Character(new Vector3(-1.1f, 0f, 2.1f), m.Shirt, m.Skin, m.Dark);

        var ghosts = new SceneObject[Outline.Length];
        for (int i = 0; i < Outline.Length; i++)
        {
            var (name, row, place) = Outline[i];
            ghosts[i] = Level4Props.GhostCup(name, GhostPosition(row, place), capsule: i < Level4Manager.CapsuleGhosts, m.GhostOutside, m.GhostWhite, m.LitRing);
            ghosts[i].AddComponent<LitPlacement>().ring = ghosts[i].Transform.Find("LitRing")!.SceneObject;
            ghosts[i].SetActive(i < GhostsShownAtStart);
        }

        var cups = new SceneObject[StackSize];
        for (int i = 0; i < StackSize; i++)
        {
            // Cups[0] is the top of the stack: the first one taken.
            float y = StackBase.Y + (Level4Props.CupHeight / 2f) + ((StackSize - 1 - i) * StackStep);
            cups[i] = Level4Props.Cup($"StackCup{i + 1}", new Vector3(StackBase.X, y, StackBase.Z), m.Red, m.White);
        }

        var hand = DraggableHand(m);
        var pickupHand = Level4Props.HandWithCup("HandPickup", CupPickup.PickupPosition, m.Skin, m.SkinShadow, m.Red, m.White);
        var stack = new SceneObject("CupStack");
        stack.Transform.Position = StackBase;
        stack.AddComponent<CupPickup>().HandPickup = pickupHand;

        var arrow = HintArrow(StackBase + new Vector3(0f, 1.25f, 0f), m.Gold);
        LooseCup(new Vector3(TableRight + 0.16f, Level4Props.TableTop + (Level4Props.CupHeight / 2f), 0.9f), m);

        var banner = SceneProps.Banner();
        SceneProps.LevelHint("Tap for a cup, then drag it onto the outline", banner);
        var manager = new SceneObject("Level4Manager").AddComponent<Level4Manager>();
        manager.SceneObject.AddComponent<TapSound>();
        var button = SceneProps.NextLevelButton(manager.nextLevelButton);
        manager.PlayerCharacter = character;
        manager.Hand = hand;
        manager.NextLevelButton = button;
        manager.Arrow = arrow;
        manager.StartCamTransform = start;
        manager.PlacingCamTransform = placing;
        manager.PlacedCamTranform = placed;
        manager.cupTowerGhost = ghosts;
        manager.Cups = cups;
        manager.greenCupMat_Ghost = m.GhostGreen;
        manager.redCupMat_Ghost = m.GhostRed;
        manager.whiteCupMat_Ghost = m.GhostWhite;
        manager.redCupMat = m.Red;
        manager.whiteCupMat = m.White;
        manager.feedbackSuccessfull = SceneProps.BannerPictures(SuccessWords, success: true);
        manager.feedbackFail = SceneProps.BannerPictures(FailureWords, success: false);
        manager.feedbackText = banner;
    }

    /// <summary>World centre of the ghost cup at a place of a row of the tower.</summary>
    public static Vector3 GhostPosition(int row, int place)
    {
        int count = 4 - row;
        float x = TowerBase.X + ((place - ((count - 1) / 2f)) * CupSpacing);
        float y = TowerBase.Y + (Level4Props.CupHeight / 2f) + (row * Level4Props.CupHeight);
        return new Vector3(x, y, TowerBase.Z);
    }

    /// <summary>
    /// The hand the player drags: a kinematic body, a trigger volume around the held cup that meets
    /// the ghost cups' triggers, and a grip plate in front of it (toward the camera, clear of the
    /// ghost triggers) that takes the pointer.
    /// </summary>
    private static SceneObject DraggableHand(Looks m)
    {
        var hand = Level4Props.HandWithCup("Hand", CupPickup.HandPosition, m.Skin, m.SkinShadow, m.Red, m.White);
        var handBody = hand.AddComponent<RigidBody>();
        handBody.IsKinematic = true;
        handBody.UseGravity = false;
        var handTrigger = hand.AddComponent<BoxCollider>();
        handTrigger.Size = Level4Props.HandTriggerSize;
        handTrigger.IsTrigger = true;
        var grip = new SceneObject("Grip", hand.Transform);
        grip.Transform.LocalPosition = new Vector3(0f, 0.12f, -0.45f);
        grip.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 0.05f);
        hand.AddComponent<Animator>().Controller = Level4Props.PlacingController();
        hand.AddComponent<HandMovement>();
        return hand;
    }

    /// <summary>A gold arrow pointing down at the stack: take a cup from here.</summary>
    private static SceneObject HintArrow(Vector3 tip, Material gold)
    {
        var arrow = new SceneObject("Arrow");
        arrow.Transform.Position = tip;
        var head = Level4Props.Part("Head", arrow.Transform, new Vector3(0f, 0.15f, 0f), Vector3.One, Meshes.Frustum(0.16f, 0f, 0.3f), gold);
        head.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);
        Level4Props.Part("Shaft", arrow.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0.2f, 0.1f), Meshes.Cylinder, gold);
        return arrow;
    }

    /// <summary>
    /// A cup teetering on the table's right end, most of its mouth over the edge: it holds still
    /// until the first press, then tips off and tumbles on the floor.
    /// </summary>
    private static void LooseCup(Vector3 position, Looks m)
    {
        var cup = Level4Props.Cup("LooseCup", position, m.Red, m.White);
        // Heavy for its size and braked in its turning, so the spin it is given every frame keeps it
        // tumbling at about a turn a second instead of flinging it off the table into the sky.
        var body = cup.AddComponent<RigidBody>();
        body.Mass = 20f;
        body.AngularDrag = 5f;
        cup.AddComponent<MeshCollider>().Mesh = Level4Props.CupMesh;
        cup.AddComponent<HandForce>();
    }

    private static Transform Pose(string name, Vector3 position, Vector3 lookAt)
    {
        var pose = new SceneObject(name);
        pose.Transform.Position = position;
        pose.Transform.LookAt(lookAt);
        return pose.Transform;
    }

    /// <summary>The materials of the scene.</summary>
    private sealed class Looks
    {
        public Material GhostOutside { get; } = new("CupOutside_GHOST", Palette.GhostWhite);

        public Material GhostGreen { get; } = new("CupGreen_GHOST", Palette.GhostGreen);

        public Material GhostRed { get; } = new("CupRed_GHOST", Palette.GhostRed);

        public Material GhostWhite { get; } = new("CupWhite_GHOST", Palette.GhostWhite);

        public Material Red { get; } = new("CupRed", Palette.CupRed);

        public Material White { get; } = new("CupWhite", Colors.White);

        public Material Wood { get; } = new("Wood", Palette.Wood);

        public Material WoodEdge { get; } = new("WoodEdge", Palette.WoodEdge);

        public Material Skin { get; } = new("Skin", Palette.Skin);

        public Material SkinShadow { get; } = new("SkinShadow", Palette.SkinShadow);

        public Material Shirt { get; } = new("Shirt", Palette.Shirt);

        public Material Dark { get; } = new("Dark", Palette.DarkProp);

        public Material Gold { get; } = new("Gold", Palette.Gold);

        public Material LitRing { get; } = new("LitRing", Palette.Success);
    }
}

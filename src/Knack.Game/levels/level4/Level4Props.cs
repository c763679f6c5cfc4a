using System.Numerics;
using Knack.Engine.Animation;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;

namespace Knack.Levels.Level4;

/// <summary>The repeated props of the cup tower scene: cups, hands, the character, the table.</summary>
internal static class Level4Props
{
    /// <summary>Height of a cup, metres; cups stand mouth down, so a row is one cup high.</summary>
    public const float CupHeight = 0.45f;

    /// <summary>Radius of a cup's mouth (its bottom as it stands), metres.</summary>
    public const float CupMouthRadius = 0.2f;

    /// <summary>Radius of a cup's base (its top as it stands), metres.</summary>
    public const float CupBaseRadius = 0.14f;

    /// <summary>Height of the table top's surface, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>
    /// A ghost cup's trigger volume: inside its own place in the outline, with a gap to each
    /// neighbour wider than the hand's trigger, so that the hand is over one ghost at a time.
    /// Deep, so that the hand's drag plane, tilted with the camera, meets every row.
    /// </summary>
    public static readonly Vector3 GhostTriggerSize = new(0.34f, 0.37f, 0.4f);

    /// <summary>The hand's trigger volume round the centre of the cup it carries: a small probe, long in depth.</summary>
    public static readonly Vector3 HandTriggerSize = new(0.04f, 0.04f, 0.6f);

    private const float RimTube = 0.012f;

    public static Mesh CupMesh => Meshes.Frustum(CupMouthRadius, CupBaseRadius, CupHeight);

    /// <summary>A low band round a cup's mouth, clear of the rim of a cup inside it.</summary>
    public static Mesh LitRingMesh
    {
        get
        {
            float y = -CupHeight / 2f;
            const float inner = CupMouthRadius + 0.07f, outer = CupMouthRadius + 0.095f;
            return Meshes.Lathe([new(inner, y), new(outer, y), new(outer, y + 0.1f), new(inner, y + 0.1f), new(inner, y)]);
        }
    }

    /// <summary>A band round the mouth, a little proud of the body, its underside a ring round the body's, not on it.</summary>
    public static Mesh RimMesh
    {
        get
        {
            float y = -CupHeight / 2f;
            return Meshes.Lathe(
            [
                new(CupMouthRadius, y),
                new(CupMouthRadius + RimTube, y),
                new(CupMouthRadius + RimTube, y + 0.03f),
                new(CupMouthRadius - 0.003f, y + 0.03f),
            ]);
        }
    }

    /// <summary>
    /// A cup standing mouth down with its centre at <paramref name="position"/>: the body drawn with
    /// slot 0, the rim band round its mouth with slot 1.
    /// </summary>
    public static SceneObject Cup(string name, Vector3 position, Material outside, Material inside, Transform? parent = null)
    {
        var cup = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        cup.Transform.Position = position;
        var renderer = cup.AddComponent<MeshRenderer>();
        renderer.SetParts(CupMesh, RimMesh);
        renderer.SharedMaterials = [outside, inside];
        return cup;
    }

    /// <summary>
    /// A ghost cup of the outline: tag "Cup", a box trigger the hand detects, a body that holds still
    /// until the collapse, and the solid collider it falls on (a capsule for the bottom row, the cup's
    /// mesh above).
    /// </summary>
    public static SceneObject GhostCup(string name, Vector3 position, bool capsule, Material outside, Material inside, Material litRing)
    {
        var ghost = Cup(name, position, outside, inside);

        // The carried cup covers the ghost it is over: a band round the ghost's mouth, wider than a
        // cup, shows the lit placement round the carried cup.
        var ring = new SceneObject("LitRing", ghost.Transform);
        Look(ring, LitRingMesh, litRing);
        ring.SetActive(false);
        ghost.Tag = HandMovement.CupTag;
        var trigger = ghost.AddComponent<BoxCollider>();
        trigger.Size = GhostTriggerSize;
        trigger.IsTrigger = true;
        var body = ghost.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 0.2f;
        if (capsule)
        {
            var collider = ghost.AddComponent<CapsuleCollider>();
            collider.Radius = CupBaseRadius + 0.02f;
            collider.Height = CupHeight;
        }
        else
        {
            ghost.AddComponent<MeshCollider>().Mesh = CupMesh;
        }

        return ghost;
    }

    /// <summary>
    /// A hand holding a cup. The object's origin is the held cup's centre; the palm, four fingers
    /// and a thumb sit on a "Rig" child above it, which the placing animation moves.
    /// </summary>
    public static SceneObject HandWithCup(string name, Vector3 position, Material skin, Material skinShadow, Material cupOutside, Material cupInside)
    {
        var hand = new SceneObject(name);
        hand.Transform.Position = position;
        var rig = new SceneObject("Rig", hand.Transform);
        Cup("HeldCup", Vector3.Zero, cupOutside, cupInside, rig.Transform).Transform.LocalPosition = Vector3.Zero;

        // The palm rests on the cup's base; the fingers wrap down its front, the thumb its side.
        float top = (CupHeight / 2f) + 0.05f;
        Part("Palm", rig.Transform, new Vector3(0f, top, 0f), new Vector3(0.32f, 0.1f, 0.3f), Meshes.Box, skin);
        for (int i = 0; i < 4; i++)
        {
            float x = -0.105f + (i * 0.07f);
            Part($"Finger{i + 1}", rig.Transform, new Vector3(x, top - 0.1f, -0.19f), new Vector3(0.06f, 0.1f, 0.06f), Meshes.Capsule, skinShadow);
        }

        var thumb = Part("Thumb", rig.Transform, new Vector3(-0.19f, top - 0.06f, -0.04f), new Vector3(0.065f, 0.08f, 0.065f), Meshes.Capsule, skinShadow);
        thumb.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -25f);
        return hand;
    }

    /// <summary>The character at the table: a capsule body in the shirt colour, a sphere head, two eyes.</summary>
    public static SceneObject Character(Vector3 feet, Material shirt, Material skin, Material dark)
    {
        var character = new SceneObject("PlayerCharacter");
        character.Transform.Position = feet;
        Part("Body", character.Transform, new Vector3(0f, 1f, 0f), new Vector3(0.62f, 0.6f, 0.45f), Meshes.Capsule, shirt);
        // The head sits down on the body's rounded top (which ends at 1.6 m), with no gap for a neck.
        Part("Head", character.Transform, new Vector3(0f, 1.8f, 0f), new Vector3(0.46f, 0.46f, 0.46f), Meshes.Sphere, skin);
        Part("LeftEye", character.Transform, new Vector3(-0.085f, 1.84f, -0.2f), new Vector3(0.06f, 0.075f, 0.04f), Meshes.Sphere, dark);
        Part("RightEye", character.Transform, new Vector3(0.085f, 1.84f, -0.2f), new Vector3(0.06f, 0.075f, 0.04f), Meshes.Sphere, dark);
        Part("Smile", character.Transform, new Vector3(0f, 1.72f, -0.205f), new Vector3(0.12f, 0.025f, 0.02f), Meshes.Box, dark);
        return character;
    }

    /// <summary>
    /// A table: a top whose surface is at <see cref="TableTop"/> and four legs, all solid, so that a
    /// cup rolling about on the floor stops at a leg instead of passing into it.
    /// </summary>
    public static SceneObject Table(Vector3 center, Vector2 size, Material wood, Material edge)
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(center.X, 0f, center.Z);
        var top = Part("Top", table.Transform, new Vector3(0f, TableTop - 0.05f, 0f), new Vector3(size.X, 0.1f, size.Y), Meshes.Box, wood);
        top.AddComponent<BoxCollider>();
        float lx = (size.X / 2f) - 0.12f;
        float lz = (size.Y / 2f) - 0.12f;
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -lx : lx, (TableTop - 0.1f) / 2f, i < 2 ? -lz : lz);
            var leg = Part($"Leg{i + 1}", table.Transform, at, new Vector3(0.1f, (TableTop - 0.1f) / 2f, 0.1f), Meshes.Cylinder, edge);

            // The cylinder mesh is two units tall.
            leg.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }

        return table;
    }

    /// <summary>
    /// The placing animation of the hand: the rig lowers the cup and lifts off again in 0.6 s; the
    /// default state holds the hand still, and switching the animator on plays the placing.
    /// </summary>
    public static AnimatorController PlacingController()
    {
        var clip = AnimationClip.Create("Place")
            .Path("Rig")
            .Position(0f, Vector3.Zero)
            .Position(0.3f, new Vector3(0f, -0.12f, 0f))
            .Position(0.6f, new Vector3(0f, 0.05f, 0f))
            .Build();
        var controller = new AnimatorController("HandPlacing");
        var idle = controller.AddState("Idle");
        var place = controller.AddState("Place", clip);
        controller.DefaultState = idle;
        controller.AddTransition(idle, place);
        return controller;
    }

    /// <summary>A child with a mesh, a local pose and one material.</summary>
    public static SceneObject Part(string name, Transform parent, Vector3 localPosition, Vector3 scale, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = scale;
        Look(part, mesh, material);
        return part;
    }

    public static void Look(SceneObject obj, Mesh mesh, params Material[] materials)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
    }
}

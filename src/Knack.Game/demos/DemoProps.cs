using System.Numerics;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;
using Knack.Engine.Rendering;
using Knack.Shell;
using Veltrace;
using Veltrace.Demos;

namespace Knack.Demos;

/// <summary>
/// The props both demonstration scenes share: crates that show their predicted paths, the cannon,
/// the ball it fires, its path line and the ghost ball that marks where the path first touches
/// something, the hint lines and the reload key.
/// </summary>
internal static class DemoProps
{
    /// <summary>Edge of a crate, metres.</summary>
    public const float CrateSize = 0.7f;

    /// <summary>Radius of the ball, metres.</summary>
    public const float BallRadius = 0.18f;

    /// <summary>Mass of the ball, kilograms: heavy enough to knock a pile of crates over.</summary>
    public const float BallMass = 3f;

    /// <summary>Mass of a crate, kilograms.</summary>
    public const float CrateMass = 1f;

    /// <summary>Fired balls kept in play; older ones go, so a long session stays light.</summary>
    public const int BallsKept = 16;

    public static readonly Material Wood = new("Wood", Palette.Wood);
    public static readonly Material WoodEdge = new("Wood edge", Palette.WoodEdge);
    public static readonly Material Dark = new("Dark prop", Palette.DarkProp);
    public static readonly Material Barrel = new("Cannon barrel", Palette.Shirt);
    public static readonly Material Brass = new("Cannon ring", Palette.Gold);
    public static readonly Material Ball = new("Ball", Palette.CupRed);
    public static readonly Material Ghost = new("Ghost ball", Palette.GhostWhite);
    public static readonly Material GhostRing = new("Ghost ring", Palette.Gold);

    private static readonly string[] HintLines = ["Hold to aim", "Let go to fire", "Press R to start over"];

    /// <summary>The three short hint lines at the top, short enough for a tall window.</summary>
    public static void Hints()
    {
        for (int i = 0; i < HintLines.Length; i++)
        {
            SceneProps.Hint(HintLines[i], 0.95f - (i * 0.05f), 0.04f);
        }
    }

    /// <summary>The object that reloads the scene on R.</summary>
    public static void ReloadKey() => new SceneObject("Reload On R").AddComponent<ReloadSceneOnKey>();

    /// <summary>A loose wooden crate with dark slats: a dynamic 3D prediction object whose path is drawn.</summary>
    public static SceneObject Crate3D(string name, Vector3 position, float yaw = 0f)
    {
        var crate = CrateLook(name, position, yaw);
        crate.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        crate.AddComponent<RigidBody>().Mass = CrateMass;
        crate.AddComponent<PredictionObject>();
        PathDrawer(crate);
        return crate;
    }

    /// <summary>A loose wooden crate in the x-y plane: a dynamic 2D prediction object whose path is drawn.</summary>
    public static SceneObject Crate2D(string name, Vector2 position)
    {
        var crate = CrateLook(name, new Vector3(position, 0f), 0f);
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(CrateSize);
        crate.AddComponent<RigidBody2D>().Mass = CrateMass;
        crate.AddComponent<PredictionObject>().Mode = PredictionPhysicsMode.Physics2D;
        PathDrawer(crate);
        return crate;
    }

    /// <summary>A static wooden box, a 3D prediction object so that predicted paths meet it.</summary>
    public static SceneObject Plank3D(string name, Vector3 position, Vector3 size, Vector3 euler, bool lip = true)
    {
        var plank = StaticLook(name, position, size, euler, lip);
        plank.AddComponent<BoxCollider>().Size = size;
        plank.AddComponent<PredictionObject>();
        return plank;
    }

    /// <summary>A static wooden box in the x-y plane (its depth only drawn), a 2D prediction object.</summary>
    public static SceneObject Plank2D(string name, Vector2 position, Vector3 size, float angle, bool lip = true)
    {
        var plank = StaticLook(name, new Vector3(position, 0f), size, new Vector3(0f, 0f, angle), lip);
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(size.X, size.Y);
        plank.AddComponent<PredictionObject>().Mode = PredictionPhysicsMode.Physics2D;
        return plank;
    }

    /// <summary>
    /// A cannon at <paramref name="position"/>: a dark stand on the floor, and the returned pivot, which
    /// the shooter turns, with a blue barrel along the aiming axis (<paramref name="aim"/>, local).
    /// Nothing of it collides, so balls leave it freely and the aim ray passes it.
    /// </summary>
    public static SceneObject Cannon(Vector3 position, Vector3 aim)
    {
        var stand = new SceneObject("Cannon stand");
        stand.Transform.Position = new Vector3(position.X, 0f, position.Z);
        SceneProps.Primitive("Stand foot", stand.Transform, Meshes.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.7f, 0.06f, 0.7f), Dark);
        SceneProps.Primitive("Stand post", stand.Transform, Meshes.Cylinder, new Vector3(0f, position.Y / 2f, 0f), new Vector3(0.22f, position.Y / 2f, 0.22f), Dark);

        var pivot = new SceneObject("Cannon");
        pivot.Transform.Position = position;
        SceneProps.Primitive("Breech", pivot.Transform, Meshes.Sphere, Vector3.Zero, new Vector3(0.42f), Barrel);
        var barrel = SceneProps.Primitive("Barrel", pivot.Transform, Meshes.Cylinder, aim * 0.35f, new Vector3(0.3f, 0.35f, 0.3f), Barrel);
        barrel.Transform.LocalRotation = FromYTo(aim);
        var muzzle = SceneProps.Primitive("Muzzle ring", pivot.Transform, Meshes.Cylinder, aim * 0.68f, new Vector3(0.36f, 0.04f, 0.36f), Brass);
        muzzle.Transform.LocalRotation = FromYTo(aim);
        var shot = pivot.AddComponent<AudioSource>();
        shot.Clip = Sounds.CannonShot;
        shot.Spatial = true;
        return pivot;
    }

    /// <summary>The line that shows the ball's predicted path: a gold band, empty until the first pass.</summary>
    public static LineRenderer PathLine()
    {
        var line = new SceneObject("Predicted Path").AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Width = 0.07f;
        line.Color = Palette.Gold;
        return line;
    }

    /// <summary>
    /// The ghost ball that marks where the predicted path first touches something, driven by an
    /// <see cref="ImpactMarker"/> that reads <paramref name="path"/>; hidden until then.
    /// </summary>
    public static void Marker(LineRenderer path, Transform launcher, Vector3 ringAxis)
    {
        var ghost = SceneProps.Primitive("Impact Ghost", null, Meshes.Sphere, Vector3.Zero, new Vector3(BallRadius * 2f), Ghost);
        var ring = SceneProps.Primitive("Impact Ring", ghost.Transform, Meshes.Torus(0.95f, 0.1f), Vector3.Zero, Vector3.One, GhostRing);
        ring.Transform.LocalRotation = FromYTo(ringAxis);
        ghost.SetActive(false);
        var impactMarker = new SceneObject("Impact Marker").AddComponent<ImpactMarker>();
        impactMarker.line = path;
        impactMarker.launcher = launcher;
        impactMarker.marker = ghost;
    }

    /// <summary>Keeps the newest <see cref="BallsKept"/> fired balls.</summary>
    public static void BallLimit() => new SceneObject("Ball Limit").AddComponent<ProjectileLimit>().kept = BallsKept;

    /// <summary>The ball template: a red sphere with a body of <see cref="BallMass"/>, a prediction object so fired balls are foreseen too.</summary>
    public static SceneObject BallTemplate3D(Vector3 position)
    {
        var ball = BallLook(position);
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        ball.AddComponent<RigidBody>().Mass = BallMass;
        ball.AddComponent<PredictionObject>();
        var sound = ball.AddComponent<ImpactSound>();
        sound.clip = Sounds.BallImpact;
        sound.spatial = true;
        return ball;
    }

    /// <summary>The ball template in the x-y plane.</summary>
    public static SceneObject BallTemplate2D(Vector3 position)
    {
        var ball = BallLook(position);
        ball.AddComponent<CircleCollider2D>().Radius = BallRadius;
        ball.AddComponent<RigidBody2D>().Mass = BallMass;
        ball.AddComponent<PredictionObject>().Mode = PredictionPhysicsMode.Physics2D;
        var sound = ball.AddComponent<ImpactSound>();
        sound.clip = Sounds.BallImpact;
        sound.spatial = true;
        return ball;
    }

    private static SceneObject BallLook(Vector3 position)
    {
        var ball = SceneObject.CreateTemplate("Ball");
        ball.Transform.Position = position;
        SceneProps.Primitive("Ball shell", ball.Transform, Meshes.Sphere, Vector3.Zero, new Vector3(BallRadius * 2f), Ball);
        return ball;
    }

    private static SceneObject CrateLook(string name, Vector3 position, float yaw)
    {
        var crate = new SceneObject(name);
        crate.Transform.Position = position;
        crate.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var t = crate.Transform;
        float s = CrateSize;
        SceneProps.Box("Crate body", t, Vector3.Zero, new Vector3(s), Wood);
        // Dark slats framing the four side faces, standing a hair proud of them. No face of one lies
        // in a face of another: the frame stops short of the crate's top and bottom, and the cross
        // stands prouder than the frame, so the depth test never has to pick between two of them.
        float slat = s * 0.14f;
        float proud = s + 0.01f;
        float shy = 0.004f;
        SceneProps.Box("Slat top", t, new Vector3(0f, (s - slat - shy) / 2f, 0f), new Vector3(proud, slat - shy, proud), WoodEdge);
        SceneProps.Box("Slat bottom", t, new Vector3(0f, -(s - slat - shy) / 2f, 0f), new Vector3(proud, slat - shy, proud), WoodEdge);
        SceneProps.Box("Slat cross", t, Vector3.Zero, new Vector3(proud + 0.01f, slat, proud + 0.01f), WoodEdge).Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return crate;
    }

    private static SceneObject StaticLook(string name, Vector3 position, Vector3 size, Vector3 euler, bool lip)
    {
        var plank = new SceneObject(name);
        plank.Transform.Position = position;
        plank.Transform.EulerAngles = euler;
        SceneProps.Box($"{name} body", plank.Transform, Vector3.Zero, size, Wood);
        if (lip)
        {
            // A darker cap along the top, so a wall's faces read apart from a distance.
            SceneProps.Box($"{name} lip", plank.Transform, new Vector3(0f, (size.Y / 2f) - 0.025f, 0f), new Vector3(size.X + 0.01f, 0.06f, size.Z + 0.01f), WoodEdge);
        }
        else
        {
            // Dark rails along the two long edges of a ramp or shelf, a hair proud of its sides.
            bool alongZ = size.Z >= size.X;
            var rail = alongZ ? new Vector3(0.08f, size.Y + 0.04f, size.Z + 0.01f) : new Vector3(size.X + 0.01f, size.Y + 0.04f, 0.08f);
            var offset = alongZ ? new Vector3((size.X / 2f) - 0.035f, 0f, 0f) : new Vector3(0f, 0f, (size.Z / 2f) - 0.035f);
            SceneProps.Box($"{name} rail 1", plank.Transform, offset, rail, WoodEdge);
            SceneProps.Box($"{name} rail 2", plank.Transform, -offset, rail, WoodEdge);
        }

        return plank;
    }

    private static void PathDrawer(SceneObject crate)
    {
        var line = crate.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Width = 0.06f;
        line.Color = Colors.White.WithAlpha(0.9f);
        // Hidden until a shooter shows every path while it predicts.
        line.Enabled = false;
        crate.AddComponent<TrajectoryPredictionDrawer>().Line = line;
    }

    /// <summary>The rotation that turns the local up axis (a cylinder's length) onto <paramref name="axis"/>.</summary>
    private static Quaternion FromYTo(Vector3 axis)
    {
        var a = Vector3.Normalize(axis);
        float dot = Vector3.Dot(Vector3.UnitY, a);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a)), MathF.Acos(dot)));
    }
}

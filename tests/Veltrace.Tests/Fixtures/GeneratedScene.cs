using System.Globalization;
using System.Numerics;
using System.Text;
using CsCheck;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace.Tests.Fixtures;

/// <summary>How a generated prediction object stands when the scene is built.</summary>
internal enum Placement
{
    /// <summary>Apart from the one before it.</summary>
    Loose,

    /// <summary>Beside the one before it, side to side.</summary>
    Touching,

    /// <summary>On top of the one before it.</summary>
    Stacked,
}

/// <summary>One generated prediction object: a box of any mass, size, scale and turn.</summary>
internal sealed record GeneratedBody(
    float Mass, Vector3 Size, Vector3 Scale, Vector3 Euler, Placement Placement, bool OnChild, bool Kinematic, Vector3 Velocity);

/// <summary>The launched template: a ball or a box whose centre of mass may sit off its origin.</summary>
internal sealed record GeneratedTemplate(float Mass, float Size, bool Box, Vector3 Offset, bool OnChild, Vector3 Spin);

/// <summary>
/// A generated prediction scene: a floor or a tilted ramp, prediction objects placed on it, a template
/// launched from the side at one of them (or anywhere), the passes aimed elsewhere before the compared
/// one, and the frame length the live scene runs at.
/// </summary>
internal sealed record GeneratedScene(
    bool TwoD, float Tilt, GeneratedBody[] Bodies, GeneratedTemplate Template, int Target, Vector3 Aim, float Speed,
    Vector3[] EarlierAims, int RestFrames, double Frame)
{
    /// <summary>Where the template stands when it is launched.</summary>
    public static readonly Vector3 Launcher = new(-2.5f, 1.6f, 0f);

    /// <summary>Scenes of one kind.</summary>
    public static Gen<GeneratedScene> Of(bool twoD, bool full)
    {
        var size = Gen.Float[0.2f, 1.5f];
        var scale = Gen.Select(Gen.Float[0.6f, 1.6f], Gen.Float[0.6f, 1.6f], Gen.Float[0.6f, 1.6f], (x, y, z) => new Vector3(x, y, twoD ? 1f : z));
        var euler = twoD
            ? Gen.Float[0f, 360f].Select(z => new Vector3(0f, 0f, z))
            : Gen.Select(Gen.Float[0f, 360f], Gen.Float[0f, 360f], Gen.Float[0f, 360f], (x, y, z) => new Vector3(x, y, z));
        var direction = twoD
            ? Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y) => new Vector3(x, y, 0f))
            : Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y, z) => new Vector3(x, y, z));
        var body = Gen.Select(
            Gen.Float[0.1f, 20f],
            Gen.Select(size, size, size, (x, y, z) => new Vector3(x, y, twoD ? 1f : z)),
            scale,
            euler,
            Gen.Enum<Placement>(),
            Gen.Bool,
            Gen.Int[0, 5].Select(k => k == 0),
            direction.Select(d => d * 2f),
            (mass, s, sc, e, p, child, kinematic, v) => new GeneratedBody(mass, s, sc, e, p, child, kinematic, kinematic ? v : Vector3.Zero));
        var spin = twoD
            ? Gen.Float[-900f, 900f].Select(w => new Vector3(0f, 0f, w))
            : Gen.Select(Gen.Float[-15f, 15f], Gen.Float[-15f, 15f], Gen.Float[-15f, 15f], (x, y, z) => new Vector3(x, y, z));
        var template = Gen.Select(
            Gen.Float[0.1f, 20f],
            Gen.Float[0.15f, 0.4f],
            Gen.Bool,
            direction.Select(d => d * 0.3f),
            Gen.Bool,
            spin,
            (mass, s, box, offset, child, w) => new GeneratedTemplate(mass, s, box, offset, child, w));
        var frame = Gen.Bool.Select(sixty => sixty ? 1.0 / 60.0 : 1.0 / 30.0);
        return Gen.Select(
            Gen.Int[0, 3].SelectMany(k => k == 0 ? Gen.Float[-20f, 20f] : Gen.Const(0f)),
            body.Array[1, 6],
            template,
            Gen.Int[-1, 5],
            direction,
            Gen.Float[2f, 10f],
            direction.Array[0, 2],
            Gen.Select(Gen.Int[0, 60], frame, (rest, f) => (rest, f)),
            (tilt, bodies, t, target, aim, speed, earlier, timing) =>
                full
                    ? new GeneratedScene(twoD, tilt, bodies, t, target, aim, speed, earlier, timing.rest, timing.f)
                    : Held(new GeneratedScene(twoD, tilt, bodies, t, target, aim, speed, earlier, timing.rest, timing.f)));
    }

    /// <summary>
    /// A 2D scene narrowed to one prediction object (besides the floor), everything else as generated:
    /// the space some once-failing scenes were found in, kept so that their seeds replay them.
    /// </summary>
    private static GeneratedScene Held(GeneratedScene scene) =>
        scene.TwoD ? scene with { Bodies = [scene.Bodies[0]] } : scene;

    /// <summary>The launch velocity of the compared pass and the real shot: at the target, or along the aim.</summary>
    public Vector3 Launch()
    {
        var direction = Target >= 0 && Target < Bodies.Length ? Positions()[Target] - Launcher + (Aim * 0.3f) : Aim;
        if (TwoD)
        {
            direction.Z = 0f;
        }

        return direction.LengthSquared() < 1e-6f ? new Vector3(Speed, 0f, 0f) : Vector3.Normalize(direction) * Speed;
    }

    /// <summary>Where each body stands when built: in a row along x from the floor's middle.</summary>
    public Vector3[] Positions()
    {
        var positions = new Vector3[Bodies.Length];
        float x = 0f;
        float top = 0f;
        float previousHalf = 0f;
        for (int i = 0; i < Bodies.Length; i++)
        {
            var b = Bodies[i];
            float half = 0.5f * MathF.Max(b.Size.X * b.Scale.X, b.Size.Y * b.Scale.Y) * (TwoD ? 1f : 1.2f);
            float y;
            if (i == 0 || b.Placement == Placement.Loose)
            {
                x = i == 0 ? 0f : x + previousHalf + half + 0.8f;
                y = half + 0.02f;
            }
            else if (b.Placement == Placement.Touching)
            {
                x += previousHalf + half;
                y = half + 0.02f;
            }
            else
            {
                y = top + half + 0.02f;
            }

            // A ramp's surface rises with x: every body starts above it.
            y += MathF.Max(0f, MathF.Tan(Tilt * MathF.PI / 180f) * x) + 0.05f;
            positions[i] = new Vector3(x, y, 0f);
            top = y + half;
            previousHalf = half;
        }

        return positions;
    }

    /// <summary>Builds the floor and the prediction objects into the scene being built.</summary>
    public void Build()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 0f, Tilt));
        if (TwoD)
        {
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        }
        else
        {
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }

        floor.AddComponent<PredictionObject>();
        var positions = Positions();
        for (int i = 0; i < Bodies.Length; i++)
        {
            var b = Bodies[i];
            var obj = new SceneObject($"Body {i}");
            obj.Transform.Position = positions[i];
            obj.Transform.Rotation = Rotations.FromEuler(b.Euler);
            obj.Transform.LocalScale = b.Scale;
            var holder = obj;
            if (b.OnChild)
            {
                holder = new SceneObject("Collider", obj.Transform);
                holder.Transform.LocalPosition = new Vector3(0.05f, -0.03f, 0f);
                holder.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0f, 0f, 10f));
            }

            if (TwoD)
            {
                holder.AddComponent<BoxCollider2D>().Size = new Vector2(b.Size.X, b.Size.Y);
                var body = obj.AddComponent<RigidBody2D>();
                body.Mass = b.Mass;
                body.IsKinematic = b.Kinematic;
                body.Velocity = new Vector2(b.Velocity.X, b.Velocity.Y);
            }
            else
            {
                holder.AddComponent<BoxCollider>().Size = b.Size;
                var body = obj.AddComponent<RigidBody>();
                body.Mass = b.Mass;
                body.IsKinematic = b.Kinematic;
                body.Velocity = b.Velocity;
            }

            obj.AddComponent<PredictionObject>();
        }
    }

    /// <summary>The template, made afresh outside any scene.</summary>
    public SceneObject MakeTemplate()
    {
        var t = Template;
        var ball = SceneObject.CreateTemplate("Shot");
        ball.Transform.Position = Launcher;
        var holder = t.OnChild ? new SceneObject("Shape", ball.Transform) : ball;
        if (t.OnChild)
        {
            holder.Transform.LocalPosition = t.Offset;
        }

        var offset = t.OnChild ? Vector3.Zero : t.Offset;
        if (TwoD)
        {
            Collider2D collider = t.Box
                ? holder.AddComponent<BoxCollider2D>().With(c => c.Size = new Vector2(t.Size, t.Size * 0.7f))
                : holder.AddComponent<CircleCollider2D>().With(c => c.Radius = t.Size * 0.5f);
            collider.Offset = new Vector2(offset.X, offset.Y);
            ball.AddComponent<RigidBody2D>().Mass = t.Mass;
        }
        else if (t.Box)
        {
            var box = holder.AddComponent<BoxCollider>();
            box.Size = new Vector3(t.Size, t.Size * 0.7f, t.Size * 0.8f);
            box.Center = offset;
            ball.AddComponent<RigidBody>().Mass = t.Mass;
        }
        else
        {
            var sphere = holder.AddComponent<SphereCollider>();
            sphere.Radius = t.Size * 0.5f;
            sphere.Center = offset;
            ball.AddComponent<RigidBody>().Mass = t.Mass;
        }

        return ball;
    }

    /// <summary>Gives a template instance or a real shot the velocity and spin of a launch.</summary>
    public void Fire(SceneObject shot, Vector3 velocity)
    {
        if (TwoD)
        {
            var body = shot.GetComponent<RigidBody2D>()!;
            body.Velocity = new Vector2(velocity.X, velocity.Y);
            body.AngularVelocity = Template.Spin.Z;
        }
        else
        {
            var body = shot.GetComponent<RigidBody>()!;
            body.Velocity = velocity;
            body.AngularVelocity = Template.Spin;
        }
    }

    /// <summary>The scene as a reader rebuilds it by hand.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{(TwoD ? "2D" : "3D")} scene, floor tilted {Tilt:R} deg, {RestFrames} frames of {Frame:R} s before the passes\n");
        for (int i = 0; i < Bodies.Length; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"  body {i}: {Bodies[i]} at {Positions()[i]}\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"  template: {Template}\n");
        text.Append(CultureInfo.InvariantCulture, $"  earlier aims: [{string.Join(", ", EarlierAims)}], target {Target}, aim {Aim}, speed {Speed:R}: launch {Launch()}");
        return text.ToString();
    }
}

/// <summary>Small helpers for building generated scenes.</summary>
internal static class BuildExtensions
{
    /// <summary>Applies <paramref name="set"/> to <paramref name="item"/> and returns it.</summary>
    public static T With<T>(this T item, Action<T> set)
    {
        set(item);
        return item;
    }
}

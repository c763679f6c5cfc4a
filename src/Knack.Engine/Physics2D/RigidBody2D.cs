using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>
/// A 2D rigid body in the x-y plane. Rotation in degrees about z (counter-clockwise), angular velocity
/// in degrees per second. Gravity, forces and drag act as exact velocity changes right before each
/// step; transforms are written after it; a written transform moves the body with its velocities kept.
/// A pose written here wakes the body at once and reaches its world with the transform, before the
/// world's next step: several writes in a row move the Aether body once.
/// </summary>
/// <remarks>
/// Read and write it on the thread that runs its host: its world steps there, in a frame's fixed steps or in a
/// run-time scene's <see cref="PhysicsScene2D.Simulate"/>, never concurrently.
/// </remarks>
[OnePerObject]
public sealed partial class RigidBody2D : Component
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    [SceneField]
    private float mass = 1f;

    [SceneField]
    private float drag;

    [SceneField]
    private float angularDrag = 0.05f;

    [SceneField]
    private float gravityScale = 1f;

    [SceneField]
    private float bounciness;

    [SceneField]
    private bool isKinematic;

    private Vector2 velocity;
    private float angularVelocity;
    private Vector2 force;
    private Vector2 impulse;
    private float torque;
    private float angularImpulse;
    private Vector3 syncedPosition;
    private Quaternion syncedRotation;

    // The angle the last pose write of a root transform turned into its rotation, and the rotation that
    // left: while the body keeps that angle and the transform that rotation, the rotation is not made again.
    private float writtenAngle = float.NaN;
    private Quaternion writtenRotation;

    /// <summary>World position in the x-y plane, metres.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            Transform.Position = new Vector3(value, Transform.Position.Z);
            WakeUp();
        }
    }

    /// <summary>Angle about z in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => AngleOf(Transform.Rotation) * DegreesPerRadian;
        set
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value / DegreesPerRadian);
            WakeUp();
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } body ? Shapes2D.FromAether(body.LinearVelocity) : velocity;
        set
        {
            velocity = value;
            if (Body is { } body)
            {
                body.LinearVelocity = Shapes2D.ToAether(value);
                body.Awake = true;
                World!.Stir();
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => (Body is { } body ? body.AngularVelocity : angularVelocity) * DegreesPerRadian;
        set
        {
            angularVelocity = value / DegreesPerRadian;
            if (Body is { } body)
            {
                body.AngularVelocity = angularVelocity;
                body.Awake = true;
                World!.Stir();
            }
        }
    }

    /// <summary>Mass in kilograms.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The mass is not positive and finite.</exception>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            }

            mass = value;
            MassFitted = false;
            World?.MarkDirty();
        }
    }

    /// <summary>Linear drag per second: each step scales the velocity by 1 - drag * dt.</summary>
    public float Drag
    {
        get => drag;
        set => drag = Math.Max(0f, value);
    }

    /// <summary>
    /// Angular drag per second, applied like <see cref="Drag"/> to the angular velocity; negative values count
    /// as 0.
    /// </summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = Math.Max(0f, value);
    }

    /// <summary>
    /// How much of its speed into a contact the body takes back out, from 0 (none) to 1 (all); a contact
    /// takes the larger of its two sides' values, and a static collider's is 0. A contact keeps the
    /// value it began with.
    /// </summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            if (Body is { } body)
            {
                SetRestitution(body);
            }
        }
    }

    /// <summary>Multiplies gravity for this body; 0 switches it off.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            WakeUp();
        }
    }

    /// <summary>Whether gravity acts on the body (a gravity scale other than 0).</summary>
    public bool UseGravity
    {
        get => gravityScale != 0f;
        set => GravityScale = value ? 1f : 0f;
    }

    /// <summary>A kinematic body ignores gravity and forces; a body turned dynamic starts at rest.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            if (!value)
            {
                Velocity = Vector2.Zero;
                AngularVelocity = 0f;
            }

            force = impulse = Vector2.Zero;
            torque = angularImpulse = 0f;
            MassFitted = false;
            if (Body is { } body)
            {
                body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                body.Awake = true;
                World?.MarkDirty();
            }
        }
    }

    /// <summary>Whether the body is in a world and asleep (at rest, not simulated until something wakes it).</summary>
    public bool IsSleeping => Body is { Awake: false };

    internal Body? Body { get; set; }

    internal PhysicsWorld2D? World { get; set; }

    internal bool NeedsFixtures { get; set; } = true;

    /// <summary>Whether the Aether body's mass and inertia were fitted since its fixtures, mass or kind last changed.</summary>
    internal bool MassFitted { get; set; }

    /// <summary>The number of the last step of its world that found this body awake (-1 when none has).</summary>
    internal long AwakeAtStep { get; set; } = -1;

    /// <summary>The world that keeps this deactivated body's Aether body for its return, if any.</summary>
    internal PhysicsWorld2D? ParkedIn { get; set; }

    internal Body? ParkedBody { get; set; }

    /// <summary>The angular velocity, radians per second, kept while the body is out of its world.</summary>
    internal float ParkedTurning => angularVelocity;

    /// <summary>Colliders whose fixtures wait on the parked body for its return.</summary>
    internal List<Collider2D> KeptColliders { get; } = [];

    /// <summary>Fixtures of colliders that left while the body was parked, taken off when it returns.</summary>
    internal List<Fixture> StaleFixtures { get; } = [];

    /// <summary>The contact pairs found by the last mirror of this copy body, if it is one.</summary>
    internal TwinContacts? TwinContacts { get; set; }

    /// <summary>Adds a force or impulse, world axes, for the next step; kinematic bodies ignore it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> is not a known force mode.</exception>
    public void AddForce(Vector2 value, ForceMode2D mode = ForceMode2D.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode2D.Force:
                force += value;
                break;
            case ForceMode2D.Impulse:
                impulse += value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>Adds a torque (N m, or N m s as an impulse) about z for the next step.</summary>
    public void AddTorque(float value, ForceMode2D mode = ForceMode2D.Force)
    {
        if (isKinematic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            angularImpulse += value;
        }
        else
        {
            torque += value;
        }

        WakeUp();
    }

    /// <summary>Wakes the body if it sleeps in a world; any write to its state does this too.</summary>
    public void WakeUp()
    {
        if (Body is { } body)
        {
            body.Awake = true;
            World!.Stir();
        }
    }

    /// <summary>
    /// Makes this body, a copy of <paramref name="original"/> living in another world and already given
    /// its pose and velocities, go on exactly as the original will: it takes over the pose and velocities
    /// to the last bit as the original's world holds them, the original's rest (asleep, or the time it
    /// has been still) and the contacts its world remembers for it, wherever the other collider of such
    /// a contact has a copy in this body's world. The original's world is only read. Does nothing when either body is out of physics or both share a world.
    /// </summary>
    public void MirrorRestAndContacts(RigidBody2D original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (World is { } world && original.World is { } source && !ReferenceEquals(world, source))
        {
            world.Mirror(this, original, source);
        }
    }

    internal static float AngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    internal override void EngineActivate() => PhysicsModule2D.For(SceneObject)?.World2DFor(SceneObject.Scene)?.AddBody(this);

    internal override void EngineDeactivate() => World?.ParkBody(this);

    internal override void EngineDestroy()
    {
        World?.RemoveBody(this);
        ParkedIn?.ReleaseParked(this);
    }

    internal override void EngineSceneChanged(Scene from, Scene to)
    {
        World?.RemoveBody(this);
        PhysicsModule2D.For(SceneObject)?.World2DFor(to)?.AddBody(this);
    }
}

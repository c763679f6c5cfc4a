using System.Numerics;
using Jitter2.Dynamics;
using Knack.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>
/// A 3D rigid body. Its colliders are those on its object and on descendants without a body of their
/// own. Gravity, forces, torques and drag act as exact velocity changes right before each step of the
/// body's world; after the step the transform is written from the body. Writing the transform (from
/// code, a tween, an animator or a parent) moves the body there before the next step and keeps its
/// velocities. State written while the body is out of physics is kept for when it comes back.
/// </summary>
/// <remarks>
/// Read and write it on the thread that runs its host: its world steps there, in a frame's fixed steps or in a
/// run-time scene's <see cref="PhysicsScene.Simulate"/>, never concurrently.
/// </remarks>
[OnePerObject]
public sealed partial class RigidBody : Component
{
    [SceneField]
    private float mass = 1f;

    [SceneField]
    private float drag;

    [SceneField]
    private float angularDrag = 0.05f;

    [SceneField]
    private float bounciness;

    [SceneField]
    private bool useGravity = true;

    [SceneField]
    private bool isKinematic;

    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 force;
    private Vector3 impulse;
    private Vector3 velocityChange;
    private Vector3 acceleration;
    private Vector3 torque;
    private Vector3 angularImpulse;
    private Vector3 angularVelocityChange;
    private Vector3 angularAcceleration;
    private Vector3 syncedPosition;
    private Quaternion syncedRotation;

    /// <summary>World position in metres (the object's pivot). Setting it moves the body at once and wakes it.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            PushPose();
        }
    }

    /// <summary>World rotation. Setting it turns the body at once and wakes it.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PushPose();
        }
    }

    /// <summary>Linear velocity in metres per second, world axes.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? (Vector3)body.Velocity : velocity;
        set
        {
            velocity = value;
            if (Body is { } body)
            {
                body.Velocity = value;
                Wake(body);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? (Vector3)body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } body)
            {
                body.AngularVelocity = value;
                Wake(body);
            }
        }
    }

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes.</summary>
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
            World?.MarkDirty();
        }
    }

    /// <summary>Linear drag per second: each step scales the velocity by 1 - drag * dt (never below 0).</summary>
    public float Drag
    {
        get => drag;
        set => drag = Math.Max(0f, value);
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the angular velocity.</summary>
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
                body.Restitution = bounciness;
            }
        }
    }

    /// <summary>Whether gravity (<see cref="PhysicsQueries.Gravity"/>) acts on the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            WakeUp();
        }
    }

    /// <summary>
    /// A kinematic body ignores gravity and forces and moves only by its velocity or its transform,
    /// pushing dynamic bodies aside. A body turned dynamic starts at rest.
    /// </summary>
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
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }

            ClearForces();
            if (Body is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Wake(body);
                World?.MarkBodyDirty(this);
            }
        }
    }

    /// <summary>True while the body rests and its world skips it.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>The position of the centre of mass in world space, metres.</summary>
    public Vector3 WorldCenterOfMass => Body is { } body ? body.Position : Transform.Position;

    internal JitterBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>The world that keeps this deactivated body's Jitter body for its return, if any.</summary>
    internal PhysicsWorld? ParkedIn { get; set; }

    internal JitterBody? ParkedBody { get; set; }

    /// <summary>Centre of mass in the object's local frame; the Jitter body sits there.</summary>
    internal Vector3 CenterOfMass { get; set; }

    /// <summary>Colliders built into the Jitter body and the shape versions they were built at.</summary>
    internal List<(Collider Collider, int Version)> BuiltColliders { get; } = [];

    internal List<Collider> PendingColliders { get; } = [];

    internal bool BuiltKinematic { get; set; }

    internal float BuiltMass { get; set; }

    /// <summary>Whether the built shapes have volume to take the inertia from.</summary>
    internal bool HasMassiveShapes { get; set; }

    /// <summary>The body's place in its world's list of bodies, as the world's last rebuild numbered them.</summary>
    internal int WorldIndex { get; set; }

    /// <summary>Whether this body is a copy of a body of a live object (not of a template).</summary>
    internal bool IsLiveCopy { get; private set; }

    /// <summary>
    /// The original body the last mirror into this copy read, and the counts of what may change contacts
    /// in both worlds when it was done (see <see cref="PhysicsWorld.Mirror"/>).
    /// </summary>
    internal JitterBody? MirroredOriginal { get; set; }

    internal long MirroredSourceChanges { get; set; } = -1;

    internal long MirroredCopyChanges { get; set; } = -1;

    /// <summary>The notes of its world that hold this body as moved (see <see cref="PhysicsWorld.NoteMoved(RigidBody)"/>).</summary>
    internal long NotedIn { get; set; } = -1;

    /// <summary>
    /// Adds a force or impulse through the centre of mass, world axes, for the next step of the body's
    /// world (then cleared). Kinematic bodies ignore it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> is not a known force mode.</exception>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                force += value;
                break;
            case ForceMode.Impulse:
                impulse += value;
                break;
            case ForceMode.VelocityChange:
                velocityChange += value;
                break;
            case ForceMode.Acceleration:
                acceleration += value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>
    /// Adds a torque about world axes for the next step: continuous (N m) and impulse (N m s) act
    /// through the world inverse inertia; velocity change (rad/s) and acceleration (rad/s²) ignore it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> is not a known force mode.</exception>
    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                torque += value;
                break;
            case ForceMode.Impulse:
                angularImpulse += value;
                break;
            case ForceMode.VelocityChange:
                angularVelocityChange += value;
                break;
            case ForceMode.Acceleration:
                angularAcceleration += value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        WakeUp();
    }

    /// <summary>
    /// Makes this body, a copy of <paramref name="original"/> living in another world and already given
    /// its pose and velocities, go on exactly as the original will: it takes over the original's rest
    /// (asleep, or the time it has been still) and the contacts its world remembers for it, wherever the
    /// other collider of such a contact has a copy in this body's world. The original's world is only
    /// read. Does nothing when either body is out of physics or both share a world.
    /// </summary>
    public void MirrorRestAndContacts(RigidBody original)
    {
        ArgumentNullException.ThrowIfNull(original);
        World?.Mirror(this, original);
    }

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp()
    {
        if (Body is { } body)
        {
            Wake(body);
        }
    }

    internal override void EngineCopiedFrom(Component source) => IsLiveCopy = !source.SceneObject.IsTemplate;

    internal override void EngineActivate() => PhysicsModule.For(SceneObject)?.WorldFor(SceneObject.Scene)?.AddBody(this);

    internal override void EnginePhysicsMoved() => World?.NoteMoved(this);

    internal override void EngineDeactivate() => World?.ParkBody(this);

    internal override void EngineDestroy()
    {
        World?.RemoveBody(this);
        ParkedIn?.ReleaseParked(this);
    }

    internal override void EngineSceneChanged(Scene from, Scene to)
    {
        World?.RemoveBody(this);
        PhysicsModule.For(SceneObject)?.WorldFor(to)?.AddBody(this);
    }
}

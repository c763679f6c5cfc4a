using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

// The part of a rigid body its world drives: its Jitter body made and dropped, and the pose, forces
// and velocities that go to and from it around a step.
public sealed partial class RigidBody
{
    /// <summary>Makes the Jitter body of this component in <paramref name="world"/>, from the kept state.</summary>
    internal void Attach(PhysicsWorld world, JitterBody body)
    {
        World = world;
        Body = body;
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.Restitution = bounciness;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        CenterOfMass = Vector3.Zero;
        syncedPosition = Transform.Position;
        syncedRotation = Transform.Rotation;
        body.Position = syncedPosition;
        body.Orientation = syncedRotation;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
        BuiltColliders.Clear();
        BuiltMass = float.NaN;
    }

    /// <summary>Keeps the state of the Jitter body before it goes away.</summary>
    internal void Detach()
    {
        if (Body is { } body)
        {
            velocity = body.Velocity;
            angularVelocity = body.AngularVelocity;
        }

        Body = null;
        World = null;
        BuiltColliders.Clear();
    }

    /// <summary>Moves the Jitter body to its transform when something else moved the transform.</summary>
    internal void SyncFromTransform()
    {
        var body = Body!;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position == syncedPosition && rotation == syncedRotation)
        {
            return;
        }

        Place(body, position, rotation);
    }

    /// <summary>Applies gravity, forces, torques and drag as velocity changes for a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyForces(float dt, Vector3 gravity)
    {
        var body = Body!;
        if (isKinematic)
        {
            return;
        }

        bool pending = force != Vector3.Zero || impulse != Vector3.Zero || velocityChange != Vector3.Zero
            || acceleration != Vector3.Zero || torque != Vector3.Zero || angularImpulse != Vector3.Zero
            || angularVelocityChange != Vector3.Zero || angularAcceleration != Vector3.Zero;
        if (!body.IsActive && !pending)
        {
            return;
        }

        Vector3 v = body.Velocity;
        v += ((force * dt) + impulse) / mass;
        v += velocityChange + (acceleration * dt);
        if (useGravity)
        {
            v += gravity * dt;
        }

        if (drag > 0f)
        {
            v *= MathF.Max(0f, 1f - (drag * dt));
        }

        Vector3 w = body.AngularVelocity;
        if (torque != Vector3.Zero || angularImpulse != Vector3.Zero)
        {
            w += MultiplyInverseInertia(body, (torque * dt) + angularImpulse);
        }

        w += angularVelocityChange + (angularAcceleration * dt);
        if (angularDrag > 0f)
        {
            w *= MathF.Max(0f, 1f - (angularDrag * dt));
        }

        // Written into the body's data: the property setters would also restart its sleep timer.
        ref var data = ref body.Data;
        data.Velocity = v;
        data.AngularVelocity = w;
        ClearForces();
    }

    /// <summary>Writes the body's pose to the transform and keeps what the transform reads back.</summary>
    internal void WriteTransform()
    {
        var body = Body!;
        Quaternion rotation = body.Orientation;
        Vector3 position = (Vector3)body.Position - Vector3.Transform(CenterOfMass, rotation);
        var transform = Transform;
        transform.SetPositionAndRotation(position, rotation);
        syncedPosition = transform.Position;
        syncedRotation = transform.Rotation;
    }

    /// <summary>
    /// A body the step left asleep was not moved by it, so the gravity and forces applied before the
    /// step never acted: it rests, and reads (and wakes) with zero velocities.
    /// </summary>
    internal void SettleAsleep()
    {
        ref var data = ref Body!.Data;
        if (data.Velocity != JVector.Zero || data.AngularVelocity != JVector.Zero)
        {
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Re-places the Jitter body after its centre of mass moved.</summary>
    internal void PlaceAtTransform()
    {
        if (Body is { } body)
        {
            Place(body, Transform.Position, Transform.Rotation);
        }
    }

    private void Wake(JitterBody body)
    {
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }

        // Jitter takes a woken body into its active set only in its next step: the world must not
        // take itself for resting before then.
        World?.Stir();
    }

    private static Vector3 MultiplyInverseInertia(JitterBody body, Vector3 v)
    {
        ref readonly JSymmetricMatrix m = ref body.Data.InverseInertiaWorld;
        return new Vector3(
            (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z),
            (m.M12 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z),
            (m.M13 * v.X) + (m.M23 * v.Y) + (m.M33 * v.Z));
    }

    private void Place(JitterBody body, Vector3 position, Quaternion rotation)
    {
        syncedPosition = position;
        syncedRotation = rotation;
        var center = position + Vector3.Transform(CenterOfMass, rotation);

        // Writing the pose the body already has would still move it in the broad phase and drop the
        // contacts it rests on; it is only woken.
        if ((Vector3)body.Position != center || (Quaternion)body.Orientation != rotation)
        {
            body.Position = center;
            body.Orientation = rotation;
        }

        Wake(body);
    }

    private void PushPose()
    {
        if (Body is { } body)
        {
            Place(body, Transform.Position, Transform.Rotation);
        }
    }

    private void ClearForces()
    {
        force = impulse = velocityChange = acceleration = Vector3.Zero;
        torque = angularImpulse = angularVelocityChange = angularAcceleration = Vector3.Zero;
    }
}

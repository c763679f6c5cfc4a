using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

// The part of a 2D rigid body its world drives: its Aether body made and dropped, and the pose, forces
// and velocities that go to and from it around a step.
public sealed partial class RigidBody2D
{
    internal void Attach(PhysicsWorld2D world, Body body)
    {
        World = world;
        Body = body;
        body.Tag = this;
        body.BodyType = isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        body.IgnoreGravity = true;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        SetRestitution(body);
        NeedsFixtures = true;
        MassFitted = false;
        AwakeAtStep = -1;
        TwinContacts?.Forget();
        Place(body);
        body.LinearVelocity = Shapes2D.ToAether(velocity);
        body.AngularVelocity = angularVelocity;
    }

    /// <summary>Gives every fixture on the body this body's bounciness (new fixtures take it as they are made).</summary>
    private void SetRestitution(Body body)
    {
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Restitution = bounciness;
        }
    }

    internal void Detach()
    {
        if (Body is { } body)
        {
            velocity = Shapes2D.FromAether(body.LinearVelocity);
            angularVelocity = body.AngularVelocity;
        }

        Body = null;
        World = null;
    }

    /// <summary>The Aether body stands where the transform says: the next step leaves its pose alone.</summary>
    internal void MarkSynced()
    {
        var t = Transform;
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
    }

    /// <summary>Moves the Aether body to the transform's pose when the transform was written since.</summary>
    internal void SyncFromTransform()
    {
        var t = Transform;
        if (t.Position != syncedPosition || t.Rotation != syncedRotation)
        {
            Place(Body!);
        }
    }

    internal void ApplyForces(float dt, Vector2 gravity)
    {
        var body = Body!;
        if (isKinematic)
        {
            return;
        }

        bool pending = force != Vector2.Zero || impulse != Vector2.Zero || torque != 0f || angularImpulse != 0f;
        if (!body.Awake && !pending)
        {
            return;
        }

        var v = Shapes2D.FromAether(body.LinearVelocity);
        v += ((force * dt) + impulse) / mass;
        v += gravity * gravityScale * dt;
        if (drag > 0f)
        {
            v *= MathF.Max(0f, 1f - (drag * dt));
        }

        float w = body.AngularVelocity;
        if ((torque != 0f || angularImpulse != 0f) && body.Inertia > 0f)
        {
            w += ((torque * dt) + angularImpulse) / body.Inertia;
        }

        if (angularDrag > 0f)
        {
            w *= MathF.Max(0f, 1f - (angularDrag * dt));
        }

        body.LinearVelocity = Shapes2D.ToAether(v);
        body.AngularVelocity = w;
        force = impulse = Vector2.Zero;
        torque = angularImpulse = 0f;
    }

    internal void WriteTransform()
    {
        var body = Body!;
        var t = Transform;
        var p = body.Position;
        float angle = body.Rotation;
        var position = new Vector3(p.X, p.Y, t.Position.Z);
        if (t.Parent is null && ExactBits.Same(angle, writtenAngle) && ExactBits.Same(t.LocalRotation, writtenRotation))
        {
            t.Position = position;
        }
        else
        {
            t.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
            writtenAngle = t.Parent is null ? angle : float.NaN;
            writtenRotation = t.LocalRotation;
        }

        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
    }

    private void Place(Body body)
    {
        var t = Transform;
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
        body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(syncedPosition.X, syncedPosition.Y), AngleOf(syncedRotation));
        body.Awake = true;
        World?.Stir();
    }
}

namespace Knack.Engine.Physics2D;

/// <summary>Bodies and colliders joining and leaving the world, parked and brought back.</summary>
internal sealed partial class PhysicsWorld2D
{
    public void AddBody(RigidBody2D body)
    {
        if (IsDisposed || body.World is not null)
        {
            return;
        }

        if (body.ParkedIn is { } other && !ReferenceEquals(other, this))
        {
            other.ReleaseParked(body);
        }

        if (body.ParkedIn is not null)
        {
            // Back from a deactivation: the kept body, with the fixtures its colliders kept on it.
            var kept = body.ParkedBody!;
            body.ParkedIn = null;
            body.ParkedBody = null;

            // The library adds a body at the pose it holds and at once pairs it with whatever overlaps
            // it there, waking those bodies: left at the pose it was parked in, a body brought back
            // elsewhere would wake its old neighbours, as a new body would not.
            var pose = body.Transform;
            kept.Position = new nkast.Aether.Physics2D.Common.Vector2(pose.Position.X, pose.Position.Y);
            kept.Rotation = RigidBody2D.AngleOf(pose.Rotation);

            // Its mass is fitted again before its next step. A new body's centre of mass starts at its
            // origin, and that fitting carries the centre to its place as the body turns: a body parked
            // at rest starts so too, or a turn given to it now would carry its centre unlike a new one's.
            // A body parked turning keeps its centre, and with it the velocity it was parked with.
            if (body.ParkedTurning == 0f)
            {
                kept.LocalCenter = nkast.Aether.Physics2D.Common.Vector2.Zero;
            }

            world.Add(kept);
            foreach (var stale in body.StaleFixtures)
            {
                kept.Remove(stale);
            }

            body.StaleFixtures.Clear();
            body.Attach(this, kept);
            bodies.Add(body);
            body.Transform.CountPhysics2DUser(1);
            MarkChanged();
            return;
        }

        var aether = world.CreateBody();
        body.Attach(this, aether);
        bodies.Add(body);
        body.Transform.CountPhysics2DUser(1);

        // Colliders that were static until now and belong to this body are found by the rebuild (their
        // fixtures sit on another body); the others keep their fixtures and the contacts they carry.
        MarkDirty();
    }

    /// <summary>
    /// Takes a deactivated body out of the world, keeping its Aether body and the fixtures of its
    /// colliders for when it comes back: deactivating and activating allocates nothing.
    /// </summary>
    public void ParkBody(RigidBody2D body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var aether = body.Body!;
        for (int i = 0; i < colliders.Count && stillOverlaps.Count > 0; i++)
        {
            var collider = colliders[i];
            if (collider.Fixtures.Count > 0 && collider.OwnBody is null && ReferenceEquals(collider.Fixtures[0].Body, aether))
            {
                ForgetStillOverlaps(collider);
            }
        }

        body.Detach();
        world.Remove(aether);
        body.ParkedIn = this;
        body.ParkedBody = aether;
        if (bodies.Remove(body))
        {
            body.Transform.CountPhysics2DUser(-1);
        }

        MarkChanged();
    }

    /// <summary>Lets go of the body kept for a deactivated body, and of the fixtures kept on it.</summary>
    public void ReleaseParked(RigidBody2D body)
    {
        if (!ReferenceEquals(body.ParkedIn, this))
        {
            return;
        }

        // Colliders left behind on the released body need the next rebuild to find them.
        fullRebuild = true;
        body.ParkedIn = null;
        body.ParkedBody = null;
        body.StaleFixtures.Clear();
        for (int i = body.KeptColliders.Count - 1; i >= 0; i--)
        {
            DropKept(body.KeptColliders[i]);
        }
    }

    /// <summary>Takes the fixtures a collider kept on a parked body off it, for good.</summary>
    public void DropKept(Collider2D collider)
    {
        if (!ReferenceEquals(collider.KeptIn, this))
        {
            return;
        }

        var owner = collider.KeptOn!;
        owner.KeptColliders.Remove(collider);
        collider.KeptOn = null;
        collider.KeptIn = null;
        foreach (var fixture in collider.Fixtures)
        {
            fixture.OnSeparation -= onSeparation;
            if (fixture.Body is { World: not null } body)
            {
                body.Remove(fixture);
                UnfitMass(body);
            }
            else if (owner.ParkedBody is not null && ReferenceEquals(fixture.Body, owner.ParkedBody))
            {
                // The library takes a fixture off only a body in a world: done when the body returns.
                owner.StaleFixtures.Add(fixture);
            }
        }

        CopiesChanged(collider);
        collider.Fixtures.Clear();
        collider.BuiltVersion = -1;
    }

    public void RemoveBody(RigidBody2D body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var aether = body.Body!;
        foreach (var collider in colliders)
        {
            if (collider.Fixtures.Count > 0 && ReferenceEquals(collider.Fixtures[0].Body, aether))
            {
                ForgetStillOverlaps(collider);
                CopiesChanged(collider);
                collider.Fixtures.Clear();
                collider.BuiltVersion = -1;
            }
        }

        body.Detach();
        if (!IsDisposed)
        {
            world.Remove(aether);
        }

        if (bodies.Remove(body))
        {
            body.Transform.CountPhysics2DUser(-1);
        }

        MarkDirty();
    }

    public void AddCollider(Collider2D collider)
    {
        if (IsDisposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        if (ReferenceEquals(collider.KeptIn, this))
        {
            // Its fixtures wait on its parked body; the rebuild keeps them if they are still right.
            collider.KeptOn!.KeptColliders.Remove(collider);
            collider.KeptOn = null;
            collider.KeptIn = null;
            if (returning.Contains(collider))
            {
                fullRebuild = true;
            }

            returning.Add(collider);
        }
        else
        {
            collider.KeptIn?.DropKept(collider);
            collider.BuiltVersion = -1;
            fullRebuild = true;
        }

        colliders.Add(collider);
        collider.Transform.CountPhysics2DUser(1);
        CopiesChanged(collider);
        // A template's collider is never in a world, so no contact asks for its copies.
        if (collider.CopySource is { } source && !collider.CopiedFromTemplate && copies.TryAdd(source, collider))
        {
            source.CopiesIn = this;
            source.FirstCopy = collider;
        }

        MarkChanged();
    }

    public void RemoveCollider(Collider2D collider)
    {
        if (!ReferenceEquals(collider.World, this))
        {
            return;
        }

        if (KeptWithItsBody(collider) is { } owner)
        {
            // Its body goes out of play in the same deactivation: the fixtures stay on it.
            ForgetStillOverlaps(collider);
            collider.KeptOn = owner;
            collider.KeptIn = this;
            owner.KeptColliders.Add(collider);
        }
        else
        {
            ClearFixtures(collider);
            fullRebuild = true;
        }

        collider.World = null;
        CopiesChanged(collider);
        if (colliders.Remove(collider))
        {
            collider.Transform.CountPhysics2DUser(-1);
            ForgetCopy(collider);
        }

        MarkChanged();
    }

    /// <summary>The rigid body a collider's fixtures belong to when it is parked or being parked now.</summary>
    private static RigidBody2D? KeptWithItsBody(Collider2D collider) =>
        collider.Exists && collider.OwnBody is null && collider.Fixtures.Count > 0
        && collider.Fixtures[0].Body?.Tag is RigidBody2D { Exists: true, SceneObject.ActiveInHierarchy: false } owner
        && (owner.ParkedIn is not null || owner.IsEngineActive)
            ? owner
            : null;
}

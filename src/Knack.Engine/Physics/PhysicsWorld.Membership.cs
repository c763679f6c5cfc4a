using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>Which bodies and colliders take part in the world: joining and leaving it.</summary>
internal sealed partial class PhysicsWorld
{
    public void AddBody(RigidBody body)
    {
        if (IsDisposed || body.World is not null)
        {
            return;
        }

        if (body.ParkedIn is { } other && !ReferenceEquals(other, this))
        {
            other.ReleaseParked(body);
        }

        JitterBody jitter;
        if (body.ParkedIn is not null)
        {
            // Back from a deactivation: the kept body (and, through the shape caches, its shapes).
            jitter = body.ParkedBody!;
            body.ParkedIn = null;
            body.ParkedBody = null;
            parked.Remove(body);
        }
        else
        {
            jitter = world.CreateRigidBody();
            jitter.BeginCollide += onBeginCollide;
            jitter.EndCollide += onEndCollide;
        }

        body.Attach(this, jitter);
        Join(bodies, body, ref renumberBodiesFrom);
        body.Transform.CountPhysicsUser(1);
        MarkDirty(body);
    }

    /// <summary>Takes a body out of the world for good (destroyed, or moved to another world).</summary>
    public void RemoveBody(RigidBody body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var jitter = body.Body!;
        ForgetShapesOf(body);
        jitter.BeginCollide -= onBeginCollide;
        jitter.EndCollide -= onEndCollide;
        body.Detach();
        if (!IsDisposed)
        {
            world.Remove(jitter);
        }

        if (Leave(bodies, body, ref renumberBodiesFrom))
        {
            body.Transform.CountPhysicsUser(-1);
        }

        MarkDirty(body);
    }

    /// <summary>
    /// Takes a deactivated body out of play, keeping its Jitter body (static, asleep, without shapes,
    /// so nothing meets it) for when it comes back: deactivating and activating allocates nothing.
    /// </summary>
    public void ParkBody(RigidBody body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var jitter = body.Body!;
        ForgetShapesOf(body);
        RemoveAllShapes(jitter);
        body.Detach();
        jitter.MotionType = MotionType.Static;
        body.ParkedIn = this;
        body.ParkedBody = jitter;
        parked.Add(body);
        if (Leave(bodies, body, ref renumberBodiesFrom))
        {
            body.Transform.CountPhysicsUser(-1);
        }

        MarkDirty(body);
    }

    /// <summary>Lets go of the Jitter body kept for a deactivated body (it is destroyed or leaves for another world).</summary>
    public void ReleaseParked(RigidBody body)
    {
        if (!ReferenceEquals(body.ParkedIn, this))
        {
            return;
        }

        var jitter = body.ParkedBody!;
        body.ParkedIn = null;
        body.ParkedBody = null;
        parked.Remove(body);
        jitter.BeginCollide -= onBeginCollide;
        jitter.EndCollide -= onEndCollide;
        if (!IsDisposed)
        {
            world.Remove(jitter);
        }
    }

    private void ForgetShapesOf(RigidBody body)
    {
        foreach (var shape in body.Body!.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        foreach (var (collider, _) in body.BuiltColliders)
        {
            collider.State.Shapes.Clear();
            collider.State.BuiltBody = null;
            touching.Forget(collider);
        }
    }

    public void AddCollider(Collider collider)
    {
        if (IsDisposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        collider.State.BuiltVersion = -1;
        Join(colliders, collider, ref renumberCollidersFrom);
        collider.Transform.CountPhysicsUser(1);
        NoteCopy(collider);
        MarkDirty(collider);
    }

    /// <summary>Takes a collider out; its overlaps are forgotten without exits.</summary>
    public void RemoveCollider(Collider collider)
    {
        if (!ReferenceEquals(collider.World, this))
        {
            return;
        }

        RemoveOwnBody(collider);
        foreach (var shape in collider.State.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        collider.State.Shapes.Clear();
        collider.World = null;
        if (Leave(colliders, collider, ref renumberCollidersFrom))
        {
            collider.Transform.CountPhysicsUser(-1);
            ForgetCopy(collider);
        }

        Forget(overlaps, collider);
        touching.Forget(collider);
        MarkDirty(collider);
    }

    private static void Join<T>(List<T> members, T member, ref int renumberFrom)
    {
        renumberFrom = Math.Min(renumberFrom, members.Count);
        members.Add(member);
    }

    /// <summary>Takes a member out of its list, looking from the end, where the latest to join stand.</summary>
    private static bool Leave<T>(List<T> members, T member, ref int renumberFrom)
        where T : class
    {
        for (int i = members.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(members[i], member))
            {
                members.RemoveAt(i);
                renumberFrom = Math.Min(renumberFrom, i);
                return true;
            }
        }

        return false;
    }

    /// <summary>A body joined or left: the next rebuild looks at it.</summary>
    private void MarkDirty(RigidBody body)
    {
        joinedOrLeft.Add(body);
        MarkDirtyApart();
        CountCopyChange(body.IsLiveCopy);
    }

    /// <summary>A collider joined or left: the next rebuild looks at it.</summary>
    private void MarkDirty(Collider collider)
    {
        joinedOrLeft.Add(collider);
        MarkDirtyApart();
        CountCopyChange(IsLiveCopy(collider));
    }

    private static bool IsLiveCopy(Collider collider) => collider.CopySource is not null && !collider.CopiedFromTemplate;

    private static void Forget(List<TriggerPair> pairs, Collider collider)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(pairs[i].A, collider) || ReferenceEquals(pairs[i].B, collider))
            {
                pairs.RemoveAt(i);
            }
        }
    }
}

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

        var jitter = world.CreateRigidBody();
        body.Attach(this, jitter);
        jitter.BeginCollide += onBeginCollide;
        jitter.EndCollide += onEndCollide;
        bodies.Add(body);
        body.Transform.CountPhysicsUser(1);
        MarkDirty();
    }

    public void RemoveBody(RigidBody body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var jitter = body.Body!;
        foreach (var shape in jitter.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        foreach (var (collider, _) in body.BuiltColliders)
        {
            collider.State.Shapes.Clear();
            collider.State.BuiltBody = null;
            touching.Forget(collider);
        }

        jitter.BeginCollide -= onBeginCollide;
        jitter.EndCollide -= onEndCollide;
        body.Detach();
        if (!IsDisposed)
        {
            world.Remove(jitter);
        }

        if (bodies.Remove(body))
        {
            body.Transform.CountPhysicsUser(-1);
        }

        MarkDirty();
    }

    public void AddCollider(Collider collider)
    {
        if (IsDisposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        collider.State.BuiltVersion = -1;
        colliders.Add(collider);
        collider.Transform.CountPhysicsUser(1);
        MarkDirty();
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
        if (colliders.Remove(collider))
        {
            collider.Transform.CountPhysicsUser(-1);
        }

        Forget(overlaps, collider);
        touching.Forget(collider);
        MarkDirty();
    }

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

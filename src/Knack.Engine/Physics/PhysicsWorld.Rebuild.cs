namespace Knack.Engine.Physics;

/// <summary>
/// Rebuilding what the world holds after a change: the whole of it, or only the bodies and colliders
/// that joined or left on their own.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private void Rebuild()
    {
        dirty = false;
        rebuilds++;
        contactChanges++;
        Stir();
        bool full = fullRebuild || !SkipsQuietSteps || !JoinedOrLeftOnTheirOwn();
        fullRebuild = false;
        if (!full)
        {
            RebuildJoinedOrLeft();
            joinedOrLeft.Clear();
            return;
        }

        joinedOrLeft.Clear();
        RebuildAll();
    }

    private void RebuildAll()
    {
        foreach (var body in bodies)
        {
            body.PendingColliders.Clear();
        }

        foreach (var collider in colliders)
        {
            var owner = collider.IsTrigger ? null : collider.FindBody();
            collider.State.PendingOwner = owner;
            collider.State.BuiltParent = collider.Transform.Parent;
            if (owner is not null && ReferenceEquals(owner.World, this))
            {
                owner.PendingColliders.Add(collider);
            }
        }

        // Compounds are taken apart first, so that a collider leaving one keeps what it gets next.
        rebuilding.Clear();
        foreach (var body in bodies)
        {
            TakeApartIfChanged(body);
        }

        foreach (var collider in colliders)
        {
            var owner = collider.State.PendingOwner;
            collider.State.PendingOwner = null;
            PlaceInOwnBody(collider, owner);
        }

        BuildTakenApart();
        foreach (var body in bodies)
        {
            FitMassIfChanged(body);
        }

        NumberMembers();
        ListTriggers();
    }

    private void ListTriggers()
    {
        triggers.Clear();
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger && collider.State.OwnBody is not null)
            {
                triggers.Add(collider);
            }
        }
    }

    /// <summary>
    /// Whether every body and collider that joined or left since the last rebuild did so on its own: on a
    /// root object with at most one collider of this world, and no body or collider of this world below
    /// it, so that no other body gains or loses a collider. A template instance brought back or parked
    /// is one. The rebuild then needs to look at those alone.
    /// </summary>
    private bool JoinedOrLeftOnTheirOwn()
    {
        foreach (var member in joinedOrLeft)
        {
            if (!member.Exists || member.Transform.Parent is not null)
            {
                return false;
            }

            // What the object holds in this world joined or left with it, or another body would change.
            int users = 0, colliderCount = 0;
            foreach (var component in member.SceneObject.Components)
            {
                bool here = component switch
                {
                    RigidBody body => ReferenceEquals(body.World, this),
                    Collider collider => ReferenceEquals(collider.World, this),
                    _ => false,
                };
                if (!here)
                {
                    continue;
                }

                users++;
                colliderCount += component is Collider ? 1 : 0;
                if (!joinedOrLeft.Contains(component))
                {
                    return false;
                }
            }

            if (colliderCount > 1 || member.Transform.PhysicsUsers != users)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The rebuild for bodies and colliders that joined or left on their own: what the full one would do for them.</summary>
    private void RebuildJoinedOrLeft()
    {
        foreach (var member in joinedOrLeft)
        {
            // A body may have left and joined again since the last rebuild.
            if (member is not RigidBody body || !ReferenceEquals(body.World, this) || rebuilding.Contains(body))
            {
                continue;
            }

            body.PendingColliders.Clear();
            foreach (var component in body.SceneObject.Components)
            {
                if (component is Collider { IsTrigger: false } collider && ReferenceEquals(collider.World, this))
                {
                    collider.State.BuiltParent = collider.Transform.Parent;
                    body.PendingColliders.Add(collider);
                }
            }

            TakeApartIfChanged(body);
        }

        foreach (var member in joinedOrLeft)
        {
            if (member is not Collider collider || !ReferenceEquals(collider.World, this))
            {
                continue;
            }

            collider.State.BuiltParent = collider.Transform.Parent;
            PlaceInOwnBody(collider, collider.IsTrigger ? null : collider.FindBody());
        }

        BuildTakenApart();
        foreach (var member in joinedOrLeft)
        {
            if (member is RigidBody body && ReferenceEquals(body.World, this))
            {
                FitMassIfChanged(body);
            }
        }

        NumberMembers();
        foreach (var member in joinedOrLeft)
        {
            if (member is Collider { IsTrigger: true })
            {
                ListTriggers();
                break;
            }
        }
    }

    /// <summary>Takes a body's compound apart when its colliders or their shapes changed, for <see cref="BuildTakenApart"/>.</summary>
    private void TakeApartIfChanged(RigidBody body)
    {
        if (NeedsCompoundRebuild(body))
        {
            CountCopyChange(body.IsLiveCopy);
            ClearCompound(body);
            rebuilding.Add(body);
        }
    }

    private void BuildTakenApart()
    {
        foreach (var body in rebuilding)
        {
            BuildCompound(body);
        }

        rebuilding.Clear();
    }

    private void FitMassIfChanged(RigidBody body)
    {
        if (body.BuiltMass != body.Mass)
        {
            CountCopyChange(body.IsLiveCopy);
            FitMass(body);
        }
    }
}

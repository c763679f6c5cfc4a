using System.Numerics;
using Knack.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>Rebuilding the fixtures of the colliders and fitting the bodies' masses to them.</summary>
internal sealed partial class PhysicsWorld2D
{
    private void Rebuild()
    {
        dirty = false;
        stirred = true;
        contactChanges++;
        if (fullRebuild || moves.Physics2DReparents != reparentsAtRebuild)
        {
            copyContactChanges++;
            BuildColliders();
        }
        else
        {
            foreach (var collider in returning)
            {
                if (ReferenceEquals(collider.World, this))
                {
                    BuildCollider(collider);
                }
            }

            FitMasses();
        }

        fullRebuild = false;
        returning.Clear();
        reparentsAtRebuild = moves.Physics2DReparents;
        ownBodied.Clear();
        triggers.Clear();
        foreach (var collider in colliders)
        {
            if (collider.OwnBody is not null)
            {
                ownBodied.Add(collider);
            }

            if (collider.IsTrigger && collider.Fixtures.Count > 0)
            {
                triggers.Add(collider);
            }
        }
    }

    /// <summary>
    /// A copy leaving the world: when it was its source's first copy here, the next one in the
    /// colliders' order takes its place, or the source forgets this world.
    /// </summary>
    private void ForgetCopy(Collider2D collider)
    {
        if (collider.CopySource is not { } source || collider.CopiedFromTemplate || !copies.TryGetValue(source, out var first)
            || !ReferenceEquals(first, collider))
        {
            return;
        }

        copies.Remove(source);
        foreach (var candidate in colliders)
        {
            if (ReferenceEquals(candidate.CopySource, source))
            {
                copies.Add(source, candidate);
                if (ReferenceEquals(source.CopiesIn, this))
                {
                    source.FirstCopy = candidate;
                }

                return;
            }
        }

        if (ReferenceEquals(source.CopiesIn, this))
        {
            source.CopiesIn = null;
            source.FirstCopy = null;
        }
    }

    private void BuildColliders()
    {
        foreach (var collider in colliders)
        {
            BuildCollider(collider);
        }

        FitMasses();
    }

    private void BuildCollider(Collider2D collider)
    {
        var owner = collider.FindBody();
        var target = owner?.Body;
        if (owner is not null && !ReferenceEquals(owner.World, this))
        {
            ClearFixtures(collider);
            return;
        }

        bool placedRight = collider.Fixtures.Count > 0
            && (target is null ? collider.OwnBody is not null : ReferenceEquals(collider.Fixtures[0].Body, target));
        if (placedRight && collider.BuiltVersion == collider.ShapeVersion)
        {
            return;
        }

        ClearFixtures(collider);
        CopiesChanged(collider);
        collider.BuiltVersion = collider.ShapeVersion;
        var t = collider.Transform;
        var scale = t.LossyScale;
        float uniform = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (owner is null)
        {
            var own = world.CreateBody(bodyType: BodyType.Static);
            own.Tag = collider;
            collider.OwnBody = own;
            collider.SyncedPosition = t.Position;
            collider.SyncedRotation = t.Rotation;
            own.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(t.Position.X, t.Position.Y), RigidBody2D.AngleOf(t.Rotation));
            collider.BuildFixtures(own, Matrix3x2.CreateScale(scale.X, scale.Y), uniform);
        }
        else
        {
            // The collider's place in the body's frame comes from the local poses between them: worked out
            // through the world poses it would come out a last bit off wherever the body stands turned,
            // and a copy built elsewhere than its original would go otherwise. The body's frame is not scaled.
            var bodyTransform = owner.Transform;
            float angle = 0f;
            var offset = Vector2.Zero;
            if (!ReferenceEquals(t, bodyTransform))
            {
                PoseInBody(t, bodyTransform, out var position, out var turn);
                var scaled = position * bodyTransform.LossyScale;
                offset = new Vector2(scaled.X, scaled.Y);
                angle = RigidBody2D.AngleOf(turn);
            }

            var toBody = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(offset);
            collider.BuildFixtures(target!, toBody, uniform);
            FitMass(owner);
        }

        foreach (var fixture in collider.Fixtures)
        {
            fixture.OnSeparation += onSeparation;
        }
    }

    /// <summary>A transform's pose in the frame of an ancestor, composed from the local poses between them.</summary>
    private static void PoseInBody(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var link = t; link is not null && !ReferenceEquals(link, body); link = link.Parent)
        {
            position = link.LocalPosition + Vector3.Transform(position * link.LocalScale, link.LocalRotation);
            rotation = link.LocalRotation * rotation;
        }
    }

    /// <summary>Refits the bodies whose fixtures, mass or kind changed; refitting the others would change nothing.</summary>
    private void FitMasses()
    {
        foreach (var body in bodies)
        {
            if (!body.MassFitted)
            {
                FitMass(body);
            }
        }
    }

    private void CopiesChanged(Collider2D collider)
    {
        if (collider.CopySource is not null && !collider.CopiedFromTemplate)
        {
            copyLayout++;
        }
    }

    private static void UnfitMass(Body body)
    {
        if (body.Tag is RigidBody2D owner)
        {
            owner.MassFitted = false;
        }
    }

    private static void FitMass(RigidBody2D body)
    {
        var aether = body.Body!;
        body.MassFitted = true;
        if (aether.BodyType != BodyType.Dynamic)
        {
            return;
        }

        aether.ResetMassData();
        float computed = aether.Mass;
        float inertia = aether.Inertia;
        aether.Mass = body.Mass;
        aether.Inertia = computed > 0f && inertia > 0f ? inertia * body.Mass / computed : body.Mass * 0.1f;
    }
}

using System.Numerics;
using Knack.Engine.PhysicsCommon;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Knack.Engine.Physics2D;

/// <summary>Contacts and trigger overlaps found in a step, queued as events for delivery after it.</summary>
internal sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Overlaps of triggers where neither side is dynamic (a kinematic hand's trigger over a static
    /// box), which the library never puts in contact: found by querying each such trigger's bounds
    /// after the step, and turned into enters and exits like the library's own sensor contacts.
    /// </summary>
    private void FindStillTriggerOverlaps()
    {
        nextStillOverlaps.Clear();
        foreach (var collider in triggers)
        {
            foreach (var fixture in collider.Fixtures)
            {
                if (fixture.Body is not { BodyType: not BodyType.Dynamic })
                {
                    continue;
                }

                // From the shape at the body's pose, so that the query follows the trigger to where it is now.
                queryTrigger = fixture;
                fixture.Body.GetTransform(out var pose);
                fixture.Shape.ComputeAABB(out var box, ref pose, 0);
                world.QueryAABB(onStillTriggerQuery, ref box);
            }
        }

        queryTrigger = null;
        foreach (var pair in stillOverlaps)
        {
            if (!nextStillOverlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerExit, pair.A, pair.B, Vector2.Zero));
            }
        }

        foreach (var pair in nextStillOverlaps)
        {
            if (!stillOverlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerEnter, pair.A, pair.B, Vector2.Zero));
            }
        }

        (stillOverlaps, nextStillOverlaps) = (nextStillOverlaps, stillOverlaps);
    }

    private bool OnStillTriggerQuery(Fixture other)
    {
        var trigger = queryTrigger!;
        var body = trigger.Body;
        var otherBody = other.Body;
        if (otherBody.BodyType == BodyType.Dynamic || ReferenceEquals(otherBody, body)
            || (body.BodyType == BodyType.Static && otherBody.BodyType == BodyType.Static)
            || trigger.Tag is not Collider2D a || other.Tag is not Collider2D b)
        {
            return true;
        }

        body.GetTransform(out var transformA);
        otherBody.GetTransform(out var transformB);
        if (!ShapesOverlap(trigger.Shape, ref transformA, other.Shape, ref transformB))
        {
            return true;
        }

        var pair = a.CreationNumber < b.CreationNumber ? (a, b) : (b, a);
        if (!nextStillOverlaps.Contains(pair))
        {
            nextStillOverlaps.Add(pair);
        }

        return true;
    }

    /// <summary>
    /// Whether two shapes touch, through the library's contact manifolds (its overlap test allocates on
    /// every call). Box, circle and polygon colliders make only these two kinds of shape.
    /// </summary>
    private static bool ShapesOverlap(Shape a, ref AetherTransform poseA, Shape b, ref AetherTransform poseB)
    {
        var manifold = default(Manifold);
        switch (a, b)
        {
            case (PolygonShape polygonA, PolygonShape polygonB):
                AetherCollision.CollidePolygons(ref manifold, polygonA, ref poseA, polygonB, ref poseB);
                break;
            case (PolygonShape polygon, CircleShape circle):
                AetherCollision.CollidePolygonAndCircle(ref manifold, polygon, ref poseA, circle, ref poseB);
                break;
            case (CircleShape circle, PolygonShape polygon):
                AetherCollision.CollidePolygonAndCircle(ref manifold, polygon, ref poseB, circle, ref poseA);
                break;
            case (CircleShape circleA, CircleShape circleB):
                AetherCollision.CollideCircles(ref manifold, circleA, ref poseA, circleB, ref poseB);
                break;
            default:
                return false;
        }

        return manifold.PointCount > 0;
    }

    /// <summary>A collider leaving play forgets its overlaps without exits, as the library's sensors do.</summary>
    private void ForgetStillOverlaps(Collider2D collider)
    {
        for (int i = stillOverlaps.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(stillOverlaps[i].A, collider) || ReferenceEquals(stillOverlaps[i].B, collider))
            {
                stillOverlaps.RemoveAt(i);
            }
        }
    }

    private void ClearFixtures(Collider2D collider)
    {
        ForgetStillOverlaps(collider);
        CopiesChanged(collider);
        if (collider.KeptIn is { } keeper)
        {
            keeper.DropKept(collider);
            return;
        }

        foreach (var fixture in collider.Fixtures)
        {
            fixture.OnSeparation -= onSeparation;

            // A body taken out of its world (its component destroyed while the collider stays) is gone
            // with its fixtures already.
            if (!IsDisposed && fixture.Body is { World: not null } body && collider.OwnBody is null)
            {
                body.Remove(fixture);
                UnfitMass(body);
            }
        }

        collider.Fixtures.Clear();
        if (collider.OwnBody is { } own)
        {
            collider.OwnBody = null;
            if (!IsDisposed)
            {
                world.Remove(own);
            }
        }

        collider.BuiltVersion = -1;
    }

    private bool OnBeginContact(Contact contact)
    {
        var (sender, other) = (contact.FixtureA, contact.FixtureB);
        if (sender.Tag is Collider2D first && other.Tag is Collider2D second && second.CreationNumber < first.CreationNumber)
        {
            (sender, other) = (other, sender);
        }

        if (stepping && sender.Tag is Collider2D a && other.Tag is Collider2D b)
        {
            if (a.IsTrigger || b.IsTrigger)
            {
                events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerEnter, a, b, Vector2.Zero));
            }
            else
            {
                var relative = Shapes2D.FromAether(other.Body.LinearVelocity) - Shapes2D.FromAether(sender.Body.LinearVelocity);
                events.Add(new PhysicsEvent2D(PhysicsEventKind.CollisionEnter, a, b, relative));
            }
        }

        return true;
    }

    private void OnSeparation(Fixture sender, Fixture other, Contact contact)
    {
        if (stepping && sender.Tag is Collider2D a && other.Tag is Collider2D b && a.CreationNumber < b.CreationNumber
            && (a.IsTrigger || b.IsTrigger))
        {
            events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerExit, a, b, Vector2.Zero));
        }
    }
}

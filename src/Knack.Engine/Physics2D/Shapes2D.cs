/*
 * Converts vectors between System.Numerics and Aether, and turns a collider's shapes into
 * fixtures: AddPolygon settles the winding, then hands over to Add, which attaches to the body.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knack.Engine.Physics2D;

/// <summary>Conversions and fixture making shared by the 2D colliders.</summary>
internal static class Shapes2D
{
    public static AetherVector2 ToAether(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 FromAether(AetherVector2 v) => new(v.X, v.Y);

    public static void AddPolygon(Collider2D collider, Body body, Vertices outline)
    {
        // Aether wants counter-clockwise outlines; a mirrored scale turns them around.
        if (outline.GetSignedArea() < 0f)
        {
            // Reverses the caller's own list in place: (0,0), (0,1), (1,0) has signed area -0.5,
            // so it is flipped.
            outline.Reverse();
        }

        Add(collider, body, new PolygonShape(outline, 1f));
    }

    public static void Add(Collider2D collider, Body body, Shape shape)
    {
        // Trigger state and bounciness are read once, here; body.Tag must already hold the
        // RigidBody2D, or restitution is 0.
        var fixture = new Fixture(shape)
        {
            Tag = collider,
            IsSensor = collider.IsTrigger,
            Restitution = body.Tag is RigidBody2D owner ? owner.Bounciness : 0f,
        };
        body.Add(fixture);
        collider.Fixtures.Add(fixture);
    }
}

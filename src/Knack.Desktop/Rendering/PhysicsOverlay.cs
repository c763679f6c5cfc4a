using System.Numerics;
using Knack.Engine.Physics;
using Raylib_cs;

namespace Knack.Desktop.Rendering;

/// <summary>
/// What the physics overlay (F3) draws: one wire box round each collider, in a colour that says what
/// it is and that stands out from the game's sky, sand and wood, edged in near-black so that it also
/// reads over light and dark parts of the picture: triggers yellow, dynamic bodies green, kinematic
/// bodies blue, static colliders magenta; contacts are red dots.
/// </summary>
internal static class PhysicsOverlay
{
    public static readonly Color Trigger = new(255, 214, 10, 255);
    public static readonly Color Dynamic = new(48, 219, 91, 255);
    public static readonly Color Kinematic = new(10, 132, 255, 255);
    public static readonly Color Static = new(255, 45, 170, 255);
    public static readonly Color Contact = new(255, 59, 48, 255);
    public static readonly Color Edge = new(28, 28, 30, 255);

    public static Color ColourOf(in PhysicsDebugShape shape) =>
        shape.IsTrigger ? Trigger
        : shape.IsDynamic ? Dynamic
        : shape.IsKinematic ? Kinematic
        : Static;

    /// <summary>
    /// Joins the shapes of each collider into one box (a mesh collider is made of many small shapes,
    /// whose boxes together would draw a solid blob), in the order the colliders come, into
    /// <paramref name="boxes"/> (cleared first).
    /// </summary>
    public static void JoinByCollider(List<PhysicsDebugShape> shapes, List<PhysicsDebugShape> boxes)
    {
        boxes.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (boxes.Count > 0 && ReferenceEquals(boxes[^1].Collider, shape.Collider))
            {
                var joined = boxes[^1];
                boxes[^1] = joined with { Min = Vector3.Min(joined.Min, shape.Min), Max = Vector3.Max(joined.Max, shape.Max), IsAwake = joined.IsAwake || shape.IsAwake };
            }
            else
            {
                boxes.Add(shape);
            }
        }
    }
}

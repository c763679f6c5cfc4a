using System.Numerics;

namespace Knack.Engine.Physics;

/// <summary>
/// One collider shape for a debug view: its world bounding box, metres, and what the body it belongs
/// to does: dynamic (moved by physics, <paramref name="IsAwake"/> while it moves), kinematic (moved by
/// code) or neither (static).
/// </summary>
public readonly record struct PhysicsDebugShape(Collider Collider, Vector3 Min, Vector3 Max, bool IsTrigger, bool IsDynamic, bool IsKinematic, bool IsAwake);

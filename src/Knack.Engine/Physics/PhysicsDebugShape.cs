using System.Numerics;

namespace Knack.Engine.Physics;

/// <summary>One collider shape for a debug view: its world bounding box, metres.</summary>
public readonly record struct PhysicsDebugShape(Collider Collider, Vector3 Min, Vector3 Max, bool IsTrigger, bool IsAwakeDynamic);

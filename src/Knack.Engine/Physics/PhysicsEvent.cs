using System.Numerics;

namespace Knack.Engine.Physics;

/// <summary>A contact or trigger change found in a step, delivered after it.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Vector3 RelativeVelocity);

using System.Numerics;
using Knack.Engine.Physics;

namespace Knack.Engine.Physics2D;

/// <summary>A 2D contact or trigger change found in a step, delivered after it.</summary>
internal readonly record struct PhysicsEvent2D(PhysicsEventKind Kind, Collider2D A, Collider2D B, Vector2 RelativeVelocity);

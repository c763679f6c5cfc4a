using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Knack.Engine.Physics;

/// <summary>One primitive shape of a collider, placed in the collider object's local space.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Translation, Quaternion Rotation, bool IsMeshTriangle = false);

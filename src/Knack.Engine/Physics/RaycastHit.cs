using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>The nearest hit of <see cref="PhysicsQueries.Raycast(Ray, out RaycastHit, float)"/>.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The world point hit, metres.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, of unit length.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray origin to <see cref="Point"/>, metres.</summary>
    public float Distance { get; }

    /// <summary>The collider hit.</summary>
    /// <exception cref="InvalidOperationException">This is the empty value of a ray cast that hit nothing.</exception>
    public Collider Collider => collider ?? throw new InvalidOperationException("The ray hit nothing.");

    /// <summary>The hit collider's own object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

namespace Knack.Engine.Physics;

/// <summary>
/// A behaviour that takes 3D collisions. After a physics step in which one of its object's non-trigger
/// colliders (or one on a child of its body) started touching another, at least one of the two on a
/// dynamic body, it is told on both objects. A contact is described only to behaviours that take it, so
/// one that nobody listens to allocates nothing.
/// </summary>
public interface ICollisionListener
{
    /// <summary>A contact began.</summary>
    /// <param name="collision">The other collider, its object and its body, if any.</param>
    void OnCollisionEnter(Collision collision);
}

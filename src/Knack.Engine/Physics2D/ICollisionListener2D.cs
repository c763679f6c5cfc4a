namespace Knack.Engine.Physics2D;

/// <summary>
/// A behaviour that takes 2D collisions, by the rules of the 3D listener: told on both objects after a
/// step in which a contact began, and a contact is described only to behaviours that take it.
/// </summary>
public interface ICollisionListener2D
{
    /// <summary>A contact began.</summary>
    /// <param name="collision">The other collider, its object and its body, if any.</param>
    void OnCollisionEnter2D(Collision2D collision);
}

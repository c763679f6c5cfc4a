namespace Knack.Engine.Physics2D;

/// <summary>
/// A behaviour that takes 2D trigger overlaps, by the rules of the 3D listener: told on both objects
/// after a step in which an overlap with a 2D trigger began or ended, exits before enters.
/// </summary>
public interface ITriggerListener2D
{
    /// <summary>An overlap began.</summary>
    /// <param name="other">The collider on the other side of the overlap.</param>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>An overlap ended.</summary>
    /// <param name="other">The collider on the other side of the overlap.</param>
    void OnTriggerExit2D(Collider2D other);
}

namespace Knack.Engine.Physics;

/// <summary>
/// A behaviour that takes 3D trigger overlaps: told after a physics step in which an overlap between its
/// object and a trigger began or ended, on both objects. Within one step, exits are told before enters;
/// deactivating an object or disabling a collider forgets its overlaps without exits.
/// </summary>
public interface ITriggerListener
{
    /// <summary>An overlap began.</summary>
    /// <param name="other">The collider on the other side of the overlap.</param>
    void OnTriggerEnter(Collider other);

    /// <summary>An overlap ended.</summary>
    /// <param name="other">The collider on the other side of the overlap.</param>
    void OnTriggerExit(Collider other);
}

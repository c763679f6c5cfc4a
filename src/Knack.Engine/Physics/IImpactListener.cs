namespace Knack.Engine.Physics;

/// <summary>
/// A behaviour that wants to know how hard its object's colliders meet others, and nothing more: told
/// at every contact that <see cref="Core.Behaviour.OnCollisionEnter"/> would be, right after it, with
/// no description of the contact made, so that listening allocates nothing.
/// </summary>
public interface IImpactListener
{
    /// <summary>A contact began with <paramref name="other"/> at <paramref name="relativeSpeed"/> metres per second.</summary>
    /// <param name="other">The other collider.</param>
    /// <param name="relativeSpeed">How fast the two sides met, metres per second.</param>
    void OnImpact(Collider other, float relativeSpeed);
}

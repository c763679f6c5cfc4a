namespace Knack.Engine.Physics2D;

/// <summary>
/// The 2D twin of <see cref="Physics.IImpactListener"/>: told how hard its object's 2D colliders meet
/// others, at every contact <see cref="Core.Behaviour.OnCollisionEnter2D"/> would be, allocating nothing.
/// </summary>
public interface IImpactListener2D
{
    /// <summary>A 2D contact began with <paramref name="other"/> at <paramref name="relativeSpeed"/> metres per second.</summary>
    /// <param name="other">The other collider.</param>
    /// <param name="relativeSpeed">How fast the two sides met, metres per second.</param>
    void OnImpact2D(Collider2D other, float relativeSpeed);
}

namespace Knack.Engine.Physics;

/// <summary>Two colliders in contact; <see cref="A"/> is the one created first.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public static ColliderPair Of(Collider a, Collider b) => a.CreationNumber < b.CreationNumber ? new(a, b) : new(b, a);

    public bool Has(Collider collider) => ReferenceEquals(A, collider) || ReferenceEquals(B, collider);
}

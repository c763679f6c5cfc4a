namespace Knack.Engine.Physics;

/// <summary>
/// Which colliders of a world touch, kept from the contact pairs of their shapes. Two colliders start
/// touching when the first of their shape pairs begins, and not again while another of them still
/// touches: a body rolling across the triangles of a mesh, or resting on two shapes of a compound,
/// touches that collider once. A shape pair that ends and one that begins within the same step count
/// as one unbroken touch.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<(ulong, ulong), ColliderPair> shapePairs = [];
    private readonly Dictionary<ColliderPair, int> touching = [];
    private readonly List<ColliderPair> endedThisStep = [];
    private readonly List<(ulong, ulong)> dropped = [];

    /// <summary>Colliders that touch now.</summary>
    public int TouchingCount => touching.Count;

    /// <summary>A shape pair began touching; true when its colliders were not touching already.</summary>
    public bool Begin(ulong shape1, ulong shape2, Collider a, Collider b)
    {
        var key = Key(shape1, shape2);
        if (shapePairs.ContainsKey(key))
        {
            // The same pair is reported to both of its bodies.
            return false;
        }

        var pair = ColliderPair.Of(a, b);
        shapePairs.Add(key, pair);
        bool known = touching.TryGetValue(pair, out int count);
        touching[pair] = count + 1;
        return !known;
    }

    /// <summary>A shape pair stopped touching.</summary>
    public void End(ulong shape1, ulong shape2)
    {
        if (!shapePairs.Remove(Key(shape1, shape2), out var pair) || !touching.TryGetValue(pair, out int count))
        {
            return;
        }

        touching[pair] = count - 1;
        if (count == 1)
        {
            // Kept until the step is over, in case another shape pair of the two begins in it.
            endedThisStep.Add(pair);
        }
    }

    /// <summary>Drops the colliders that stopped touching in the step just taken.</summary>
    public void EndStep()
    {
        foreach (var pair in endedThisStep)
        {
            if (touching.TryGetValue(pair, out int count) && count <= 0)
            {
                touching.Remove(pair);
            }
        }

        endedThisStep.Clear();
    }

    /// <summary>
    /// Forgets every contact of a collider whose shapes leave the world (removals end no pair). With
    /// <paramref name="rebuilt"/> its shapes are being made afresh: what they touch again in the next
    /// step continues the touch instead of beginning a new one.
    /// </summary>
    public void Forget(Collider collider, bool rebuilt = false)
    {
        if (touching.Count == 0)
        {
            return;
        }

        dropped.Clear();
        foreach (var (key, pair) in shapePairs)
        {
            if (pair.Has(collider))
            {
                dropped.Add(key);
            }
        }

        foreach (var key in dropped)
        {
            if (!shapePairs.Remove(key, out var pair))
            {
                continue;
            }

            if (!rebuilt)
            {
                touching.Remove(pair);
            }
            else if (touching.TryGetValue(pair, out int count))
            {
                touching[pair] = count - 1;
                if (count == 1)
                {
                    endedThisStep.Add(pair);
                }
            }
        }

        dropped.Clear();
    }

    private static (ulong, ulong) Key(ulong shape1, ulong shape2) => shape1 < shape2 ? (shape1, shape2) : (shape2, shape1);
}

using System.Collections;

namespace Knack.Engine.Audio;

/// <summary>
/// The latest plays of a runtime, oldest first: up to <see cref="Capacity"/> of them, older ones give way.
/// Adding never allocates, so a game that plays sounds every frame stays free of garbage.
/// </summary>
public sealed class PlayLog : IReadOnlyList<PlayedSound>
{
    private readonly PlayedSound[] entries;
    private int start;
    private int count;

    internal PlayLog(int capacity) => entries = new PlayedSound[capacity];

    /// <summary>How many plays the log keeps.</summary>
    public int Capacity => entries.Length;

    /// <summary>How many plays it holds now.</summary>
    public int Count => count;

    /// <summary>Every play since start-up or the last <see cref="Clear"/>, those given way included.</summary>
    public long Total { get; private set; }

    /// <summary>The play at <paramref name="index"/>, 0 the oldest kept.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 to <see cref="Count"/> - 1.</exception>
    public PlayedSound this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            return entries[(start + index) % entries.Length];
        }
    }

    /// <summary>Forgets every play.</summary>
    public void Clear()
    {
        Array.Clear(entries);
        start = 0;
        count = 0;
        Total = 0;
    }

    /// <inheritdoc/>
    public IEnumerator<PlayedSound> GetEnumerator()
    {
        for (int i = 0; i < count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Lets go of the objects that no longer exist; their plays keep the object's name.</summary>
    internal void ForgetSourcesGone()
    {
        for (int i = 0; i < count; i++)
        {
            ref var entry = ref entries[(start + i) % entries.Length];
            if (entry.Source is { Exists: false })
            {
                entry = entry with { Source = null };
            }
        }
    }

    internal void Add(in PlayedSound sound)
    {
        Total++;
        if (count < entries.Length)
        {
            entries[(start + count) % entries.Length] = sound;
            count++;
            return;
        }

        entries[start] = sound;
        start = (start + 1) % entries.Length;
    }
}

namespace Veltrace;

/// <summary>
/// Subscriber lists of the subsystem's static events. A delegate is an immutable list; a change builds
/// the combined or reduced list from the one it read and installs it with a compare-and-swap against
/// that list, retrying from the fresh list until the swap succeeds.
/// </summary>
internal static class AtomicEvent
{
    public static void Add<T>(ref T? field, T? handler)
        where T : Delegate
    {
        var seen = Volatile.Read(ref field);
        while (true)
        {
            var changed = (T?)Delegate.Combine(seen, handler);
            var found = Interlocked.CompareExchange(ref field, changed, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }

    /// <summary>Removes the most recently added subscription equal to <paramref name="handler"/>, if any.</summary>
    public static void Remove<T>(ref T? field, T? handler)
        where T : Delegate
    {
        var seen = Volatile.Read(ref field);
        while (true)
        {
            var changed = (T?)Delegate.Remove(seen, handler);
            var found = Interlocked.CompareExchange(ref field, changed, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }
}

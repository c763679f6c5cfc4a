using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Knack.Engine.Physics2D;

/// <summary>
/// What the last mirror of a copy body found: each of the original's contacts in its order and the
/// twin it was copied into (none where a collider has no copy). While both bodies list the very same
/// contacts between the same fixtures and the copy's world has neither gained nor lost copies or their
/// fixtures since, the next mirror copies along these pairs without looking any copy up.
/// </summary>
internal sealed class TwinContacts
{
    private Entry[] entries = new Entry[8];

    public PhysicsWorld2D? World { get; private set; }

    public Body? Original { get; private set; }

    public long Layout { get; private set; } = -1;

    // The contact-change counts of the original's world and of the copy's world when the mirror that
    // found these pairs was done.
    private long sourceChanges = -1;
    private long copyChanges = -1;

    public int Count { get; private set; }

    public ref readonly Entry this[int index] => ref entries[index];

    public bool Fits(PhysicsWorld2D world, Body original, long layout) =>
        ReferenceEquals(World, world) && ReferenceEquals(Original, original) && Layout == layout;

    public void Begin(PhysicsWorld2D world, Body original, long layout)
    {
        World = world;
        Original = original;
        Layout = layout;
        Count = 0;
    }

    public void Add(Contact contact, Contact? twin)
    {
        if (Count == entries.Length)
        {
            Array.Resize(ref entries, Count * 2);
        }

        entries[Count++] = new Entry(contact, twin);
    }

    public void Settle(long source, long copy)
    {
        sourceChanges = source;
        copyChanges = copy;
    }

    /// <summary>Whether neither world may have changed a contact since the mirror that found these pairs.</summary>
    public bool IsSettled(long source, long copy) => sourceChanges == source && copyChanges == copy;

    public void Forget()
    {
        sourceChanges = -1;
        copyChanges = -1;
        Array.Clear(entries, 0, Count);
        World = null;
        Original = null;
        Layout = -1;
        Count = 0;
    }

    /// <summary>A contact with its fixtures and children as they were, since the library reuses contact objects.</summary>
    internal readonly struct Entry(Contact contact, Contact? twin)
    {
        public readonly Contact Contact = contact;
        public readonly Fixture FixtureA = contact.FixtureA;
        public readonly Fixture FixtureB = contact.FixtureB;
        public readonly int ChildA = contact.ChildIndexA;
        public readonly int ChildB = contact.ChildIndexB;
        public readonly Contact? Twin = twin;
        public readonly Fixture? TwinA = twin?.FixtureA;
        public readonly Fixture? TwinB = twin?.FixtureB;

        public bool IsAsBefore(Contact contact) =>
            ReferenceEquals(Contact, contact) && ReferenceEquals(FixtureA, contact.FixtureA) && ReferenceEquals(FixtureB, contact.FixtureB)
            && ChildA == contact.ChildIndexA && ChildB == contact.ChildIndexB;

        public bool IsTwinAsBefore(Contact? twin) =>
            twin is not null && ReferenceEquals(Twin, twin) && ReferenceEquals(TwinA, twin.FixtureA) && ReferenceEquals(TwinB, twin.FixtureB)
            && ChildA == twin.ChildIndexA && ChildB == twin.ChildIndexB;
    }
}

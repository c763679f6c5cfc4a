namespace Knack.Engine.Physics;

/// <summary>
/// Moved components: a write to a transform that carries bodies or colliders of this world (their own
/// transform, an ancestor, or a place in the hierarchy) notes them here, so that bringing the world up to
/// date before a step compares only those with their transforms, in the order a walk over every body and
/// collider would.
/// </summary>
internal sealed partial class PhysicsWorld
{
    // Numbers the notes of every world of the thread a runtime keeps its components on: a component that
    // changes world never carries the number of its new world's notes.
    [ThreadStatic]
    private static long lastNotes;

    private readonly List<RigidBody> notedBodies = [];
    private readonly List<Collider> notedColliders = [];
    private long notes = ++lastNotes;

    // The first places in the lists of bodies and colliders that a member joining or leaving changed since
    // they were last numbered.
    private int renumberBodiesFrom;
    private int renumberCollidersFrom;

    /// <summary>The transform of <paramref name="body"/>, or one above it, was written.</summary>
    internal void NoteMoved(RigidBody body)
    {
        if (body.NotedIn != notes)
        {
            body.NotedIn = notes;
            notedBodies.Add(body);
        }
    }

    /// <summary>The transform of <paramref name="collider"/>, or one above it, was written.</summary>
    internal void NoteMoved(Collider collider)
    {
        if (collider.State.NotedIn != notes)
        {
            collider.State.NotedIn = notes;
            notedColliders.Add(collider);
        }
    }

    /// <summary>
    /// <see cref="Prepare"/> for a world whose bodies and colliders are numbered as its lists hold them:
    /// only the noted ones can stand elsewhere than their transforms say, so only they are compared.
    /// </summary>
    private void PrepareNoted()
    {
        SortNotes();
        for (int i = 0; i < notedColliders.Count; i++)
        {
            var collider = notedColliders[i];
            if (ReferenceEquals(collider.World, this)
                && (ShapesOutOfPlace(collider) || !ReferenceEquals(collider.Transform.Parent, collider.State.BuiltParent)))
            {
                MarkDirty();
            }
        }

        if (dirty)
        {
            // A rebuild may place any body anew: the rest is done for all of them. One that only took in
            // bodies and colliders that joined or left on their own placed only those.
            bool full = fullRebuild;
            Rebuild();
            if (full)
            {
                SyncAll();
                return;
            }

            SortNotes();
        }

        for (int i = 0; i < notedBodies.Count; i++)
        {
            var body = notedBodies[i];
            if (ReferenceEquals(body.World, this))
            {
                body.SyncFromTransform();
            }
        }

        for (int i = 0; i < notedColliders.Count; i++)
        {
            var collider = notedColliders[i];
            if (ReferenceEquals(collider.World, this))
            {
                SyncOwnBody(collider);
            }
        }

        ClearNotes();
    }

    private void ClearNotes()
    {
        notedBodies.Clear();
        notedColliders.Clear();
        notes = ++lastNotes;
    }

    /// <summary>
    /// Numbers the bodies and colliders as the lists hold them (every change of the lists makes the world
    /// rebuild), from the first place a member joined or left at since the last numbering.
    /// </summary>
    private void NumberMembers()
    {
        for (int i = renumberBodiesFrom; i < bodies.Count; i++)
        {
            bodies[i].WorldIndex = i;
        }

        for (int i = renumberCollidersFrom; i < colliders.Count; i++)
        {
            colliders[i].State.Index = i;
        }

        renumberBodiesFrom = int.MaxValue;
        renumberCollidersFrom = int.MaxValue;
    }

    /// <summary>Puts the notes in list order (insertion sorts: a step's notes are few and mostly in order already).</summary>
    private void SortNotes()
    {
        for (int i = 1; i < notedBodies.Count; i++)
        {
            var body = notedBodies[i];
            int j = i - 1;
            while (j >= 0 && notedBodies[j].WorldIndex > body.WorldIndex)
            {
                notedBodies[j + 1] = notedBodies[j];
                j--;
            }

            notedBodies[j + 1] = body;
        }

        for (int i = 1; i < notedColliders.Count; i++)
        {
            var collider = notedColliders[i];
            int j = i - 1;
            while (j >= 0 && notedColliders[j].State.Index > collider.State.Index)
            {
                notedColliders[j + 1] = notedColliders[j];
                j--;
            }

            notedColliders[j + 1] = collider;
        }
    }
}

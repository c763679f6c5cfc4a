using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.PhysicsCommon;
using nkast.Aether.Physics2D.Dynamics;

namespace Knack.Engine.Physics2D;

/// <summary>
/// One 2D world over an Aether world, stepped as one unit of work (sync from transforms, forces,
/// step, write transforms, callbacks). Contacts and sensor changes are queued during the step and
/// delivered after it; those raised by removals outside a step are dropped, so switching a collider
/// off raises no exit.
/// </summary>
internal sealed partial class PhysicsWorld2D : IDisposable
{
    private static readonly Vector2 Gravity = new(WorldGravity.Value.X, WorldGravity.Value.Y);

    private readonly World world = new(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
    private readonly List<RigidBody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];

    // Found by each rebuild, in the order of the colliders: the ones a step has to look at one by one.
    private readonly List<Collider2D> ownBodied = [];
    private readonly List<Collider2D> triggers = [];
    private readonly Dictionary<Collider2D, Collider2D> copies = new(ReferenceEqualityComparer.Instance);
    private readonly PhysicsEventQueue<PhysicsEvent2D> events = new();
    private readonly OnSeparationEventHandler onSeparation;
    private readonly QueryReportFixtureDelegate onStillTriggerQuery;
    private List<(Collider2D A, Collider2D B)> stillOverlaps = [];
    private List<(Collider2D A, Collider2D B)> nextStillOverlaps = [];
    private Fixture? queryTrigger;
    private bool dirty;
    private bool stepping;

    // Whether the next rebuild has to look at every collider. Bodies parked and brought back with the
    // colliders they keep change nothing for the others: then only the colliders that came back are
    // looked at, unless some 2D transform changed its place in the hierarchy since the last rebuild.
    private bool fullRebuild = true;
    private readonly List<Collider2D> returning = [];
    private long reparentsAtRebuild;

    // The count of 2D transform moves after the last step wrote its transforms: while it holds, every
    // body and static collider stands where its transform says, and the step need not compare them.
    private long movesAfterStep = -1;

    // The move counts of the thread that made this world, the one its runtime and transforms live on.
    private readonly TransformMoves moves = TransformMoves.Current;

    // The bodies awake after the last step, when nothing but the step itself can have woken a body
    // since (no structural change, no write through a body's API): the next step then walks only these,
    // and finds the bodies it wakes through their contacts, as the library's islands do.
    private List<RigidBody2D> awake = [];
    private List<RigidBody2D> nextAwake = [];
    private bool stirred = true;

    // Numbers this world's steps; a body joining the world starts with none of its numbers.
    private long stepNumber;

    // Counts the changes to what a twin's contacts are looked up by: the copies of live colliders here
    // and their fixtures. A mirror may reuse the pairs it found while the count holds.
    private long copyLayout;

    // Counts of what may have changed contacts: any rebuild or structural change, and any step with a
    // body awake in it (the library updates only contacts with an awake side). The second counts only
    // what may have changed the contacts of copies of live bodies: a step in which a copy, or an awake
    // body with a contact on a copy, took part, or a rebuild beyond bodies parked and brought back.
    // While both hold, a resting twin and its resting original carry the contacts the last mirror gave
    // them.
    private long contactChanges;
    private long copyContactChanges;

    public PhysicsWorld2D(string name)
    {
        Name = name;
        // Through the world's one begin-contact callback: the library calls a fixture's own through a
        // fresh invocation list each time.
        world.ContactManager.BeginContact = OnBeginContact;
        onSeparation = OnSeparation;
        onStillTriggerQuery = OnStillTriggerQuery;
    }

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    public int BodyCount => world.BodyList.Count;

    public override string ToString() => Name;

    public void MarkDirty()
    {
        MarkChanged();
        fullRebuild = true;
    }

    /// <summary>Something changed that the next rebuild takes in; a removal may have ended contacts already.</summary>
    private void MarkChanged()
    {
        dirty = true;
        contactChanges++;
    }

    /// <summary>A body may have been woken or given velocities outside a step: the next step walks every body.</summary>
    public void Stir() => stirred = true;

    public void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f))
        {
            return;
        }

        bool moved = moves.Physics2D != movesAfterStep;
        bool walkAll = moved || stirred || dirty;
        if (dirty)
        {
            Rebuild();
        }

        if (contactOrderSource is { } source)
        {
            contactOrderSource = null;
            OrderContactsAs(source);
        }

        SyncFromTransformsAndApplyForces(dt, moved, walkAll);
        StepLibrary(dt);
        bool copiesTookPart = WriteTransforms(walkAll);
        CountContactChanges(copiesTookPart);
        (awake, nextAwake) = (nextAwake, awake);

        // Before the callbacks, which may move things and wake bodies again.
        stirred = false;
        movesAfterStep = moves.Physics2D;
        DeliverCallbacks();
    }

    /// <summary>
    /// A body's move and its forces touch only that body: one walk does both. Poses are compared
    /// only when some transform of this kind was written since the last step.
    /// </summary>
    private void SyncFromTransformsAndApplyForces(float dt, bool moved, bool walkAll)
    {
        foreach (var body in walkAll ? bodies : awake)
        {
            if (moved)
            {
                body.SyncFromTransform();
            }

            body.ApplyForces(dt, Gravity);
        }

        if (moved)
        {
            foreach (var collider in ownBodied)
            {
                SyncOwnBody(collider);
            }
        }
    }

    private void StepLibrary(float dt)
    {
        stepping = true;
        try
        {
            world.Step(dt);
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>
    /// Writes the transforms of the bodies awake after the step, gathering them for the next one.
    /// Returns whether a copy of a live body took part in the step.
    /// </summary>
    private bool WriteTransforms(bool walkAll)
    {
        long step = ++stepNumber;
        nextAwake.Clear();
        if (!walkAll)
        {
            return FindAwakeFrom(awake, step);
        }

        foreach (var body in bodies)
        {
            if (body.Body!.Awake)
            {
                body.WriteTransform();
                body.AwakeAtStep = step;
                nextAwake.Add(body);
            }
        }

        return CopiesTookPart(awake) || CopiesTookPart(nextAwake);
    }

    private void CountContactChanges(bool copiesTookPart)
    {
        if (awake.Count > 0 || nextAwake.Count > 0)
        {
            contactChanges++;
            if (copiesTookPart)
            {
                copyContactChanges++;
            }
        }
    }

    private void DeliverCallbacks()
    {
        if (triggers.Count > 0 || stillOverlaps.Count > 0)
        {
            FindStillTriggerOverlaps();
        }

        if (events.Count > 0)
        {
            events.Deliver();
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            RemoveCollider(colliders[i]);
        }

        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            RemoveBody(bodies[i]);
        }

        IsDisposed = true;
        world.Clear();
    }

    /// <summary>
    /// Writes the transforms of the bodies still awake among <paramref name="before"/> and of those the
    /// step woke: a step wakes a body only through a contact with an awake body, so these are found
    /// by following contacts from the awake ones. Returns whether a copy of a live body took part in
    /// the step (was awake in it, or had a contact with a body that was).
    /// </summary>
    private bool FindAwakeFrom(List<RigidBody2D> before, long step)
    {
        bool copyTookPart = false;
        foreach (var body in before)
        {
            if (!body.Body!.Awake)
            {
                // Fell asleep in this step, so it took part in it.
                copyTookPart = copyTookPart || IsOrTouchesCopy(body);
            }
            else if (body.AwakeAtStep != step)
            {
                body.AwakeAtStep = step;
                nextAwake.Add(body);
            }
        }

        for (int i = 0; i < nextAwake.Count; i++)
        {
            var body = nextAwake[i];
            copyTookPart = copyTookPart || body.TwinContacts is not null;
            for (var edge = body.Body!.ContactList; edge is not null; edge = edge.Next)
            {
                if (edge.Other.Tag is RigidBody2D other && ReferenceEquals(other.World, this))
                {
                    copyTookPart = copyTookPart || other.TwinContacts is not null;
                    if (other.Body!.Awake && other.AwakeAtStep != step)
                    {
                        other.AwakeAtStep = step;
                        nextAwake.Add(other);
                    }
                }
            }
        }

        foreach (var body in nextAwake)
        {
            body.WriteTransform();
        }

        return copyTookPart;
    }

    /// <summary>Whether any of these bodies, awake in a step, is a copy of a live body or has a contact on one.</summary>
    private bool CopiesTookPart(List<RigidBody2D> stepped)
    {
        foreach (var body in stepped)
        {
            if (IsOrTouchesCopy(body))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsOrTouchesCopy(RigidBody2D body)
    {
        if (body.TwinContacts is not null)
        {
            return true;
        }

        for (var edge = body.Body?.ContactList; edge is not null; edge = edge.Next)
        {
            if (edge.Other.Tag is RigidBody2D { TwinContacts: not null } other && ReferenceEquals(other.World, this))
            {
                return true;
            }
        }

        return false;
    }

    private static void SyncOwnBody(Collider2D collider)
    {
        if (collider.OwnBody is not { } body)
        {
            return;
        }

        var t = collider.Transform;
        if (t.Position == collider.SyncedPosition && t.Rotation == collider.SyncedRotation)
        {
            return;
        }

        collider.SyncedPosition = t.Position;
        collider.SyncedRotation = t.Rotation;
        body.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(t.Position.X, t.Position.Y), RigidBody2D.AngleOf(t.Rotation));
    }
}

using Jitter2.Dynamics;
using Knack.Engine.Core;
using static Knack.Engine.Physics.JitterInternals;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>
/// Twin bodies: a copy of a body in this world takes over what the original's world remembers about
/// it beyond its pose and velocities (its rest and the contacts it carries), so that both go on alike.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly HashSet<Arbiter> mirrored = [];

    // The first copy here, in the colliders' order, of each live collider that has copies here.
    private readonly Dictionary<Collider, Collider> copies = new(ReferenceEqualityComparer.Instance);

    // Counts of what may have changed contacts: any rebuild or change of what the world holds, and any step
    // with a body awake in it (Jitter updates only contacts with an awake side). The second counts only what
    // may have changed the contacts of copies of live bodies: a step in which a copy, or an awake body with
    // a contact on a copy, took part, or a change of a copy (a template instance brought back and parked
    // again is none). While both hold, a resting copy and its resting original carry the contacts the last
    // mirror gave them.
    private long contactChanges;
    private long copyContactChanges;
    private readonly List<Arbiter> stale = [];
    private readonly List<(Jitter2.Collision.Island Island, bool Marked)> activeMarks = [];

    /// <summary>
    /// Gives <paramref name="copy"/>, a body of this world, the sleep state, sleep timer and remembered
    /// contacts of <paramref name="original"/>, a body of another world. Contacts are taken over where
    /// both colliders of the original's contact have copies in this world. The original's world is
    /// only read.
    /// </summary>
    public void Mirror(RigidBody copy, RigidBody original)
    {
        if (IsDisposed || !ReferenceEquals(copy.World, this) || original.World is not { IsDisposed: false } source
            || ReferenceEquals(source, this))
        {
            return;
        }

        if (dirty)
        {
            Rebuild();
        }

        var body = copy.Body!;
        var live = original.Body!;
        if (HoldsItsOriginalAlready(copy, original, source))
        {
            return;
        }

        Stir();
        TakeOverContacts(body, live, source);
        DropContactsNotInOriginal(body);

        // Contacts registered outside a step wait for the next one; they join the islands now, so that a
        // resting pile goes to sleep as one.
        HandleDeferredArbiters(world);
        MirrorSleep(body, live, source);

        // The original's inertia as its world worked it out: a body's shapes built at another orientation
        // give an inertia that differs in its last bits, and so does the world inertia the original's
        // last step worked out from the one the copy's pose write did; the next step solves with both.
        // Given as inverses, the mass goes as its inverse too, worked out as the original's fitting did:
        // the library's mass is that inverse inverted, which does not always invert back to the same bits.
        // An original its world has not built yet holds no shapes and no centre of mass: it will be built
        // where its transform stands, as the copy was, and its world's data say nothing to take over yet.
        if (float.IsNaN(original.BuiltMass))
        {
            return;
        }

        TakeOverMassAndState(copy, original, source);
    }

    /// <summary>
    /// Gives the copy a contact like each of its original's whose colliders both have copies in this
    /// world, registering the ones it lacks.
    /// </summary>
    private void TakeOverContacts(JitterBody body, JitterBody live, PhysicsWorld source)
    {
        foreach (var arbiter in live.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!source.FindCopyShape(data.Key.Key1, this, out ulong id1, out var body1)
                || !source.FindCopyShape(data.Key.Key2, this, out ulong id2, out var body2)
                || !(ReferenceEquals(body1, body) || ReferenceEquals(body2, body)))
            {
                continue;
            }

            if (!world.GetArbiter(id1, id2, out var twin))
            {
                var point = Jitter2.LinearMath.JVector.Zero;
                var normal = Jitter2.LinearMath.JVector.UnitY;
                world.RegisterContact(id1, id2, body1, body2, in point, in point, in normal);
                world.GetArbiter(id1, id2, out twin);
            }

            // The solve mode goes too: a step renews it only for contacts it detects, and a contact between
            // sleeping bodies is detected again only in the step after they wake, so a contact made here
            // with another mode would be solved unlike its original in the step that wakes a pile.
            mirrored.Add(twin!);
            ref var mine = ref twin!.Handle.Data;
            mine.Mode = data.Mode;
            mine.UsageMask = data.UsageMask;
            mine.Restitution = data.Restitution;
            mine.Friction = data.Friction;
            mine.Contact0 = data.Contact0;
            mine.Contact1 = data.Contact1;
            mine.Contact2 = data.Contact2;
            mine.Contact3 = data.Contact3;

            // A contact its original's last step left without points is removed at the end of the next
            // step, and holds its bodies' islands together until then: its copy goes the same way.
            if ((data.UsageMask & ContactData.MaskContactAll) == 0)
            {
                MarkBroken(world, twin.Handle);
            }
        }
    }

    /// <summary>
    /// Contacts the copy kept from earlier steps that its original does not have would tie it to bodies
    /// the original is not tied to.
    /// </summary>
    private void DropContactsNotInOriginal(JitterBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            if (!mirrored.Contains(arbiter))
            {
                stale.Add(arbiter);
            }
        }

        foreach (var arbiter in stale)
        {
            world.Remove(arbiter);
        }

        mirrored.Clear();
        stale.Clear();
    }

    /// <summary>Gives the copy its original's rest: asleep with it, or awake with its sleep timer and island mark.</summary>
    private void MirrorSleep(JitterBody body, JitterBody live, PhysicsWorld source)
    {
        if (!live.IsActive)
        {
            world.ForceSleepIsland(body.Island);

            // A sleeping original that was woken (given a velocity, say) wakes only within its world's next
            // step, and its island with it: the copy rests until then too, and is woken for the same step.
            if (source.world.Islands.IsActive(live.Island))
            {
                body.SetActivationState(true);
            }
        }
        else
        {
            // A copy asleep here would wake only within the next step, after that step's collision
            // detection, so its contacts would go into it as they stood, where its original's are
            // detected afresh: it is woken now.
            if (!body.IsActive)
            {
                WakeNow(body);
            }

            SleepTime(body) = SleepTime(live);

            // Whether the next step keeps the island awake was settled by each world's last step: the
            // copy's, run ahead of its original, may have found it still enough to sleep.
            MarkedAsActive(body.Island) = MarkedAsActive(live.Island);
        }
    }

    /// <summary>Gives the copy its original's mass, inertia, pose and velocities, as the original's world holds them.</summary>
    private void TakeOverMassAndState(RigidBody copy, RigidBody original, PhysicsWorld source)
    {
        var body = copy.Body!;
        var live = original.Body!;

        if (copy.HasMassiveShapes && original.HasMassiveShapes)
        {
            var inverseInertia = live.InverseInertia;
            body.SetMassInertia(in inverseInertia, 1f / original.BuiltMass, setAsInverse: true);
        }

        // Taken only now: putting an island to sleep moves its bodies' data in the world's buffer. The pose
        // goes as the original's world holds it: the transform it was anchored through keeps the rotation
        // normalised, where the original's step may have left it off in the last bits.
        // The velocities go whether the original sleeps or not: putting to sleep the island of an earlier
        // copy clears them for every copy still tied into it by contacts its own mirror has yet to drop.
        ref var state = ref body.Data;
        ref readonly var from = ref live.Data;
        state.Velocity = from.Velocity;
        state.AngularVelocity = from.AngularVelocity;

        state.InverseInertiaWorld = from.InverseInertiaWorld;
        state.Position = from.Position;
        state.Orientation = from.Orientation;
        copy.MirroredOriginal = live;
        copy.MirroredSourceChanges = source.contactChanges;
        copy.MirroredCopyChanges = copyContactChanges;
    }


    /// <summary>
    /// Whether a resting copy holds what a mirror would give it: the last mirror read this original, both
    /// rest, hold the same pose, velocities and inertia to the bit, and neither world did anything since
    /// that could have changed their contacts (a resting body's contacts change only through an awake
    /// neighbour or a change of what the world holds).
    /// </summary>
    private bool HoldsItsOriginalAlready(RigidBody copy, RigidBody original, PhysicsWorld source)
    {
        var body = copy.Body!;
        var live = original.Body!;
        if (!ReferenceEquals(copy.MirroredOriginal, live) || copy.MirroredSourceChanges != source.contactChanges
            || copy.MirroredCopyChanges != copyContactChanges || live.IsActive || body.IsActive)
        {
            return false;
        }

        ref readonly var state = ref body.Data;
        ref readonly var from = ref live.Data;
        return ExactBits.Same(in state.Position, in from.Position) && ExactBits.Same(in state.Orientation, in from.Orientation)
            && ExactBits.Same(in state.Velocity, in from.Velocity) && ExactBits.Same(in state.AngularVelocity, in from.AngularVelocity)
            && ExactBits.Same(in state.InverseInertiaWorld, in from.InverseInertiaWorld)
            && (!(copy.HasMassiveShapes && original.HasMassiveShapes)
                || (ExactBits.Same(body.Mass, live.Mass) && InverseInertiaMatches(body, live)));
    }

    private static bool InverseInertiaMatches(JitterBody body, JitterBody live)
    {
        var mine = body.InverseInertia;
        var theirs = live.InverseInertia;
        return ExactBits.Same(in mine, in theirs);
    }

    /// <summary>Whether a body awake now is a copy of a live body, or touches one.</summary>
    private bool AwakeTouchesCopies()
    {
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var awake = active[i];
            if (awake.Tag is RigidBody { IsLiveCopy: true })
            {
                return true;
            }

            foreach (var arbiter in awake.Contacts)
            {
                var other = ReferenceEquals(arbiter.Body1, awake) ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is RigidBody { IsLiveCopy: true })
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>After a step: what it may have changed, by what was awake before it (given) and after it.</summary>
    private void CountContactChanges(bool anyAwakeBefore, bool copiesTouchedBefore)
    {
        if (anyAwakeBefore || world.RigidBodies.Active.Length != 0)
        {
            contactChanges++;
        }

        if (copiesTouchedBefore || AwakeTouchesCopies())
        {
            copyContactChanges++;
        }
    }

    private void CountCopyChange(bool isCopy)
    {
        if (isCopy)
        {
            copyContactChanges++;
        }
    }

    /// <summary>
    /// Wakes a sleeping body at once, as the start of a step would: the world's activation pass is run
    /// with every awake island held awake, and each island's mark for the next step is then put back.
    /// </summary>
    private void WakeNow(JitterBody body)
    {
        body.SetActivationState(true);
        activeMarks.Clear();
        foreach (var island in world.Islands.Active)
        {
            activeMarks.Add((island, MarkedAsActive(island)));
            MarkedAsActive(island) = true;
        }

        CheckDeactivation(world);
        foreach (var (island, marked) in activeMarks)
        {
            MarkedAsActive(island) = marked;
        }

        activeMarks.Clear();
    }

    /// <summary>The shape in <paramref name="target"/> that is the copy of shape <paramref name="id"/> of this world.</summary>
    private bool FindCopyShape(ulong id, PhysicsWorld target, out ulong copyId, out JitterBody copyBody)
    {
        copyId = 0;
        copyBody = null!;
        if (!shapeOwners.TryGetValue(id, out var collider) || !target.copies.TryGetValue(collider, out var first))
        {
            return false;
        }

        var shapes = collider.State.Shapes;
        int index = 0;
        while (index < shapes.Count && shapes[index].ShapeId != id)
        {
            index++;
        }

        // The first copy in the colliders' order; when it lacks that shape, a later copy may have it.
        var copy = index < first.State.Shapes.Count ? first : target.LaterCopyWithShape(collider, index);
        if (copy is null)
        {
            return false;
        }

        var shape = copy.State.Shapes[index];
        copyId = shape.ShapeId;
        copyBody = shape.RigidBody;
        return true;
    }

    private Collider? LaterCopyWithShape(Collider source, int index)
    {
        foreach (var candidate in colliders)
        {
            if (ReferenceEquals(candidate.CopySource, source) && index < candidate.State.Shapes.Count)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>A collider joined: when it is the first copy here of a live collider, contacts find it through the map.</summary>
    private void NoteCopy(Collider collider)
    {
        // A template's collider is never in a world, so no contact asks for its copies.
        if (collider.CopySource is { } source && !collider.CopiedFromTemplate)
        {
            copies.TryAdd(source, collider);
        }
    }

    /// <summary>A copy left: when it was its source's first copy here, the next one in the colliders' order takes its place.</summary>
    private void ForgetCopy(Collider collider)
    {
        if (collider.CopySource is not { } source || collider.CopiedFromTemplate || !copies.TryGetValue(source, out var first)
            || !ReferenceEquals(first, collider))
        {
            return;
        }

        copies.Remove(source);
        foreach (var candidate in colliders)
        {
            if (ReferenceEquals(candidate.CopySource, source))
            {
                copies.Add(source, candidate);
                return;
            }
        }
    }
}

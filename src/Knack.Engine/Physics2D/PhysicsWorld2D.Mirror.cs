using Knack.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Knack.Engine.Physics2D.AetherInternals;

namespace Knack.Engine.Physics2D;

/// <summary>
/// Twin bodies: a copy of a body in this world takes over what the original's world remembers about
/// it beyond its pose and velocities (its rest and the contacts it carries), so that both go on alike.
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    private readonly List<ContactEdge> orderedEdges = [];

    // The world a mirror since the last step copied from, whose contact list this world's next step
    // takes the order of.
    private PhysicsWorld2D? contactOrderSource;

    /// <summary>
    /// Gives <paramref name="copy"/>, a body of this world, the exact pose and velocities, the sleep state,
    /// sleep timer and remembered contacts of <paramref name="original"/>, a body of
    /// <paramref name="source"/>, and lists its contacts in the original's order. A contact is taken over
    /// where both its colliders have copies here; the copy's other contacts are left to the step.
    /// </summary>
    public void Mirror(RigidBody2D copy, RigidBody2D original, PhysicsWorld2D source)
    {
        if (IsDisposed || source.IsDisposed || copy.Body is not { } body || original.Body is not { } live)
        {
            return;
        }

        if (dirty)
        {
            Rebuild();
        }

        // The next step starts the copy's contacts as the original's world starts its own, and meets
        // them in its order.
        LastInverseStep(world) = LastInverseStep(source.world);
        contactOrderSource = source;

        // A pose written to the original since its world's last step goes to its world first, as that
        // step would take it.
        original.SyncFromTransform();

        if (HoldsItsOriginalAlready(copy, body, live, source))
        {
            CopyProxyBoxes(live, source);
            copy.MarkSynced();
            return;
        }

        Stir();

        // The pose and velocities exactly as the original's world holds them: read back through the
        // transform and its degrees, the angle and the turning rate come back an ulp off. A copy that
        // holds that pose already (a resting twin) is not moved again; the pose written to the copy's
        // transform is taken as reached.
        if (!SamePose(body, live))
        {
            body.SetTransform(live.Position, live.Rotation);
            BodyPose(body) = BodyPose(live);
            BodySweep(body) = BodySweep(live);
        }

        CopyProxyBoxes(live, source);
        copy.MarkSynced();
        body.LinearVelocity = live.LinearVelocity;
        body.AngularVelocity = live.AngularVelocity;

        // An original whose mass its world fits again before its next step (a new body, or one back from
        // parking) has its centre of mass moved then, and its velocity with it: the copy, given the same
        // unfitted centre, is fitted again too.
        if (!original.MassFitted)
        {
            copy.MassFitted = false;
            MarkDirty();
        }

        DropContactsItsOriginalLacks(body, live);
        var memo = copy.TwinContacts ??= new TwinContacts();
        if (!CopyContactsAsBefore(memo, body, live) && !CopyContactsInOrder(memo, body, live))
        {
            memo.Forget();
            CopyContacts(body, live);
        }

        if (!live.Awake)
        {
            body.Awake = false;
        }
        else
        {
            body.Awake = true;
            SleepTime(body) = SleepTime(live);
        }

        memo.Settle(source.contactChanges, copyContactChanges);
    }

    /// <summary>
    /// Whether a resting copy holds what a mirror would give it: its original rests too, both stand
    /// and move exactly alike, and neither world did anything since the last mirror that could have
    /// changed their contacts (a resting body's contacts change only through an awake neighbour or a
    /// rebuild).
    /// </summary>
    private bool HoldsItsOriginalAlready(RigidBody2D copy, Body body, Body live, PhysicsWorld2D source) =>
        copy.TwinContacts is { } memo && memo.Fits(this, live, copyLayout)
        && memo.IsSettled(source.contactChanges, copyContactChanges)
        && !live.Awake && !body.Awake && SamePose(body, live)
        && ExactBits.Same(body.LinearVelocity.X, live.LinearVelocity.X) && ExactBits.Same(body.LinearVelocity.Y, live.LinearVelocity.Y)
        && ExactBits.Same(body.AngularVelocity, live.AngularVelocity) && ExactBits.Same(SleepTime(body), SleepTime(live));

    /// <summary>
    /// Gives the copy's proxies the enlarged boxes its original's hold: a box grows with the body's motion
    /// and is kept until the body leaves it, and a contact is made (waking both bodies) at the step two
    /// boxes first overlap. A copy whose boxes were made anew at its pose would meet a new body, such as a
    /// shot, at another step than its original does.
    /// </summary>
    private void CopyProxyBoxes(Body live, PhysicsWorld2D source)
    {
        if (world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> broadPhase
            || source.world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> liveBroadPhase)
        {
            return;
        }

        var tree = ProxyTree(broadPhase);
        var liveTree = ProxyTree(liveBroadPhase);
        foreach (var fixture in live.FixtureList)
        {
            if (FindCopy(fixture) is not { } twin || twin.ProxyCount != fixture.ProxyCount)
            {
                continue;
            }

            for (int i = 0; i < fixture.ProxyCount; i++)
            {
                int id = twin.Proxies[i].ProxyId;
                ref var box = ref FatBox(tree, id);
                var liveBox = FatBox(liveTree, fixture.Proxies[i].ProxyId);
                if (box.LowerBound != liveBox.LowerBound || box.UpperBound != liveBox.UpperBound)
                {
                    RemoveLeaf(tree, id);
                    FatBox(tree, id) = liveBox;
                    InsertLeaf(tree, id);
                }
            }
        }
    }

    /// <summary>Whether the copy's pose and sweep are the original's to the last bit.</summary>
    private static bool SamePose(Body copy, Body original)
    {
        ref var pose = ref BodyPose(copy);
        ref var livePose = ref BodyPose(original);
        ref var sweep = ref BodySweep(copy);
        ref var liveSweep = ref BodySweep(original);
        return pose.p == livePose.p && pose.q.R == livePose.q.R && pose.q.i == livePose.q.i
            && sweep.A == liveSweep.A && sweep.A0 == liveSweep.A0 && sweep.C == liveSweep.C && sweep.C0 == liveSweep.C0
            && sweep.LocalCenter == liveSweep.LocalCenter && sweep.Alpha0 == liveSweep.Alpha0;
    }

    /// <summary>
    /// Takes over the original's contacts along the pairs the last mirror found, when both bodies still
    /// list exactly those contacts and this world's copies are as they were then. Returns false, having
    /// copied some contacts perhaps, when anything differs.
    /// </summary>
    private bool CopyContactsAsBefore(TwinContacts memo, Body body, Body live)
    {
        if (!memo.Fits(this, live, copyLayout))
        {
            return false;
        }

        var edge = live.ContactList;
        var twinEdge = body.ContactList;
        for (int i = 0; i < memo.Count; i++)
        {
            ref readonly var entry = ref memo[i];
            if (edge is null || !entry.IsAsBefore(edge.Contact))
            {
                return false;
            }

            if (entry.Twin is not null)
            {
                if (twinEdge is null || !entry.IsTwinAsBefore(twinEdge.Contact))
                {
                    return false;
                }

                CopyContact(edge.Contact, twinEdge.Contact);
                twinEdge = twinEdge.Next;
            }

            edge = edge.Next;
        }

        return edge is null;
    }

    /// <summary>
    /// Takes over the original's contacts when the copy already lists their twins first and in the
    /// original's order (a twin at rest since the last time): then nothing needs finding or relinking.
    /// Returns false, having copied some contacts perhaps, when the lists differ; otherwise the pairs
    /// are kept in <paramref name="memo"/> for the next time.
    /// </summary>
    private bool CopyContactsInOrder(TwinContacts memo, Body body, Body live)
    {
        memo.Begin(this, live, copyLayout);
        var twinEdge = body.ContactList;
        for (var edge = live.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (FindCopy(contact.FixtureA) is not { } fixtureA || FindCopy(contact.FixtureB) is not { } fixtureB)
            {
                memo.Add(contact, null);
                continue;
            }

            var twin = twinEdge?.Contact;
            if (twin is null || !ReferenceEquals(twin.FixtureA, fixtureA) || !ReferenceEquals(twin.FixtureB, fixtureB)
                || twin.ChildIndexA != contact.ChildIndexA || twin.ChildIndexB != contact.ChildIndexB)
            {
                return false;
            }

            CopyContact(contact, twin);
            memo.Add(contact, twin);
            twinEdge = twinEdge!.Next;
        }

        return true;
    }

    /// <summary>Takes over the original's contacts, making the missing ones, and lists them first in its order.</summary>
    private void CopyContacts(Body body, Body live)
    {
        for (var edge = live.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (FindCopy(contact.FixtureA) is not { } fixtureA || FindCopy(contact.FixtureB) is not { } fixtureB)
            {
                continue;
            }

            var twin = FindContact(body, fixtureA, contact.ChildIndexA, fixtureB, contact.ChildIndexB);
            if (twin is null)
            {
                AddPair(world.ContactManager, fixtureA.Proxies[contact.ChildIndexA].ProxyId, fixtureB.Proxies[contact.ChildIndexB].ProxyId);
                twin = FindContact(body, fixtureA, contact.ChildIndexA, fixtureB, contact.ChildIndexB);
                if (twin is null)
                {
                    continue;
                }
            }

            orderedEdges.Add(EdgeOf(body, twin));
            CopyContact(contact, twin);
        }

        Relink(body);
    }

    private static void CopyContact(Contact contact, Contact twin)
    {
        twin.Manifold = contact.Manifold;
        twin.Friction = contact.Friction;
        twin.Restitution = contact.Restitution;
        twin.TangentSpeed = contact.TangentSpeed;
        twin.Enabled = contact.Enabled;
        IsTouching(twin) = contact.IsTouching;
    }

    private static ContactEdge EdgeOf(Body body, Contact contact)
    {
        var edge = body.ContactList;
        while (!ReferenceEquals(edge!.Contact, contact))
        {
            edge = edge.Next;
        }

        return edge;
    }

    /// <summary>
    /// Puts the copy's contacts in the order of its original's (the rest after them): the solver meets
    /// a body's contacts in this order, and a pile solved in another order comes out otherwise.
    /// </summary>
    private void Relink(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            if (!orderedEdges.Contains(edge))
            {
                orderedEdges.Add(edge);
            }
        }

        ContactEdge? previous = null;
        foreach (var edge in orderedEdges)
        {
            PreviousEdge(edge) = previous;
            if (previous is null)
            {
                FirstEdge(body) = edge;
            }
            else
            {
                NextEdge(previous) = edge;
            }

            previous = edge;
        }

        if (previous is not null)
        {
            NextEdge(previous) = null;
        }

        orderedEdges.Clear();
    }

    /// <summary>
    /// Puts this world's copies of <paramref name="source"/>'s contacts first in its list and in its order
    /// (the rest after them, in their own order). The step walks the world's list to find the earliest
    /// time of impact, and of two contacts that reach it together takes the first: a copy whose contacts
    /// were made in another order (taken over by a mirror, or left by an earlier pass) would otherwise
    /// sub-step another pair than its original.
    /// </summary>
    private void OrderContactsAs(PhysicsWorld2D source)
    {
        if (source.IsDisposed)
        {
            return;
        }

        Contact head = world.ContactManager.ContactList;
        Contact placed = head;
        Contact liveHead = source.world.ContactManager.ContactList;
        for (var contact = liveHead.Next; !ReferenceEquals(contact, liveHead); contact = contact.Next)
        {
            if (FindCopy(contact.FixtureA) is not { } fixtureA || FindCopy(contact.FixtureB) is not { } fixtureB
                || fixtureA.Body is not { } body
                || FindContact(body, fixtureA, contact.ChildIndexA, fixtureB, contact.ChildIndexB) is not { } twin)
            {
                continue;
            }

            if (!ReferenceEquals(placed.Next, twin))
            {
                // Out of its place, and in again after the last one placed.
                NextContact(twin.Prev) = twin.Next;
                PreviousContact(twin.Next) = twin.Prev;
                var after = placed.Next;
                PreviousContact(twin) = placed;
                NextContact(twin) = after;
                PreviousContact(after) = twin;
                NextContact(placed) = twin;
            }

            placed = twin;
        }
    }

    /// <summary>
    /// Ends the copy's contacts with other copies of live fixtures that its original does not carry: one
    /// left by an earlier pass between two copies at rest is never looked at by the step, and would hold
    /// them in one island and be solved as touching.
    /// </summary>
    private void DropContactsItsOriginalLacks(Body body, Body live)
    {
        var edge = body.ContactList;
        while (edge is not null)
        {
            var next = edge.Next;
            var contact = edge.Contact;
            if (OriginalOf(contact.FixtureA) is { } a && OriginalOf(contact.FixtureB) is { } b && !Carries(live, a, contact.ChildIndexA, b, contact.ChildIndexB))
            {
                DestroyContact(world.ContactManager, contact);
                MarkChanged();
            }

            edge = next;
        }
    }

    private static bool Carries(Body live, Fixture a, int childA, Fixture b, int childB)
    {
        for (var edge = live.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if ((ReferenceEquals(c.FixtureA, a) && ReferenceEquals(c.FixtureB, b) && c.ChildIndexA == childA && c.ChildIndexB == childB)
                || (ReferenceEquals(c.FixtureA, b) && ReferenceEquals(c.FixtureB, a) && c.ChildIndexA == childB && c.ChildIndexB == childA))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The live fixture this world's fixture copies, when it copies one in a world.</summary>
    private static Fixture? OriginalOf(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D { CopySource: { } source, CopiedFromTemplate: false } collider)
        {
            return null;
        }

        int index = IndexOf(collider.Fixtures, fixture);
        return index >= 0 && index < source.Fixtures.Count ? source.Fixtures[index] : null;
    }

    /// <summary>The contact of <paramref name="body"/> between these two fixtures, in this order.</summary>
    private static Contact? FindContact(Body body, Fixture a, int childA, Fixture b, int childB)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (ReferenceEquals(contact.FixtureA, a) && ReferenceEquals(contact.FixtureB, b)
                && contact.ChildIndexA == childA && contact.ChildIndexB == childB)
            {
                return contact;
            }
        }

        return null;
    }

    private static int IndexOf(List<Fixture> fixtures, Fixture fixture)
    {
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (ReferenceEquals(fixtures[i], fixture))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The fixture of this world that is the copy of <paramref name="fixture"/> of another world.</summary>
    private Fixture? FindCopy(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D collider)
        {
            return null;
        }

        // Most colliders make one fixture, and their first copy here is recorded on them.
        if (ReferenceEquals(collider.CopiesIn, this) && collider.FirstCopy!.Fixtures.Count > 0
            && collider.Fixtures.Count > 0 && ReferenceEquals(collider.Fixtures[0], fixture))
        {
            return collider.FirstCopy.Fixtures[0];
        }

        int index = IndexOf(collider.Fixtures, fixture);

        // The first copy in the colliders' order; when it lacks that fixture, a later copy may have it.
        var first = ReferenceEquals(collider.CopiesIn, this) ? collider.FirstCopy : null;
        if (first is null && !copies.TryGetValue(collider, out first))
        {
            return null;
        }

        if (index >= 0 && index < first.Fixtures.Count)
        {
            return first.Fixtures[index];
        }

        foreach (var candidate in colliders)
        {
            if (ReferenceEquals(candidate.CopySource, collider) && index >= 0 && index < candidate.Fixtures.Count)
            {
                return candidate.Fixtures[index];
            }
        }

        return null;
    }
}

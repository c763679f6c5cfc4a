using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Knack.Engine.Physics2D;

/// <summary>
/// One 2D world over an Aether world, stepped as one unit of work (sync from transforms, forces,
/// step, write transforms, callbacks). Contacts and sensor changes are queued during the step and
/// delivered after it; those raised by removals outside a step are dropped, so switching a collider
/// off raises no exit.
/// </summary>
internal sealed partial class PhysicsWorld2D : IDisposable
{
    private static readonly Vector2 Gravity = new(PhysicsQueries.Gravity.X, PhysicsQueries.Gravity.Y);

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

    public void AddBody(RigidBody2D body)
    {
        if (IsDisposed || body.World is not null)
        {
            return;
        }

        if (body.ParkedIn is { } other && !ReferenceEquals(other, this))
        {
            other.ReleaseParked(body);
        }

        if (body.ParkedIn is not null)
        {
            // Back from a deactivation: the kept body, with the fixtures its colliders kept on it.
            var kept = body.ParkedBody!;
            body.ParkedIn = null;
            body.ParkedBody = null;

            // The library adds a body at the pose it holds and at once pairs it with whatever overlaps
            // it there, waking those bodies: left at the pose it was parked in, a body brought back
            // elsewhere would wake its old neighbours, as a new body would not.
            var pose = body.Transform;
            kept.Position = new nkast.Aether.Physics2D.Common.Vector2(pose.Position.X, pose.Position.Y);
            kept.Rotation = RigidBody2D.AngleOf(pose.Rotation);

            // Its mass is fitted again before its next step. A new body's centre of mass starts at its
            // origin, and that fitting carries the centre to its place as the body turns: a body parked
            // at rest starts so too, or a turn given to it now would carry its centre unlike a new one's.
            // A body parked turning keeps its centre, and with it the velocity it was parked with.
            if (body.ParkedTurning == 0f)
            {
                kept.LocalCenter = nkast.Aether.Physics2D.Common.Vector2.Zero;
            }

            world.Add(kept);
            foreach (var stale in body.StaleFixtures)
            {
                kept.Remove(stale);
            }

            body.StaleFixtures.Clear();
            body.Attach(this, kept);
            bodies.Add(body);
            body.Transform.CountPhysics2DUser(1);
            MarkChanged();
            return;
        }

        var aether = world.CreateBody();
        body.Attach(this, aether);
        bodies.Add(body);
        body.Transform.CountPhysics2DUser(1);

        // Colliders that were static until now and belong to this body are found by the rebuild (their
        // fixtures sit on another body); the others keep their fixtures and the contacts they carry.
        MarkDirty();
    }

    /// <summary>
    /// Takes a deactivated body out of the world, keeping its Aether body and the fixtures of its
    /// colliders for when it comes back: deactivating and activating allocates nothing.
    /// </summary>
    public void ParkBody(RigidBody2D body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var aether = body.Body!;
        for (int i = 0; i < colliders.Count && stillOverlaps.Count > 0; i++)
        {
            var collider = colliders[i];
            if (collider.Fixtures.Count > 0 && collider.OwnBody is null && ReferenceEquals(collider.Fixtures[0].Body, aether))
            {
                ForgetStillOverlaps(collider);
            }
        }

        body.Detach();
        world.Remove(aether);
        body.ParkedIn = this;
        body.ParkedBody = aether;
        if (bodies.Remove(body))
        {
            body.Transform.CountPhysics2DUser(-1);
        }

        MarkChanged();
    }

    /// <summary>Lets go of the body kept for a deactivated body, and of the fixtures kept on it.</summary>
    public void ReleaseParked(RigidBody2D body)
    {
        if (!ReferenceEquals(body.ParkedIn, this))
        {
            return;
        }

        // Colliders left behind on the released body need the next rebuild to find them.
        fullRebuild = true;
        body.ParkedIn = null;
        body.ParkedBody = null;
        body.StaleFixtures.Clear();
        for (int i = body.KeptColliders.Count - 1; i >= 0; i--)
        {
            DropKept(body.KeptColliders[i]);
        }
    }

    /// <summary>Takes the fixtures a collider kept on a parked body off it, for good.</summary>
    public void DropKept(Collider2D collider)
    {
        if (!ReferenceEquals(collider.KeptIn, this))
        {
            return;
        }

        var owner = collider.KeptOn!;
        owner.KeptColliders.Remove(collider);
        collider.KeptOn = null;
        collider.KeptIn = null;
        foreach (var fixture in collider.Fixtures)
        {
            fixture.OnSeparation -= onSeparation;
            if (fixture.Body is { World: not null } body)
            {
                body.Remove(fixture);
                UnfitMass(body);
            }
            else if (owner.ParkedBody is not null && ReferenceEquals(fixture.Body, owner.ParkedBody))
            {
                // The library takes a fixture off only a body in a world: done when the body returns.
                owner.StaleFixtures.Add(fixture);
            }
        }

        CopiesChanged(collider);
        collider.Fixtures.Clear();
        collider.BuiltVersion = -1;
    }

    public void RemoveBody(RigidBody2D body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var aether = body.Body!;
        foreach (var collider in colliders)
        {
            if (collider.Fixtures.Count > 0 && ReferenceEquals(collider.Fixtures[0].Body, aether))
            {
                ForgetStillOverlaps(collider);
                CopiesChanged(collider);
                collider.Fixtures.Clear();
                collider.BuiltVersion = -1;
            }
        }

        body.Detach();
        if (!IsDisposed)
        {
            world.Remove(aether);
        }

        if (bodies.Remove(body))
        {
            body.Transform.CountPhysics2DUser(-1);
        }

        MarkDirty();
    }

    public void AddCollider(Collider2D collider)
    {
        if (IsDisposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        if (ReferenceEquals(collider.KeptIn, this))
        {
            // Its fixtures wait on its parked body; the rebuild keeps them if they are still right.
            collider.KeptOn!.KeptColliders.Remove(collider);
            collider.KeptOn = null;
            collider.KeptIn = null;
            if (returning.Contains(collider))
            {
                fullRebuild = true;
            }

            returning.Add(collider);
        }
        else
        {
            collider.KeptIn?.DropKept(collider);
            collider.BuiltVersion = -1;
            fullRebuild = true;
        }

        colliders.Add(collider);
        collider.Transform.CountPhysics2DUser(1);
        CopiesChanged(collider);
        // A template's collider is never in a world, so no contact asks for its copies.
        if (collider.CopySource is { } source && !collider.CopiedFromTemplate && copies.TryAdd(source, collider))
        {
            source.CopiesIn = this;
            source.FirstCopy = collider;
        }

        MarkChanged();
    }

    public void RemoveCollider(Collider2D collider)
    {
        if (!ReferenceEquals(collider.World, this))
        {
            return;
        }

        if (KeptWithItsBody(collider) is { } owner)
        {
            // Its body goes out of play in the same deactivation: the fixtures stay on it.
            ForgetStillOverlaps(collider);
            collider.KeptOn = owner;
            collider.KeptIn = this;
            owner.KeptColliders.Add(collider);
        }
        else
        {
            ClearFixtures(collider);
            fullRebuild = true;
        }

        collider.World = null;
        CopiesChanged(collider);
        if (colliders.Remove(collider))
        {
            collider.Transform.CountPhysics2DUser(-1);
            ForgetCopy(collider);
        }

        MarkChanged();
    }

    /// <summary>The rigid body a collider's fixtures belong to when it is parked or being parked now.</summary>
    private static RigidBody2D? KeptWithItsBody(Collider2D collider) =>
        collider.Exists && collider.OwnBody is null && collider.Fixtures.Count > 0
        && collider.Fixtures[0].Body?.Tag is RigidBody2D { Exists: true, SceneObject.ActiveInHierarchy: false } owner
        && (owner.ParkedIn is not null || owner.IsEngineActive)
            ? owner
            : null;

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

        // A body's move and its forces touch only that body: one walk does both. Poses are compared
        // only when some transform of this kind was written since the last step.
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

        stepping = true;
        try
        {
            world.Step(dt);
        }
        finally
        {
            stepping = false;
        }

        long step = ++stepNumber;
        nextAwake.Clear();
        bool copiesTookPart;
        if (walkAll)
        {
            foreach (var body in bodies)
            {
                if (body.Body!.Awake)
                {
                    body.WriteTransform();
                    body.AwakeAtStep = step;
                    nextAwake.Add(body);
                }
            }

            copiesTookPart = CopiesTookPart(awake) || CopiesTookPart(nextAwake);
        }
        else
        {
            copiesTookPart = FindAwakeFrom(awake, step);
        }

        if (awake.Count > 0 || nextAwake.Count > 0)
        {
            contactChanges++;
            if (copiesTookPart)
            {
                copyContactChanges++;
            }
        }

        (awake, nextAwake) = (nextAwake, awake);

        // Before the callbacks, which may move things and wake bodies again.
        stirred = false;
        movesAfterStep = moves.Physics2D;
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

    private void Rebuild()
    {
        dirty = false;
        stirred = true;
        contactChanges++;
        if (fullRebuild || moves.Physics2DReparents != reparentsAtRebuild)
        {
            copyContactChanges++;
            BuildColliders();
        }
        else
        {
            foreach (var collider in returning)
            {
                if (ReferenceEquals(collider.World, this))
                {
                    BuildCollider(collider);
                }
            }

            FitMasses();
        }

        fullRebuild = false;
        returning.Clear();
        reparentsAtRebuild = moves.Physics2DReparents;
        ownBodied.Clear();
        triggers.Clear();
        foreach (var collider in colliders)
        {
            if (collider.OwnBody is not null)
            {
                ownBodied.Add(collider);
            }

            if (collider.IsTrigger && collider.Fixtures.Count > 0)
            {
                triggers.Add(collider);
            }
        }
    }

    /// <summary>
    /// A copy leaving the world: when it was its source's first copy here, the next one in the
    /// colliders' order takes its place, or the source forgets this world.
    /// </summary>
    private void ForgetCopy(Collider2D collider)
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
                if (ReferenceEquals(source.CopiesIn, this))
                {
                    source.FirstCopy = candidate;
                }

                return;
            }
        }

        if (ReferenceEquals(source.CopiesIn, this))
        {
            source.CopiesIn = null;
            source.FirstCopy = null;
        }
    }

    private void BuildColliders()
    {
        foreach (var collider in colliders)
        {
            BuildCollider(collider);
        }

        FitMasses();
    }

    private void BuildCollider(Collider2D collider)
    {
        var owner = collider.FindBody();
        var target = owner?.Body;
        if (owner is not null && !ReferenceEquals(owner.World, this))
        {
            ClearFixtures(collider);
            return;
        }

        bool placedRight = collider.Fixtures.Count > 0
            && (target is null ? collider.OwnBody is not null : ReferenceEquals(collider.Fixtures[0].Body, target));
        if (placedRight && collider.BuiltVersion == collider.ShapeVersion)
        {
            return;
        }

        ClearFixtures(collider);
        CopiesChanged(collider);
        collider.BuiltVersion = collider.ShapeVersion;
        var t = collider.Transform;
        var scale = t.LossyScale;
        float uniform = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (owner is null)
        {
            var own = world.CreateBody(bodyType: BodyType.Static);
            own.Tag = collider;
            collider.OwnBody = own;
            collider.SyncedPosition = t.Position;
            collider.SyncedRotation = t.Rotation;
            own.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(t.Position.X, t.Position.Y), RigidBody2D.AngleOf(t.Rotation));
            collider.BuildFixtures(own, Matrix3x2.CreateScale(scale.X, scale.Y), uniform);
        }
        else
        {
            // The collider's place in the body's frame comes from the local poses between them: worked out
            // through the world poses it would come out a last bit off wherever the body stands turned,
            // and a copy built elsewhere than its original would go otherwise. The body's frame is not scaled.
            var bodyTransform = owner.Transform;
            float angle = 0f;
            var offset = Vector2.Zero;
            if (!ReferenceEquals(t, bodyTransform))
            {
                PoseInBody(t, bodyTransform, out var position, out var turn);
                var scaled = position * bodyTransform.LossyScale;
                offset = new Vector2(scaled.X, scaled.Y);
                angle = RigidBody2D.AngleOf(turn);
            }

            var toBody = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(offset);
            collider.BuildFixtures(target!, toBody, uniform);
            FitMass(owner);
        }

        foreach (var fixture in collider.Fixtures)
        {
            fixture.OnSeparation += onSeparation;
        }
    }

    /// <summary>A transform's pose in the frame of an ancestor, composed from the local poses between them.</summary>
    private static void PoseInBody(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var link = t; link is not null && !ReferenceEquals(link, body); link = link.Parent)
        {
            position = link.LocalPosition + Vector3.Transform(position * link.LocalScale, link.LocalRotation);
            rotation = link.LocalRotation * rotation;
        }
    }

    /// <summary>Refits the bodies whose fixtures, mass or kind changed; refitting the others would change nothing.</summary>
    private void FitMasses()
    {
        foreach (var body in bodies)
        {
            if (!body.MassFitted)
            {
                FitMass(body);
            }
        }
    }

    private void CopiesChanged(Collider2D collider)
    {
        if (collider.CopySource is not null && !collider.CopiedFromTemplate)
        {
            copyLayout++;
        }
    }

    private static void UnfitMass(Body body)
    {
        if (body.Tag is RigidBody2D owner)
        {
            owner.MassFitted = false;
        }
    }

    private static void FitMass(RigidBody2D body)
    {
        var aether = body.Body!;
        body.MassFitted = true;
        if (aether.BodyType != BodyType.Dynamic)
        {
            return;
        }

        aether.ResetMassData();
        float computed = aether.Mass;
        float inertia = aether.Inertia;
        aether.Mass = body.Mass;
        aether.Inertia = computed > 0f && inertia > 0f ? inertia * body.Mass / computed : body.Mass * 0.1f;
    }

    /// <summary>
    /// Overlaps of triggers where neither side is dynamic (a kinematic hand's trigger over a static
    /// box), which the library never puts in contact: found by querying each such trigger's bounds
    /// after the step, and turned into enters and exits like the library's own sensor contacts.
    /// </summary>
    private void FindStillTriggerOverlaps()
    {
        nextStillOverlaps.Clear();
        foreach (var collider in triggers)
        {
            foreach (var fixture in collider.Fixtures)
            {
                if (fixture.Body is not { BodyType: not BodyType.Dynamic })
                {
                    continue;
                }

                // From the shape at the body's pose, so that the query follows the trigger to where it is now.
                queryTrigger = fixture;
                fixture.Body.GetTransform(out var pose);
                fixture.Shape.ComputeAABB(out var box, ref pose, 0);
                world.QueryAABB(onStillTriggerQuery, ref box);
            }
        }

        queryTrigger = null;
        foreach (var pair in stillOverlaps)
        {
            if (!nextStillOverlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerExit, pair.A, pair.B, Vector2.Zero));
            }
        }

        foreach (var pair in nextStillOverlaps)
        {
            if (!stillOverlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerEnter, pair.A, pair.B, Vector2.Zero));
            }
        }

        (stillOverlaps, nextStillOverlaps) = (nextStillOverlaps, stillOverlaps);
    }

    private bool OnStillTriggerQuery(Fixture other)
    {
        var trigger = queryTrigger!;
        var body = trigger.Body;
        var otherBody = other.Body;
        if (otherBody.BodyType == BodyType.Dynamic || ReferenceEquals(otherBody, body)
            || (body.BodyType == BodyType.Static && otherBody.BodyType == BodyType.Static)
            || trigger.Tag is not Collider2D a || other.Tag is not Collider2D b)
        {
            return true;
        }

        body.GetTransform(out var transformA);
        otherBody.GetTransform(out var transformB);
        if (!ShapesOverlap(trigger.Shape, ref transformA, other.Shape, ref transformB))
        {
            return true;
        }

        var pair = a.CreationNumber < b.CreationNumber ? (a, b) : (b, a);
        if (!nextStillOverlaps.Contains(pair))
        {
            nextStillOverlaps.Add(pair);
        }

        return true;
    }

    /// <summary>
    /// Whether two shapes touch, through the library's contact manifolds (its overlap test allocates on
    /// every call). Box, circle and polygon colliders make only these two kinds of shape.
    /// </summary>
    private static bool ShapesOverlap(Shape a, ref AetherTransform poseA, Shape b, ref AetherTransform poseB)
    {
        var manifold = default(Manifold);
        switch (a, b)
        {
            case (PolygonShape polygonA, PolygonShape polygonB):
                AetherCollision.CollidePolygons(ref manifold, polygonA, ref poseA, polygonB, ref poseB);
                break;
            case (PolygonShape polygon, CircleShape circle):
                AetherCollision.CollidePolygonAndCircle(ref manifold, polygon, ref poseA, circle, ref poseB);
                break;
            case (CircleShape circle, PolygonShape polygon):
                AetherCollision.CollidePolygonAndCircle(ref manifold, polygon, ref poseB, circle, ref poseA);
                break;
            case (CircleShape circleA, CircleShape circleB):
                AetherCollision.CollideCircles(ref manifold, circleA, ref poseA, circleB, ref poseB);
                break;
            default:
                return false;
        }

        return manifold.PointCount > 0;
    }

    /// <summary>A collider leaving play forgets its overlaps without exits, as the library's sensors do.</summary>
    private void ForgetStillOverlaps(Collider2D collider)
    {
        for (int i = stillOverlaps.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(stillOverlaps[i].A, collider) || ReferenceEquals(stillOverlaps[i].B, collider))
            {
                stillOverlaps.RemoveAt(i);
            }
        }
    }

    private void ClearFixtures(Collider2D collider)
    {
        ForgetStillOverlaps(collider);
        CopiesChanged(collider);
        if (collider.KeptIn is { } keeper)
        {
            keeper.DropKept(collider);
            return;
        }

        foreach (var fixture in collider.Fixtures)
        {
            fixture.OnSeparation -= onSeparation;

            // A body taken out of its world (its component destroyed while the collider stays) is gone
            // with its fixtures already.
            if (!IsDisposed && fixture.Body is { World: not null } body && collider.OwnBody is null)
            {
                body.Remove(fixture);
                UnfitMass(body);
            }
        }

        collider.Fixtures.Clear();
        if (collider.OwnBody is { } own)
        {
            collider.OwnBody = null;
            if (!IsDisposed)
            {
                world.Remove(own);
            }
        }

        collider.BuiltVersion = -1;
    }

    private bool OnBeginContact(Contact contact)
    {
        var (sender, other) = (contact.FixtureA, contact.FixtureB);
        if (sender.Tag is Collider2D first && other.Tag is Collider2D second && second.CreationNumber < first.CreationNumber)
        {
            (sender, other) = (other, sender);
        }

        if (stepping && sender.Tag is Collider2D a && other.Tag is Collider2D b)
        {
            if (a.IsTrigger || b.IsTrigger)
            {
                events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerEnter, a, b, Vector2.Zero));
            }
            else
            {
                var relative = Shapes2D.FromAether(other.Body.LinearVelocity) - Shapes2D.FromAether(sender.Body.LinearVelocity);
                events.Add(new PhysicsEvent2D(PhysicsEventKind.CollisionEnter, a, b, relative));
            }
        }

        return true;
    }

    private void OnSeparation(Fixture sender, Fixture other, Contact contact)
    {
        if (stepping && sender.Tag is Collider2D a && other.Tag is Collider2D b && a.CreationNumber < b.CreationNumber
            && (a.IsTrigger || b.IsTrigger))
        {
            events.Add(new PhysicsEvent2D(PhysicsEventKind.TriggerExit, a, b, Vector2.Zero));
        }
    }
}

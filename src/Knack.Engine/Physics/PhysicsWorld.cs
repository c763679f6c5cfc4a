using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knack.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>
/// One 3D world over a Jitter2 world: the live bodies and colliders of the scenes it serves, stepped
/// as one unit of work (sync from transforms, forces, step, write transforms, callbacks).
/// </summary>
internal sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    private readonly World world = new();
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly HashSet<ulong> triggerShapes = [];
    private readonly List<ShapePart> parts = [];
    private readonly List<(ulong Shape1, ulong Shape2, Vector3 RelativeVelocity)> contacts = [];
    private readonly ContactTracker touching = new();
    private readonly Stack<List<PhysicsEvent>> spareEventLists = new();
    private List<PhysicsEvent> events = [];
    private readonly List<IDynamicTreeProxy> hits = [];
    private readonly List<RigidBody> rebuilding = [];
    private readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Translation, Quaternion Rotation)> placed = [];
    private List<TriggerPair> overlaps = [];
    private List<TriggerPair> nextOverlaps = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private readonly DynamicTree.RayCastFilterPre rayFilterAll;
    private readonly DynamicTree.RayCastFilterPre rayFilterSolid;
    private bool dirty;

    public PhysicsWorld(string name)
    {
        Name = name;
        world.Gravity = JVector.Zero;
        world.BroadPhaseFilter = this;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayFilterAll = proxy => RayAccepts(proxy, includeTriggers: true);
        rayFilterSolid = proxy => RayAccepts(proxy, includeTriggers: false);
    }

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Jitter bodies in the world (static colliders and triggers have one each).</summary>
    public int BodyCount => world.RigidBodies.Count - 1;

    public int ColliderCount => colliders.Count;

    internal World Jitter => world;

    public override string ToString() => Name;

    public void MarkDirty() => dirty = true;

    /// <summary>The body's kinematic switch changed: its shapes are rebuilt (a mesh turns convex or back).</summary>
    public void MarkBodyDirty(RigidBody body)
    {
        body.BuiltMass = float.NaN;
        dirty = true;
    }

    public void AddBody(RigidBody body)
    {
        if (IsDisposed || body.World is not null)
        {
            return;
        }

        var jitter = world.CreateRigidBody();
        body.Attach(this, jitter);
        jitter.BeginCollide += onBeginCollide;
        jitter.EndCollide += onEndCollide;
        bodies.Add(body);
        dirty = true;
    }

    public void RemoveBody(RigidBody body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        var jitter = body.Body!;
        foreach (var shape in jitter.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        foreach (var (collider, _) in body.BuiltColliders)
        {
            collider.State.Shapes.Clear();
            collider.State.BuiltBody = null;
            touching.Forget(collider);
        }

        jitter.BeginCollide -= onBeginCollide;
        jitter.EndCollide -= onEndCollide;
        body.Detach();
        if (!IsDisposed)
        {
            world.Remove(jitter);
        }

        bodies.Remove(body);
        dirty = true;
    }

    public void AddCollider(Collider collider)
    {
        if (IsDisposed || collider.World is not null)
        {
            return;
        }

        collider.World = this;
        collider.State.BuiltVersion = -1;
        colliders.Add(collider);
        dirty = true;
    }

    /// <summary>Takes a collider out; its overlaps are forgotten without exits.</summary>
    public void RemoveCollider(Collider collider)
    {
        if (!ReferenceEquals(collider.World, this))
        {
            return;
        }

        RemoveOwnBody(collider);
        foreach (var shape in collider.State.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        collider.State.Shapes.Clear();
        collider.World = null;
        colliders.Remove(collider);
        Forget(overlaps, collider);
        touching.Forget(collider);
        dirty = true;
    }

    /// <summary>One step of <paramref name="dt"/> seconds, callbacks included.</summary>
    public void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f))
        {
            return;
        }

        Prepare();
        var gravity = Physics.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].ApplyForces(dt, gravity);
        }

        contacts.Clear();
        world.Step(dt, false);
        touching.EndStep();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Body!.IsActive)
            {
                body.WriteTransform();
            }
        }

        FindContactEvents();
        FindTriggerEvents();
        Deliver();
    }

    /// <summary>Brings the world up to date with its components and their transforms.</summary>
    public void Prepare()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            // Re-parenting can hand a collider to another body (or to none).
            var collider = colliders[i];
            if (ShapesOutOfPlace(collider) || !ReferenceEquals(collider.Transform.Parent, collider.State.BuiltParent))
            {
                dirty = true;
            }
        }

        if (dirty)
        {
            Rebuild();
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].SyncFromTransform();
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            SyncOwnBody(colliders[i]);
        }
    }

    public bool Raycast(Ray ray, float maxDistance, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (IsDisposed)
        {
            return false;
        }

        Prepare();
        var direction = ray.Direction;
        if (direction == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var filter = includeTriggers ? rayFilterAll : rayFilterSolid;
        if (!world.DynamicTree.RayCast(ray.Origin, direction, limit, filter, null, out var proxy, out var normal, out float lambda))
        {
            return false;
        }

        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider) || lambda > maxDistance)
        {
            return false;
        }

        Vector3 n = normal;
        hit = new RaycastHit(collider, ray.Origin + (direction * lambda), n == Vector3.Zero ? -direction : Vector3.Normalize(n), lambda);
        return true;
    }

    /// <summary>Shapes and contact points of the world for a debug view.</summary>
    public void Describe(PhysicsDebugView view)
    {
        foreach (var collider in colliders)
        {
            var body = collider.State.OwnBody ?? collider.AttachedRigidBody?.Body;
            if (body is null)
            {
                continue;
            }

            foreach (var shape in collider.State.Shapes)
            {
                var box = shape.WorldBoundingBox;
                view.Shapes.Add(new PhysicsDebugShape(collider, box.Min, box.Max, collider.IsTrigger, body.MotionType == MotionType.Dynamic && body.IsActive));
            }
        }

        foreach (var body in bodies)
        {
            foreach (var arbiter in body.Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                AddContactPoint(view, body.Body, ref data.Contact0, (data.UsageMask & ContactData.MaskContact0) != 0);
                AddContactPoint(view, body.Body, ref data.Contact1, (data.UsageMask & ContactData.MaskContact1) != 0);
                AddContactPoint(view, body.Body, ref data.Contact2, (data.UsageMask & ContactData.MaskContact2) != 0);
                AddContactPoint(view, body.Body, ref data.Contact3, (data.UsageMask & ContactData.MaskContact3) != 0);
            }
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
        world.Dispose();
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (triggerShapes.Count == 0)
        {
            return true;
        }

        return !(proxyA is RigidBodyShape a && triggerShapes.Contains(a.ShapeId))
            && !(proxyB is RigidBodyShape b && triggerShapes.Contains(b.ShapeId));
    }

    private static void AddContactPoint(PhysicsDebugView view, JitterBody body, ref ContactData.Contact contact, bool used)
    {
        if (used)
        {
            view.Contacts.Add((Vector3)body.Position + (Vector3)contact.RelativePosition1);
        }
    }

    private static void Forget(List<TriggerPair> pairs, Collider collider)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(pairs[i].A, collider) || ReferenceEquals(pairs[i].B, collider))
            {
                pairs.RemoveAt(i);
            }
        }
    }

    private static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    private bool RayAccepts(IDynamicTreeProxy proxy, bool includeTriggers) =>
        proxy is RigidBodyShape shape
        && shapeOwners.TryGetValue(shape.ShapeId, out var collider)
        && collider.SceneObject.Layer != SceneObject.IgnoreRaycastLayer
        && (includeTriggers || !collider.IsTrigger);

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!shapeOwners.TryGetValue(key.Key1, out var a) || !shapeOwners.TryGetValue(key.Key2, out var b)
            || !touching.Begin(key.Key1, key.Key2, a, b))
        {
            return;
        }

        Vector3 relative = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity;
        contacts.Add((key.Key1, key.Key2, relative));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        touching.End(key.Key1, key.Key2);
    }

    private void FindContactEvents()
    {
        foreach (var (shape1, shape2, relative) in contacts)
        {
            if (!shapeOwners.TryGetValue(shape1, out var a) || !shapeOwners.TryGetValue(shape2, out var b))
            {
                continue;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                continue;
            }

            var bodyA = a.AttachedRigidBody;
            var bodyB = b.AttachedRigidBody;
            if (bodyA is { IsKinematic: false } || bodyB is { IsKinematic: false })
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b, relative));
            }
        }

        contacts.Clear();
    }

    private void FindTriggerEvents()
    {
        nextOverlaps.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.State.OwnBody is null)
            {
                continue;
            }

            SyncOwnBody(trigger);
            var triggerBody = trigger.AttachedRigidBody;
            foreach (var shape in trigger.State.Shapes)
            {
                var box = shape.WorldBoundingBox;
                hits.Clear();
                world.DynamicTree.Query(hits, in box);
                foreach (var proxy in hits)
                {
                    if (proxy is not RigidBodyShape other || !shapeOwners.TryGetValue(other.ShapeId, out var otherCollider)
                        || ReferenceEquals(otherCollider, trigger))
                    {
                        continue;
                    }

                    var otherBody = otherCollider.AttachedRigidBody;
                    if ((triggerBody is null && otherBody is null) || ReferenceEquals(triggerBody, otherBody))
                    {
                        continue;
                    }

                    var pair = trigger.CreationNumber < otherCollider.CreationNumber
                        ? new TriggerPair(trigger, otherCollider)
                        : new TriggerPair(otherCollider, trigger);
                    if (nextOverlaps.Contains(pair) || !Overlaps(shape, other))
                    {
                        continue;
                    }

                    nextOverlaps.Add(pair);
                }
            }
        }

        foreach (var pair in overlaps)
        {
            if (!nextOverlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, Vector3.Zero));
            }
        }

        foreach (var pair in nextOverlaps)
        {
            if (!overlaps.Contains(pair))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, pair.A, pair.B, Vector3.Zero));
            }
        }

        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    private void Deliver()
    {
        if (events.Count == 0)
        {
            return;
        }

        // Delivered from a list of its own: a callback may step another world or change this one.
        var queued = events;
        events = spareEventLists.Count > 0 ? spareEventLists.Pop() : [];

        // Exits come before enters within a step; collisions keep the order the step found them in.
        foreach (var e in queued)
        {
            if (e.Kind == PhysicsEventKind.TriggerExit)
            {
                Raise(e);
            }
        }

        foreach (var e in queued)
        {
            if (e.Kind != PhysicsEventKind.TriggerExit)
            {
                Raise(e);
            }
        }

        queued.Clear();
        spareEventLists.Push(queued);
    }

    private static void Raise(PhysicsEvent e)
    {
        if (!e.A.Exists || !e.B.Exists)
        {
            return;
        }

        switch (e.Kind)
        {
            case PhysicsEventKind.CollisionEnter:
                var bodyA = e.A.AttachedRigidBody;
                var bodyB = e.B.AttachedRigidBody;
                PhysicsCallbacks.CollisionEnter(e.A, new Collision(e.B, bodyB, e.RelativeVelocity));
                if (e.B.Exists && e.A.Exists)
                {
                    PhysicsCallbacks.CollisionEnter(e.B, new Collision(e.A, bodyA, -e.RelativeVelocity));
                }

                break;
            case PhysicsEventKind.TriggerEnter:
                PhysicsCallbacks.Trigger(e.A, e.B, enter: true);
                PhysicsCallbacks.Trigger(e.B, e.A, enter: true);
                break;
            case PhysicsEventKind.TriggerExit:
                PhysicsCallbacks.Trigger(e.A, e.B, enter: false);
                PhysicsCallbacks.Trigger(e.B, e.A, enter: false);
                break;
        }
    }

    private void Rebuild()
    {
        dirty = false;
        foreach (var body in bodies)
        {
            body.PendingColliders.Clear();
        }

        foreach (var collider in colliders)
        {
            var owner = collider.IsTrigger ? null : collider.FindBody();
            collider.State.PendingOwner = owner;
            collider.State.BuiltParent = collider.Transform.Parent;
            if (owner is not null && ReferenceEquals(owner.World, this))
            {
                owner.PendingColliders.Add(collider);
            }
        }

        // Compounds are taken apart first, so that a collider leaving one keeps what it gets next.
        rebuilding.Clear();
        foreach (var body in bodies)
        {
            if (NeedsCompoundRebuild(body))
            {
                ClearCompound(body);
                rebuilding.Add(body);
            }
        }

        foreach (var collider in colliders)
        {
            var owner = collider.State.PendingOwner;
            collider.State.PendingOwner = null;
            if (owner is not null)
            {
                // Part of a compound; a body in no world leaves its colliders out of play altogether.
                RemoveOwnBody(collider);
            }
            else if (collider.State.OwnBody is null || collider.State.BuiltVersion != collider.ShapeVersion
                || collider.State.BuiltAsTrigger != collider.IsTrigger)
            {
                BuildOwnBody(collider);
            }
        }

        foreach (var body in rebuilding)
        {
            BuildCompound(body);
        }

        rebuilding.Clear();
        foreach (var body in bodies)
        {
            if (body.BuiltMass != body.Mass)
            {
                FitMass(body);
            }
        }
    }

    private static bool NeedsCompoundRebuild(RigidBody body)
    {
        if (body.BuiltKinematic != body.IsKinematic || float.IsNaN(body.BuiltMass) || body.BuiltColliders.Count != body.PendingColliders.Count)
        {
            return true;
        }

        for (int i = 0; i < body.PendingColliders.Count; i++)
        {
            var (collider, version) = body.BuiltColliders[i];
            if (!ReferenceEquals(collider, body.PendingColliders[i]) || version != collider.ShapeVersion)
            {
                return true;
            }
        }

        return false;
    }

    private void ClearCompound(RigidBody body)
    {
        var jitter = body.Body!;
        foreach (var shape in jitter.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        foreach (var (collider, _) in body.BuiltColliders)
        {
            collider.State.Shapes.Clear();
            collider.State.BuiltBody = null;
            touching.Forget(collider, rebuilt: true);
        }

        jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.BuiltColliders.Clear();
    }

    private void BuildCompound(RigidBody body)
    {
        var jitter = body.Body!;
        var bodyTransform = body.Transform;
        var bodyPosition = bodyTransform.Position;
        var inverseRotation = Quaternion.Inverse(bodyTransform.Rotation);
        bool dynamic = !body.IsKinematic;
        placed.Clear();
        float totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in body.PendingColliders)
        {
            var t = collider.Transform;
            var relativePosition = Rotate(inverseRotation, t.Position - bodyPosition);
            var relativeRotation = Quaternion.Normalize(inverseRotation * t.Rotation);
            parts.Clear();
            var placement = Matrix4x4.CreateFromQuaternion(relativeRotation) * Matrix4x4.CreateTranslation(relativePosition);
            collider.BuildShapes(parts, t.LossyScale, dynamic, placement);
            PoseInBody(t, bodyTransform, out var offset, out var turn);
            collider.State.BuiltBody = body;
            collider.State.BuiltOffset = offset;
            collider.State.BuiltTurn = turn;
            collider.State.BuiltScale = t.LossyScale;
            foreach (var part in parts)
            {
                var translation = part.IsMeshTriangle ? Vector3.Zero : relativePosition + Rotate(relativeRotation, part.Translation);
                var rotation = part.IsMeshTriangle ? Quaternion.Identity : Quaternion.Normalize(relativeRotation * part.Rotation);
                placed.Add((collider, part.Shape, translation, rotation));
                if (dynamic && !part.IsMeshTriangle)
                {
                    part.Shape.CalculateMassInertia(out _, out var center, out float shapeMass);
                    var worldCenter = translation + Rotate(rotation, center);
                    totalMass += shapeMass;
                    weighted += worldCenter * shapeMass;
                }
            }

            body.BuiltColliders.Add((collider, collider.ShapeVersion));
        }

        var centerOfMass = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        body.CenterOfMass = centerOfMass;
        foreach (var (collider, shape, translation, rotation) in placed)
        {
            var final = Wrap(shape, translation - centerOfMass, rotation);
            jitter.AddShape(final, MassInertiaUpdateMode.Preserve);
            collider.State.Shapes.Add(final);
            shapeOwners[final.ShapeId] = collider;
        }

        placed.Clear();
        body.HasMassiveShapes = dynamic && totalMass > 0f;
        body.BuiltKinematic = body.IsKinematic;
        FitMass(body);
        body.PlaceAtTransform();
    }

    private static void FitMass(RigidBody body)
    {
        var jitter = body.Body!;
        if (body.HasMassiveShapes)
        {
            jitter.SetMassInertia(body.Mass);
        }
        else
        {
            // No shape to take an inertia from (triggers only, or a kinematic body): a plain one.
            jitter.SetMassInertia(JSymmetricMatrix.Identity, body.Mass, false);
        }

        body.BuiltMass = body.Mass;
    }

    private void BuildOwnBody(Collider collider)
    {
        RemoveOwnBody(collider);
        var t = collider.Transform;
        parts.Clear();
        collider.BuildShapes(parts, t.LossyScale, onDynamicBody: false, Matrix4x4.Identity);
        var state = collider.State;
        state.BuiltScale = t.LossyScale;
        state.BuiltVersion = collider.ShapeVersion;
        state.BuiltAsTrigger = collider.IsTrigger;
        if (parts.Count == 0)
        {
            return;
        }

        var jitter = world.CreateRigidBody();
        jitter.Tag = collider;
        foreach (var part in parts)
        {
            var final = Wrap(part.Shape, part.Translation, part.Rotation);
            jitter.AddShape(final, MassInertiaUpdateMode.Preserve);
            state.Shapes.Add(final);
            shapeOwners[final.ShapeId] = collider;
            if (collider.IsTrigger)
            {
                triggerShapes.Add(final.ShapeId);
            }
        }

        jitter.MotionType = MotionType.Static;
        state.OwnBody = jitter;
        state.SyncedPosition = t.Position;
        state.SyncedRotation = t.Rotation;
        jitter.Position = state.SyncedPosition;
        jitter.Orientation = state.SyncedRotation;
    }

    private void RemoveOwnBody(Collider collider)
    {
        var state = collider.State;
        if (state.OwnBody is not { } jitter)
        {
            return;
        }

        foreach (var shape in state.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            triggerShapes.Remove(shape.ShapeId);
        }

        state.Shapes.Clear();
        touching.Forget(collider);
        state.OwnBody = null;
        state.BuiltVersion = -1;
        if (!IsDisposed)
        {
            world.Remove(jitter);
        }
    }

    /// <summary>
    /// Whether a collider's shapes no longer fit its transform: it was scaled, or it moved within its
    /// body (an animated part of a rigid body). Its shapes are then rebuilt before the next step.
    /// </summary>
    private static bool ShapesOutOfPlace(Collider collider)
    {
        var state = collider.State;
        var t = collider.Transform;
        if (state.OwnBody is not null)
        {
            if (t.LossyScale == state.BuiltScale)
            {
                return false;
            }

            state.BuiltVersion = -1;
            return true;
        }

        if (state.BuiltBody is not { } body || !body.Exists)
        {
            return false;
        }

        PoseInBody(t, body.Transform, out var offset, out var turn);
        if (offset == state.BuiltOffset && turn == state.BuiltTurn && t.LossyScale == state.BuiltScale)
        {
            return false;
        }

        body.BuiltMass = float.NaN;
        return true;
    }

    /// <summary>
    /// A transform's pose in the frame of an ancestor, composed from the local poses between them, so
    /// that it reads the same for as long as none of them is written.
    /// </summary>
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

    private void SyncOwnBody(Collider collider)
    {
        var state = collider.State;
        if (state.OwnBody is not { } jitter)
        {
            return;
        }

        var t = collider.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == state.SyncedPosition && rotation == state.SyncedRotation)
        {
            return;
        }

        state.SyncedPosition = position;
        state.SyncedRotation = rotation;
        jitter.Position = position;
        jitter.Orientation = rotation;
        if (!collider.IsTrigger)
        {
            WakeBodiesIn(state.Shapes);
        }
    }

    /// <summary>
    /// Wakes the resting bodies that a moved static collider now reaches. Bodies it leaves wake through
    /// their contacts with it; a sleeping body it was moved into would otherwise stay inside it.
    /// </summary>
    private void WakeBodiesIn(List<RigidBodyShape> shapes)
    {
        foreach (var shape in shapes)
        {
            var box = shape.WorldBoundingBox;
            hits.Clear();
            world.DynamicTree.Query(hits, in box);
            foreach (var proxy in hits)
            {
                if (proxy is RigidBodyShape { RigidBody: { IsActive: false, MotionType: MotionType.Dynamic } sleeper })
                {
                    sleeper.SetActivationState(true);
                }
            }
        }

        hits.Clear();
    }

    private static RigidBodyShape Wrap(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        if (rotation == Quaternion.Identity && translation == Vector3.Zero)
        {
            return shape;
        }

        if (shape is TriangleShape)
        {
            // Mesh triangles are built already placed.
            return shape;
        }

        return new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(rotation));
    }
}

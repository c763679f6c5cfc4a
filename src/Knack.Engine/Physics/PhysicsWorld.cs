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
internal sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    private readonly World world = new();
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> triggers = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly HashSet<ulong> triggerShapes = [];
    private readonly List<ShapePart> parts = [];
    private readonly List<(ulong Shape1, ulong Shape2, Vector3 RelativeVelocity)> contacts = [];
    private readonly ContactTracker touching = new();
    private readonly PhysicsEventQueue<PhysicsEvent> events = new();
    private readonly List<IDynamicTreeProxy> hits = [];
    private readonly List<RigidBody> rebuilding = [];
    /// <summary>
    /// Deactivated bodies whose Jitter bodies stay in the world for their return; BodyCount
    /// subtracts them and Dispose releases them.
    /// </summary>
    private readonly List<RigidBody> parked = [];
    private List<TriggerPair> overlaps = [];
    private List<TriggerPair> nextOverlaps = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    /// <summary>
    /// Both filters are built once in the constructor, so a ray cast allocates no closure.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayFilterAll;
    private readonly DynamicTree.RayCastFilterPre rayFilterSolid;
    private bool dirty;

    // Whether the next rebuild must look at everything; otherwise only at the bodies and colliders that
    // joined or left since the last one, when they did so on their own.
    private bool fullRebuild = true;
    private readonly List<Component> joinedOrLeft = [];

    public PhysicsWorld(string name)
    {
        Name = name;
        // RigidBody.ApplyForces adds gravity itself, so that each body's UseGravity is honoured;
        // Jitter's own stays off.
        world.Gravity = JVector.Zero;
        world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = this;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayFilterAll = proxy => RayAccepts(proxy, includeTriggers: true);
        rayFilterSolid = proxy => RayAccepts(proxy, includeTriggers: false);
    }

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Jitter bodies taking part in the world (static colliders and triggers have one each); the kept
    /// bodies of deactivated rigid bodies do not count.
    /// </summary>
    public int BodyCount => world.RigidBodies.Count - 1 - parked.Count;

    public int ColliderCount => colliders.Count;

    internal World Jitter => world;

    public override string ToString() => Name;

    public void MarkDirty()
    {
        fullRebuild = true;
        MarkDirtyApart();
        copyContactChanges++;
    }

    /// <summary>A change that leaves the copies of live bodies and colliders, and their contacts, as they are.</summary>
    private void MarkDirtyApart()
    {
        dirty = true;
        contactChanges++;
        Stir();
    }

    /// <summary>The body's kinematic switch changed: its shapes are rebuilt (a mesh turns convex or back).</summary>
    public void MarkBodyDirty(RigidBody body)
    {
        // NaN equals no number, so comparing the built mass with the current one shows a
        // difference even when the mass stayed the same.
        body.BuiltMass = float.NaN;
        MarkDirty();
    }

    /// <summary>One step of <paramref name="dt"/> seconds, callbacks included.</summary>
    public void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f) || SkipQuietStep())
        {
            return;
        }

        // Decided before the world is brought up to date: a rebuild there may change any body.
        bool awakeOnly = OnlyAwakeBodiesChange();
        long rebuildsBefore = rebuilds;
        Prepare();
        awakeOnly &= rebuilds == rebuildsBefore;
        var gravity = PhysicsQueries.Gravity;
        if (awakeOnly)
        {
            ApplyAwakeForces(dt, gravity);
        }
        else
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].ApplyForces(dt, gravity);
            }
        }

        contacts.Clear();
        bool anyAwake = world.RigidBodies.Active.Length != 0;
        bool copiesTouched = AwakeTouchesCopies();
        world.Step(dt, false);
        CountContactChanges(anyAwake, copiesTouched);
        touching.EndStep();
        if (awakeOnly)
        {
            WriteAwakeBodies();
        }
        else
        {
            WriteAllBodies();
        }

        FindContactEvents();
        FindTriggerEvents();
        SettleQuietState();
        events.Deliver();
    }

    /// <summary>Brings the world up to date with its components and their transforms.</summary>
    public void Prepare()
    {
        if (SkipsQuietSteps && (!dirty || !fullRebuild))
        {
            PrepareNoted();
            return;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            // Re-parenting can hand a collider to another body (or to none).
            var collider = colliders[i];
            if (ShapesOutOfPlace(collider) || !ReferenceEquals(collider.Transform.Parent, collider.State.BuiltParent))
            {
                MarkDirty();
            }
        }

        if (dirty)
        {
            Rebuild();
        }

        SyncAll();
    }

    /// <summary>Moves every body and static collider to its transform where that was written.</summary>
    private void SyncAll()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            // Returns early while the transform still has the pose last synced, so a body moved
            // only by the simulation is not placed again or woken.
            bodies[i].SyncFromTransform();
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            SyncOwnBody(colliders[i]);
        }

        // Every pose has just been checked, so notes of single moves have nothing left to tell.
        ClearNotes();
    }

    public bool Raycast(Ray ray, float maxDistance, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (IsDisposed)
        {
            return false;
        }

        // Lets the ray see transforms and shapes changed since the last step.
        Prepare();
        var direction = ray.Direction;
        if (direction == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        // With unit length, lambda is a distance in metres: for direction (0, 0, 5) and a surface
        // 3 m away it is 3, not 0.6.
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
        // Normalizing a zero normal would give NaN, so the way back along the ray stands in: a ray
        // along (0, 0, 1) reports (0, 0, -1).
        hit = new RaycastHit(collider, ray.Origin + (direction * lambda), n == Vector3.Zero ? -direction : Vector3.Normalize(n), lambda);
        return true;
    }

    /// <summary>Shapes and contact points of the world for a debug view.</summary>
    public void Describe(PhysicsDebugView view)
    {
        foreach (var collider in colliders)
        {
            // A collider has either a Jitter body of its own or that of its rigid body; with
            // neither it is not in the simulation and is left out.
            var body = collider.State.OwnBody ?? collider.AttachedRigidBody?.Body;
            if (body is null)
            {
                continue;
            }

            foreach (var shape in collider.State.Shapes)
            {
                var box = shape.WorldBoundingBox;
                view.Shapes.Add(new PhysicsDebugShape(
                    collider, box.Min, box.Max, collider.IsTrigger, body.MotionType == MotionType.Dynamic, body.MotionType == MotionType.Kinematic, body.IsActive));
            }
        }

        foreach (var body in bodies)
        {
            foreach (var arbiter in body.Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // UsageMask has a bit for each of the four contact slots; a slot whose bit is
                // clear holds no current contact.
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

        // Walks from the end, so that taking an entry out does not shift those still to be
        // visited.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            RemoveCollider(colliders[i]);
        }

        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            RemoveBody(bodies[i]);
        }

        for (int i = parked.Count - 1; i >= 0; i--)
        {
            ReleaseParked(parked[i]);
        }

        IsDisposed = true;
        // Disposed only after the removals above, which still work on the Jitter world.
        world.Dispose();
    }

    /// <summary>
    /// Refusing a pair with a trigger on either side stops Jitter from making contacts for it, so
    /// triggers push nothing; their overlaps are found separately in FindTriggerEvents.
    /// </summary>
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

    /// <summary>
    /// Runs before a shape is tested, so a refused collider does not block the ray and one behind
    /// it can still be hit.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy, bool includeTriggers) =>
        proxy is RigidBodyShape shape
        && shapeOwners.TryGetValue(shape.ShapeId, out var collider)
        && collider.SceneObject.Layer != SceneObject.IgnoreRaycastLayer
        && (includeTriggers || !collider.IsTrigger);
}

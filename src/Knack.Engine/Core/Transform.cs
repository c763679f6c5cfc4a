using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, and its place in the
/// hierarchy. World values are computed from the parent chain on every read.
/// </summary>
public sealed class Transform : Component
{
    // The move counts of the thread that made this transform, the one its runtime and worlds live on.
    private readonly TransformMoves moves = TransformMoves.Current;

    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    // Physics bodies and colliders on this transform and its descendants: only a write to one of
    // these transforms can move something in a physics world.
    private int physicsUsers;

    // The same for 2D bodies and colliders, counted apart: a 2D world's moves never disturb a 3D world's
    // quiet steps, nor the other way round.
    private int physics2DUsers;

    internal Transform()
    {
    }

    /// <summary>Physics bodies and colliders on this transform and its descendants.</summary>
    internal int PhysicsUsers => physicsUsers;

    /// <summary>The parent transform, or null for a root object; changed by <see cref="SetParent"/>.</summary>
    public Transform? Parent
    {
        get => parent;
        private set
        {
            if (physicsUsers > 0)
            {
                parent?.CountPhysicsUsers(-physicsUsers);
                value?.CountPhysicsUsers(physicsUsers);
                moves.Physics++;
                NotePhysicsUsers();
            }

            if (physics2DUsers > 0)
            {
                parent?.CountPhysics2DUsers(-physics2DUsers);
                value?.CountPhysics2DUsers(physics2DUsers);
                moves.Physics2D++;
                moves.Physics2DReparents++;
            }

            parent = value;
        }
    }

    /// <summary>The direct children, in order.</summary>
    public ReadOnlyItems<Transform> Children => new(children);

    /// <summary>How many direct children there are.</summary>
    public int ChildCount => children.Count;

    /// <summary>The topmost ancestor; this transform itself when it has no parent.</summary>
    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Position in metres relative to the parent (the world for a root).</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    /// <summary>Rotation relative to the parent; a written value is normalised.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    /// <summary>Scale relative to the parent, per axis; 1 is the object's own size.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set
        {
            localRotation = Rotations.FromEuler(value);
            Moved();
        }
    }

    /// <summary>World position in metres.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Moved();
        }
    }

    /// <summary>World rotation, a unit quaternion.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The local +x axis in world space (unit length).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local +y axis in world space (unit length).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The local +z axis in world space (unit length).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale)
                * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// The inverse of <see cref="LocalToWorld"/>; identity when that cannot be inverted (a zero scale).
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Sets the world position (metres) and the world rotation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point from local to world space, with scale, rotation and position.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Rotates a direction from local to world space; scale is ignored.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Rotates a direction from world to local space; scale is ignored.</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector from local to world space with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    /// <summary>Turns by Euler angles in degrees, about local axes or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        Rotation = worldSpace ? delta * Rotation : Rotation * delta;
    }

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = Rotations.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>The direct child at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not in 0 to
    /// <see cref="ChildCount"/> - 1.</exception>
    public Transform GetChild(int index) => children[index];

    /// <summary>The first direct child with the exact name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Whether this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPose"/> the world pose stays as it was;
    /// otherwise the local pose does. Parenting under an object of another scene moves this object
    /// into that scene.
    /// </summary>
    /// <exception cref="ArgumentException">The new parent is this transform or one of its descendants.</exception>
    /// <exception cref="InvalidOperationException">One side is a template and the other is not.</exception>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new ArgumentException($"'{Name}' cannot be parented under itself or its descendant '{parent.Name}'.");
        }

        var obj = SceneObject;
        if (parent is not null && parent.SceneObject.IsTemplate != obj.IsTemplate)
        {
            throw new InvalidOperationException("Templates and live objects cannot be parented under each other.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        obj.DetachFromHierarchy();
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (!ReferenceEquals(parent.SceneObject.Scene, obj.Scene) && parent.SceneObject.Scene is { } target)
            {
                obj.MoveSubtreeToScene(target);
            }
        }
        else
        {
            obj.Scene?.AddRoot(obj);
        }

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        obj.RefreshActiveAfterReparent();
    }

    internal void RemoveChild(Transform child) => children.Remove(child);

    internal void ClearParent() => Parent = null;

    /// <summary>Sets up a copy's hierarchy without any of the checks of <see cref="SetParent"/>.</summary>
    internal void AttachChildUnchecked(Transform child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Moved();
    }

    /// <summary>A physics body or collider on this transform joins (+1) or leaves (-1) a physics world.</summary>
    internal void CountPhysicsUser(int change)
    {
        CountPhysicsUsers(change);
        moves.Physics++;
    }

    /// <summary>A 2D body or collider on this transform joins (+1) or leaves (-1) a 2D world.</summary>
    internal void CountPhysics2DUser(int change)
    {
        CountPhysics2DUsers(change);
        moves.Physics2D++;
    }

    private void CountPhysicsUsers(int change)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            t.physicsUsers += change;
        }
    }

    private void CountPhysics2DUsers(int change)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            t.physics2DUsers += change;
        }
    }

    /// <summary>Tells every component on this transform and on its descendants that carry physics users that they moved.</summary>
    internal void NotePhysicsUsers()
    {
        foreach (var component in SceneObject.Components)
        {
            component.EnginePhysicsMoved();
        }

        foreach (var child in children)
        {
            if (child.physicsUsers > 0)
            {
                child.NotePhysicsUsers();
            }
        }
    }

    private void Moved()
    {
        if (physicsUsers > 0)
        {
            moves.Physics++;
            if (!moves.WritingFromPhysics)
            {
                NotePhysicsUsers();
            }
        }

        if (physics2DUsers > 0)
        {
            moves.Physics2D++;
        }
    }
}

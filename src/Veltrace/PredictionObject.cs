using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Veltrace;

/// <summary>
/// Marks a scene object for prediction. Created in a live scene, it gets a stripped clone in the
/// prediction scene of its <see cref="Mode"/>; the clone follows the original's enabling, disabling
/// and destruction, and every pass sets it to the original's pose and velocities. Created while the
/// subsystem copies an object, it is the clone's and does nothing of its own.
/// </summary>
[OnePerObject]
[ExecutionOrder(ExectionOrder)]
[ComponentMenu(PredictionSystem.Path + "Prediction Object")]
public class PredictionObject : Behaviour, IPredictionPersistantObject
{
    /// <summary>The execution order of prediction objects: before components of the default order.</summary>
    public const int ExectionOrder = -200;

    [SceneField]
    private PredictionPhysicsMode mode = PredictionPhysicsMode.Physics3D;

    private AnchoredPose anchored;

#pragma warning disable IDE1006 // The member names of the prediction system are kept as its users know them.

    /// <summary>The 3D rigid body on this object, looked up when it was created.</summary>
    public RigidBody? rigidbody { get; protected set; }

    /// <summary>The 2D rigid body on this object, looked up when it was created.</summary>
    public RigidBody2D? rigidbody2D { get; protected set; }

#pragma warning restore IDE1006

    /// <summary>True for a clone.</summary>
    public bool IsClone { get; protected set; }

    /// <summary>True for an object of a live scene that got a clone.</summary>
    public bool IsOriginal { get; protected set; }

    /// <summary>The other member of the pair: the clone of an original, the original of a clone.</summary>
    public PredictionObject? Other { get; internal set; }

    /// <summary>On a clone: what its last anchoring read and left, when it may be skipped next time.</summary>
    internal ref AnchoredPose Anchored => ref anchored;

    /// <summary>
    /// The physics kind of the object; chooses the prediction scene of its clone. It is read when the
    /// object is first enabled, so a scene sets it before then.
    /// </summary>
    public PredictionPhysicsMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>World position of the object's transform.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the object's transform.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The object's own active flag; writing it activates or deactivates the object.</summary>
    public bool Active
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    /// <summary>Whether <see cref="rigidbody"/> is set and still exists.</summary>
    public bool HasRigidbody => rigidbody is { Exists: true };

    /// <summary>Whether <see cref="rigidbody2D"/> is set and still exists.</summary>
    public bool HasRigidbody2D => rigidbody2D is { Exists: true };

    /// <summary>The original of a clone.</summary>
    /// <exception cref="InvalidOperationException">This is an original.</exception>
    public PredictionObject? Original => IsOriginal ? throw new InvalidOperationException("Current Object is Already The Original") : Other;

    /// <summary>The clone of an original.</summary>
    /// <exception cref="InvalidOperationException">This is a clone.</exception>
    public PredictionObject? Clone => IsClone ? throw new InvalidOperationException("Current Object is Already The Clone") : Other;

    /// <summary>
    /// Takes the physics kind from the object's colliders as they stand when the component is added (3D wins
    /// over 2D; without colliders the kind stays).
    /// </summary>
    protected override void OnReset() => mode = PredictionSystem.CheckPhysicsMode(SceneObject, mode);

    /// <summary>
    /// Finds the object's rigid bodies and marks this component an original, which registers it and
    /// makes its clone in the prediction scene of its kind, or, while the copier is at work, a clone.
    /// </summary>
    protected override void OnCreate()
    {
        rigidbody = GetComponent<RigidBody>();
        rigidbody2D = GetComponent<RigidBody2D>();
        bool flag = PredictionSystem.Clone.Flag;
        IsClone = flag;
        IsOriginal = !flag;
        if (!flag)
        {
            PredictionSystem.Objects.Add(this, mode);
        }
    }

    /// <summary>An original's clone is activated with it.</summary>
    protected override void OnEnable()
    {
        if (IsOriginal && Other is { Exists: true } clone)
        {
            clone.SceneObject.SetActive(true);
        }
    }

    /// <summary>An original's clone is deactivated with it.</summary>
    protected override void OnDisable()
    {
        if (IsOriginal && Other is { Exists: true } clone)
        {
            clone.SceneObject.SetActive(false);
        }
    }

    /// <summary>An original leaves the registry; its clone is destroyed at the end of the frame.</summary>
    protected override void OnDestroy()
    {
        if (IsOriginal)
        {
            PredictionSystem.Objects.Remove(this);
        }
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Knack.Engine.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>How a collider is built into its world: its own Jitter body (static colliders and
/// triggers) or a share of its rigid body's compound, and the shapes it owns there.</summary>
internal sealed class ColliderState
{
    public JitterBody? OwnBody { get; set; }

    /// <summary>The body the collider is found to belong to while its world rebuilds.</summary>
    public RigidBody? PendingOwner { get; set; }

    public int BuiltVersion { get; set; } = -1;

    /// <summary>The collider's place in its world's list of colliders, as the world's last rebuild numbered them.</summary>
    public int Index { get; set; }

    /// <summary>The notes of its world that hold the collider as moved.</summary>
    public long NotedIn { get; set; } = -1;

    /// <summary>The parent the collider's object had when the world last placed it.</summary>
    public Transform? BuiltParent { get; set; }

    public bool BuiltAsTrigger { get; set; }

    public List<RigidBodyShape> Shapes { get; } = [];

    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; }

    /// <summary>The body whose compound holds the collider's shapes, or null.</summary>
    public RigidBody? BuiltBody { get; set; }

    /// <summary>The collider's pose in its body's frame when the compound was built.</summary>
    public Vector3 BuiltOffset { get; set; }

    public Quaternion BuiltTurn { get; set; } = Quaternion.Identity;

    /// <summary>The world scale the shapes were built at.</summary>
    public Vector3 BuiltScale { get; set; }

    /// <summary>
    /// The collider's shapes as last built into a compound, kept so that a compound rebuilt the same
    /// way (an object deactivated and activated again) reuses them instead of making new ones: the
    /// primitive parts placed in the body's frame, their mass, and the final shapes for one centre
    /// of mass.
    /// </summary>
    public CompoundShapeCache Cache { get; } = new();
}

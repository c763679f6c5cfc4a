using System.Numerics;

namespace Knack.Engine.Physics;

/// <summary>
/// Shapes and contact points of the live 3D world as data, for a host to draw. Filled by
/// <see cref="PhysicsModule.DescribeLiveWorld"/>; reuse one instance per frame.
/// </summary>
public sealed class PhysicsDebugView
{
    public List<PhysicsDebugShape> Shapes { get; } = [];

    /// <summary>World contact points, metres.</summary>
    public List<Vector3> Contacts { get; } = [];

    public void Clear()
    {
        Shapes.Clear();
        Contacts.Clear();
    }
}

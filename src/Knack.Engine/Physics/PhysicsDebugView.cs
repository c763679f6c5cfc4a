using System.Numerics;

namespace Knack.Engine.Physics;

/// <summary>
/// Shapes and contact points of the live 3D world as data, for a host to draw. Filled by
/// <see cref="PhysicsModule.DescribeLiveWorld"/>; reuse one instance per frame.
/// </summary>
public sealed class PhysicsDebugView
{
    /// <summary>One entry per collider shape of the live world.</summary>
    public List<PhysicsDebugShape> Shapes { get; } = [];

    /// <summary>World contact points, metres.</summary>
    public List<Vector3> Contacts { get; } = [];

    /// <summary>Empties <see cref="Shapes"/> and <see cref="Contacts"/>, keeping their capacity.</summary>
    public void Clear()
    {
        Shapes.Clear();
        Contacts.Clear();
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Knack.Engine.Physics;

/// <summary>A collider's share of a compound body, kept for the next time the compound is built alike.</summary>
internal sealed class CompoundShapeCache
{
    /// <summary>The primitive shapes in the body's frame (before the centre of mass is taken off).</summary>
    public List<ShapePart> Parts { get; } = [];

    /// <summary>The shapes added to the body for <see cref="FinalCenter"/>.</summary>
    public List<RigidBodyShape> Finals { get; } = [];

    public JitterBody? Body { get; private set; }

    public int Version { get; private set; } = -1;

    public Vector3 Scale { get; private set; }

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; }

    public bool Dynamic { get; private set; }

    public float Mass { get; set; }

    public Vector3 Weighted { get; set; }

    public Vector3 FinalCenter { get; set; } = new(float.NaN);

    public bool Matches(JitterBody body, int version, Vector3 scale, Vector3 position, Quaternion rotation, bool dynamic) =>
        ReferenceEquals(Body, body) && Version == version && Scale == scale && Position == position && Rotation == rotation
        && Dynamic == dynamic && Parts.Count > 0;

    public void Reset(JitterBody body, int version, Vector3 scale, Vector3 position, Quaternion rotation, bool dynamic)
    {
        Body = body;
        Version = version;
        Scale = scale;
        Position = position;
        Rotation = rotation;
        Dynamic = dynamic;
        Parts.Clear();
        Finals.Clear();
        Mass = 0f;
        Weighted = Vector3.Zero;
        FinalCenter = new Vector3(float.NaN);
    }

    public void Forget()
    {
        Body = null;
        Parts.Clear();
        Finals.Clear();
    }
}
